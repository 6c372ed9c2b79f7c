using Engine;
using RORariduv;
using ZORuvav;

/// <summary>The game-start configuration, applied once when the script layer is entered, and the "设置" and "操作" menu buttons.</summary>
public static class GameInitConfig
{
    /// <summary>60 frames per second and the booster settings off Android; outside Release builds the device rating and the menu entries.</summary>
    public static void initConfig()
    {
        Application.TargetFrameRate = 60;
        if (Application.Platform != RuntimePlatform.Android)
        {
            AutoFrameRate.GetInstance()?.SetAutoFrameRate(30, 60, 2.0f);
        }

        if (Build.mode == Build.BuildMode.Release)
        {
            return;
        }

        PerformConfig.initConfig();
        GameDebugConfig.initConfig();

        // Menu handlers live as long as the process; a later run of the client must not add them twice.
        Action<DebugCanvas> handler = OnMenuOpen;
        if (!DebugCanvas.OpenHandlers.Contains(handler))
        {
            DebugCanvas.addOpenHandler(handler);
        }
    }

    public static bool IsExistsDirectory(string path) => Directory.Exists(path);

    /// <summary>Deletes the folder with all its content when it exists.</summary>
    public static void DeletedDirectory(string path)
    {
        if (IsExistsDirectory(path))
        {
            Directory.Delete(path, true);
        }
    }

    private static void OnMenuOpen(DebugCanvas menu)
    {
        if (Build.mode == Build.BuildMode.Release)
        {
            return;
        }

        menu.AddDebugButton("设置/登录失效", static () => { });
        menu.AddDebugButton("操作/清理资源", ClearResources);
    }

    /// <summary>Deletes the asset root folder, only when it lies strictly inside the storage folder.</summary>
    private static void ClearResources()
    {
        var root = GameEnvironment.AssetRootPath;
        if (!PathGuard.IsInside(GameEnvironment.StoragePath, root))
        {
            Diagnostic.Error("GameInitConfig: the asset root " + root + " is not inside the storage folder; nothing deleted", true);
            return;
        }

        DeletedDirectory(root);
    }
}
