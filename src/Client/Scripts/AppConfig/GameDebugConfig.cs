using System.Globalization;
using Engine;
using ZORuvav;

/// <summary>The debug-menu entries for frame rate, anti-aliasing, quality level and resolution; registered at class start.</summary>
public static class GameDebugConfig
{
#pragma warning disable CA2211, CA1002, IDE1006 // Names as the script layer sees them.
    /// <summary>Target frame rates offered; -1 is the platform default.</summary>
    public static List<int> frameTates;

    /// <summary>The engine's quality level names, in its order, read at class start.</summary>
    public static List<string> Levels;

    /// <summary>Anti-aliasing sample counts offered.</summary>
    public static List<int> AAItems;

    /// <summary>Screen widths offered: the width at class start, 1920, 1136.</summary>
    public static List<int> resolutionValues;

    /// <summary>The resolution entry always shows this position.</summary>
    public static int resolutionIndex;
#pragma warning restore CA2211, CA1002, IDE1006

    static GameDebugConfig()
    {
        ProcessState.Register(ResetForRun);
        frameTates = [-1, 60, 40, 30];
        Levels = [.. QualitySettings.Names];
        AAItems = [0, 2, 4, 8];
        resolutionValues = [Screen.Width, 1920, 1136];
        resolutionIndex = 0;

        // The menu keeps its open handlers for the whole process, so this one is added once, not per run.
        DebugCanvas.addOpenHandler(OnMenuOpen);
    }

    /// <summary>Does nothing; its first call runs the class start, which registers the entries.</summary>
    public static void initConfig()
    {
    }

    /// <summary>A dropdown over <paramref name="list"/> showing <paramref name="current"/> (none when absent); a choice calls <paramref name="setter"/> with its item.</summary>
#pragma warning disable CA1002 // Any list, as the script layer passes it.
    public static void AddDebugDropdown<T>(DebugCanvas menu, string path, List<T> list, T current, Action<T> setter)
#pragma warning restore CA1002
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(list);
        var items = list.Count == 0 ? null : string.Join(";", list.Select(static item => Convert.ToString(item, CultureInfo.InvariantCulture)));
        var index = list.IndexOf(current);
        menu.AddDebugDropdown(path, items, index, i =>
        {
            if (i >= 0 && i < list.Count)
            {
                setter?.Invoke(list[i]);
            }
        });
    }

    internal static void ResetForRun()
    {
        frameTates = [-1, 60, 40, 30];
        Levels = [.. QualitySettings.Names];
        AAItems = [0, 2, 4, 8];
        resolutionValues = [Screen.Width, 1920, 1136];
        resolutionIndex = 0;
    }

    private static void OnMenuOpen(DebugCanvas menu)
    {
        AddDebugDropdown(menu, "帧率", frameTates, Application.TargetFrameRate, static rate => Application.TargetFrameRate = rate);
        AddDebugDropdown(menu, "性能/帧率", frameTates, Application.TargetFrameRate, static rate => Application.TargetFrameRate = rate);
        AddDebugDropdown(menu, "性能/AA", AAItems, QualitySettings.AntiAliasing, static count => QualitySettings.AntiAliasing = count);
        var level = QualitySettings.GetQualityLevel();
        AddDebugDropdown(menu, "性能/Level", Levels, level >= 0 && level < Levels.Count ? Levels[level] : string.Empty, static name => QualitySettings.SetQualityLevel(Levels.IndexOf(name), true));
        AddDebugDropdown(menu, "性能/分辨率", resolutionValues, resolutionValues[resolutionIndex], ChangeWidth);
    }

    private static void ChangeWidth(int width)
    {
        if (RORariduv.GraphicSettingPerformerBase.Instance is not GraphicsSettingPerformer performer || SystemManager.getInstance() is not { } manager || !manager.Exists())
        {
            return;
        }

        var height = (int)((float)Screen.Height / Screen.Width * width);
        SceneCoroutine.StartCoroutine(manager, performer.SetResolution(width, height, true));
    }
}
