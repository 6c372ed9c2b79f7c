/*
 * Checks which configuration class is bound, the values it gives, and the folders and stored paths
 * derived from it. bindConfig picks a class by the priority type of its argument, and the storage
 * and log paths are made under persistent data, with the cache folder as the fallback. The bound
 * Instance, the Diagnostic log folder and Prefs are shared static state, so tests assign or reset
 * what they depend on.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Base;

[Collection("Diagnostic")]
public sealed class ZORuvavConfigTests : ConfigFixture
{
    [Fact]
    public void Instance_StaticBinding_PicksClientOverloads()
    {
        // The compiler picks the overload from the argument's static type. Priority5 and Priority3
        // reach the client class, while Priority1 and PriorityBase reach the framework class.
        Assert.IsType<ClientAppConfig>(ZORuvavConfig.bindConfig(new Priority5()));
        Assert.IsType<ClientAppConfig>(ZORuvavConfig.bindConfig(new Priority3()));
        Assert.IsType<ZORuvavConfig>(ZORuvavConfig.bindConfig(new Priority1()), exactMatch: true);
        Assert.IsType<ZORuvavConfig>(ZORuvavConfig.bindConfig(new PriorityBase()), exactMatch: true);
        Assert.IsType<ClientGameConfig>(QXGameConfig.Instance);
        Assert.IsType<QXGameConfig>(QXGameConfig.bindGameConfig(new Priority1()), exactMatch: true);
        Assert.IsType<ClientAppConfig>(BoundConfig);
    }

    [Fact]
    public void Members_FrameworkAndClient_GiveTheirValues()
    {
        // Both classes are read through the same members, so the two tuples show what the client
        // overrides: design height 640 for 750, the app name, low shader level 300 for 200, and
        // PopAlphaBgAct turned on. The rest is equal.
        var framework = ZORuvavConfig.bindConfig(new PriorityBase());
        var client = ZORuvavConfig.bindConfig(new Priority5());

        Assert.Equal(
            (100000, 750, "ZORuvav_App", "AssetBundles", "CloudBundles", false, 800, 500, 200, false, new Color(0f, 0f, 0f, 1f), false),
            (framework.BaseVersionSpliter, framework.ScreenDesignHeight, framework.AppName, framework.AssetBundlesFolder, framework.CloudAssetBundleFolder,
             framework.ForceLoadfromAssetBundlesInEditor, framework.ShaderLOD_High, framework.ShaderLOD_Middle, framework.ShaderLOD_Low,
             framework.PopAlphaBgAct, framework.AlphaBgColor, framework.IsNewAlphaBGMethod));
        Assert.Equal(
            (100000, 640, "Morvane", "AssetBundles", "CloudBundles", false, 800, 500, 300, true, new Color(0f, 0f, 0f, 1f), false),
            (client.BaseVersionSpliter, client.ScreenDesignHeight, client.AppName, client.AssetBundlesFolder, client.CloudAssetBundleFolder,
             client.ForceLoadfromAssetBundlesInEditor, client.ShaderLOD_High, client.ShaderLOD_Middle, client.ShaderLOD_Low,
             client.PopAlphaBgAct, client.AlphaBgColor, client.IsNewAlphaBGMethod));
        // Backslashes are turned into forward slashes so that the expected path has the same form
        // on Windows.
        Assert.Equal(Environment.CurrentDirectory.Replace('\\', '/'), client.EditorAssetBundleFileRelativePath);
    }

    [Fact]
    public void Paths_FreshFolders_AreMadeUnderPersistentData()
    {
        var framework = ZORuvavConfig.bindConfig(new PriorityBase());
        var client = ZORuvavConfig.bindConfig(new Priority5());

        // The framework keeps its logs in a sibling of the storage folder, whereas the client's
        // log folder lies inside its storage folder.
        Assert.Equal(PersistentPath + "/ZORuvav_App/", framework.AppStoragePath);
        Assert.Equal(PersistentPath + "/ZORuvav_Logs/", framework.LogFilePath);
        Assert.Equal(PersistentPath + "/Morvane/", client.AppStoragePath);
        Assert.Equal(PersistentPath + "/Morvane/log/", client.LogFilePath);
        // Nothing in the test makes this folder, so it exists because the path properties were
        // read.
        Assert.True(Directory.Exists(PersistentPath + "/Morvane/"));
        Assert.Contains(Console("GetAppStoragePathInternal storagePath："), e => e.Type == LogType.Log && e.Message == "GetAppStoragePathInternal storagePath：" + PersistentPath + "/Morvane/");
    }

    [Fact]
    public void AppStoragePath_FolderCannotBeMade_FallsBackToCacheLogsAndKeepsIt()
    {
        var blocked = PersistentPath + "/Morvane/";
        // A plain file that already has the folder's name makes creating the directory fail.
        File.WriteAllText(PersistentPath + "/Morvane", "a file where the folder should be");
        var client = ZORuvavConfig.bindConfig(new Priority5());

        // The log folder is left to the configuration, which lies under the failing storage folder.
        ZORuvavConfig.Instance = client;

        // The log folder follows the fallback, since the client derives it from the storage path.
        Assert.Equal(CachePath + "/", client.AppStoragePath);
        Assert.Equal(CachePath + "/log/", Diagnostic.LogFileName);
        Assert.Contains(Console("GetAppStoragePathInternal 创建目录失败："), e => e.Type == LogType.Error && e.Message == "GetAppStoragePathInternal 创建目录失败：" + blocked);
        // The failure has to reach the log file as well as the console, even though the log folder
        // itself depends on the path that failed.
        var lines = ReadAll(Diagnostic.CurrentFilePath!).Split(Environment.NewLine);
        var failed = Array.FindIndex(lines, l => l.EndsWith("]: 创建目录失败：" + blocked, StringComparison.Ordinal));
        // FindIndex gives -1 when no line matches; requiring more than 0 also means that the
        // failure is not the file's first line.
        Assert.True(failed > 0, "no folder failure line");

        // The exception's own line follows.
        Assert.Matches(@"^\[[0-9:]+\]\[[0-9.]+\]\[[^\]]+\]: \S", lines[failed + 1]);

        // With the obstacle gone the folder could be made, yet the second read still gives the
        // cache path, so the first result is kept.
        File.Delete(PersistentPath + "/Morvane");
        Assert.Equal(CachePath + "/", client.AppStoragePath);
    }

    [Fact]
    public void LogFileName_Unset_ComesFromBoundConfigurationElsePersistentData()
    {
        ZORuvavConfig.Instance = ZORuvavConfig.bindConfig(new Priority5());
        Assert.Equal(PersistentPath + "/Morvane/log/", Diagnostic.LogFileName);

        // The reset leaves the log folder unset again, so the next read must work it out with no
        // configuration bound and ends up directly under persistent data.
        Diagnostic.ResetForTests();
        ZORuvavConfig.Instance = null!;
        Assert.Equal(PersistentPath + "/log/", Diagnostic.LogFileName);
    }

    [Fact]
    public void GetPath_NoStoredValue_StoresDefaultWhichLaterCallsReturn()
    {
        Assert.Equal("/a/TempCache", ZORuvavConfig.GetPath("/a/TempCache", "TempCache"));
        Assert.Equal("/a/TempCache", Prefs.GetString("TempCache"));
        // The default passed here differs, but the value stored by the first call wins.
        Assert.Equal("/a/TempCache", ZORuvavConfig.GetPath("/b/Other", "TempCache"));

        // A value stored by other means is honoured in the same way, and the default is ignored.
        Prefs.SetString("FriendHeadCache", "/stored/friends");
        Assert.Equal("/stored/friends", ZORuvavConfig.GetPath("/b/friends", "FriendHeadCache"));
    }

    [Fact]
    public void GetPath_StoreFails_LogsErrorAndReturnsDefault()
    {
        // An explicit folder gives the error a log file that the test can read back.
        Diagnostic.LogFileName = Root + "/log/";

        // A null key makes the store throw; GetPath catches that, logs it and still returns the
        // default.
        Assert.Equal("/fallback", ZORuvavConfig.GetPath("/fallback", null!));

        Assert.Contains(Console("ArgumentNullException"), e => e.Type == LogType.Error);
        Assert.Contains("ArgumentNullException", ReadAll(Diagnostic.CurrentFilePath!), StringComparison.Ordinal);
    }
}
