/*
 * Runs the launcher from start to hand-over against an in-process server and checks which module
 * is entered. A test writes the server's files, may add faults or change stored data, and calls
 * StartRun; it then compares the requests, the preference keys, the stored files, the log and the
 * calls the entered module recorded. Preferences and stored files carry over between runs inside
 * one test, so a second StartRun acts as the next start of the same device. The usual fallback
 * goes from the newest patch to the last stored module and then to the packaged one.
 */
using DevServer;
using Engine;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

/// <summary>The launcher's start-up road end to end: headless loop, dev server in-process, real module bytes.</summary>
[Collection("Diagnostic")]
public sealed class GameLanchRoadTests : LauncherFixture
{
    private string StoredPatch => StorageModuleFolder + PatchPath;

    [Fact]
    public void FirstRun_ReleaseEmptyStore_OneBaseConfigGetAndPackagedMainEntered()
    {
        BuildModeForTests.Set(Build.BuildMode.Release);
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, SignedModule());

        // Waits for the fetched configuration as well, because on a first run the packaged module
        // can be entered before that answer is stored.
        StartRun(() => Launcher.isLoadRemoteDll && Prefs.HasKey(GameLanch.CONFIG_JSONDATA_KEY));

        // The server does offer a patch here, yet a first run asks for neither the patch list nor
        // the module.
        Assert.Equal([BaseConfigPath], RequestPaths);
        Assert.Contains("Init(1.0.0)", MainCalls);
        Assert.StartsWith("{\"CdnUrl\":\"http://127.0.0.1:9/\"", Prefs.GetString(GameLanch.CONFIG_DEFAULT_JSONDATA_KEY), StringComparison.Ordinal);
        Assert.Equal("game-config", Prefs.GetString(GameLanch.GAME_CONFIG_KEY));
        Assert.Equal("ws://127.0.0.1:9/ws", Prefs.GetString(GameLanch.WSS_ADDRESS_KEY));
        Assert.Equal("1.0.0", Prefs.GetString(GameLanch.PACKAGE_VERSION_NAME_KEY));
        Assert.Equal(1000000, Prefs.GetInt(GameLanch.PACKAGE_VERSION_CODE_KEY));
        Assert.Equal(string.Empty, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH, "unset"));
        Assert.False(Prefs.HasKey(GameLanch.VERSION_CONFIG_STR_KEY));

        // The packaged default is applied on the first run only; the fetched one is stored for later.
        Assert.Equal("http://127.0.0.1:9/", GameLanch.configRootUrl);
    }

    [Fact]
    public void LaterRuns_PatchListNamesNewerModule_DownloadedOnceThenUsedFromStore()
    {
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, SignedModule());

        StartRun();

        // The exact order matters: the base configuration names the patch list, and the patch list
        // names the module.
        Assert.Equal([BaseConfigPath, PatchListPath, "/" + PatchPath], RequestPaths);
        Assert.True(File.Exists(StoredPatch));
        // A finished download must leave no file under its temporary name.
        Assert.Empty(Directory.GetFiles(StorageModuleFolder, "*.download", SearchOption.AllDirectories));
        Assert.Equal(PatchVersion, Prefs.GetString(GameLanch.PACKAGE_VERSION_NAME_KEY));
        Assert.Equal(StoredPatch, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH));
        Assert.Equal(PatchList(), Prefs.GetString(GameLanch.VERSION_CONFIG_STR_KEY));
        Assert.True(Logged("GameLanch LoadHotFixAssembly Done 1.0.1 path = " + StoredPatch));
        // Index 1, because SetMainBehaviour is recorded before it. The text reads 1.0.0 for the
        // downloaded module too, so only the log line above tells which module was entered.
        Assert.Equal("Init(1.0.0)", MainCalls[1]);

        StartRun();

        // The patch list is still fetched on each later run, but the module it names is already
        // stored and is not requested again.
        Assert.Equal([BaseConfigPath, PatchListPath], RequestPaths);
        Assert.Equal(StoredPatch, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH));
        Assert.Contains("Init(1.0.0)", MainCalls);
    }

    [Fact]
    public void LaterRun_TamperedModule_DeletedAndPreviousModuleEntered()
    {
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, SignedModule());
        StartRun();
        string previous = Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH);

        // A newer patch whose bytes are changed on the way.
        const string NextPath = "hotfix/1.0.2/zmhotfix.dll";
        WriteServerFile(PatchListPath, PatchList(NextPath, "1.0.2"));
        WriteServerFile(NextPath, SignedModule("1.0.2"));
        // One changed byte is enough to break the signature check, while the request itself still
        // succeeds.
        Server.Faults.Add(new FaultRule { Path = "/" + NextPath, CorruptByteAt = 2000 });
        StartRun();

        Assert.Contains("/" + NextPath, RequestPaths);
        Assert.False(File.Exists(StorageModuleFolder + NextPath));
        // The keys must go on naming 1.0.1: a refused module may not replace the last good entry,
        // which is what this run falls back to.
        Assert.Equal(previous, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH));
        Assert.Equal(PatchVersion, Prefs.GetString(GameLanch.PACKAGE_VERSION_NAME_KEY));
        Assert.True(Logged("GameLanch LoadHotFixAssembly refused 1.0.2"));
        Assert.True(Logged("GameLanch LoadHotFixAssembly Done 1.0.1 path = " + previous));
        Assert.Contains("Init(1.0.0)", MainCalls);
    }

    [Fact]
    public void LaterRun_StoredModuleTampered_DeletedAndPackagedEntered()
    {
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, SignedModule());
        StartRun();
        byte[] stored = File.ReadAllBytes(StoredPatch);
        // Changes the tenth byte from the end; XOR with a value other than zero alters a byte
        // whatever it held.
        stored[^10] ^= 0x5A;
        File.WriteAllBytes(StoredPatch, stored);

        // No patch list now: the road goes to the stored module, which fails its check.
        WriteServerFile(BaseConfigPath, BaseConfig(versionKey: null));
        StartRun();

        // The failed module is removed and its path key emptied, so the next start does not try it
        // again.
        Assert.False(File.Exists(StoredPatch));
        Assert.Equal(string.Empty, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH));
        Assert.Equal("1.0.0", Prefs.GetString(GameLanch.PACKAGE_VERSION_NAME_KEY));
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
    }

    /// <summary>
    /// The rows climb out at once, climb out after a valid folder, start at the file system root,
    /// and contain an empty segment.
    /// </summary>
    [Theory]
    [InlineData("../../outside.dll")]
    [InlineData("hotfix/../../../outside.dll")]
    [InlineData("/tmp/outside.dll")]
    [InlineData("hotfix//zmhotfix.dll")]
    public void LaterRun_DownloadUrlLeavingTheFolder_NoModuleRequestAndPackagedEntered(string downloadUrl)
    {
        WriteServerFile(PatchListPath, PatchList(downloadUrl));
        // The file is really served, so its absence on the device comes from the refusal and not
        // from a missing answer.
        WriteServerFile("outside.dll", SignedModule());

        StartRun();

        Assert.Equal([BaseConfigPath, PatchListPath], RequestPaths);
        Assert.False(File.Exists(Path.Combine(ZORuvavConfig.Instance.AppStoragePath, "remote", "outside.dll")));
        Assert.False(File.Exists(Path.Combine(ZORuvavConfig.Instance.AppStoragePath, "outside.dll")));
        Assert.Equal(string.Empty, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH));
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
    }

    [Fact]
    public void LaterRun_StoredPathOutsideTheFolder_NotReadAndPackagedEntered()
    {
        string outside = Path.Combine(Root, "outside.dll");
        // The module is properly signed, so its location is the only reason left to pass it over.
        File.WriteAllBytes(outside, SignedModule("1.0.1"));
        Prefs.SetString(GameLanch.PACKAGE_VERSION_NAME_KEY, "1.0.1");
        // The path starts with the module folder and then climbs out of it, so comparing the
        // beginning of the text alone would accept it.
        Prefs.SetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH, StorageModuleFolder + "../../../outside.dll");
        WriteServerFile(BaseConfigPath, BaseConfig(versionKey: null));

        StartRun();

        // Unlike a tampered module inside the folder, a file outside it must not be deleted
        // either.
        Assert.True(File.Exists(outside));
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
    }

    [Fact]
    public void LaterRun_ServerDown_PackagedEnteredAfterTheRetries()
    {
        Server.Faults.Add(new FaultRule { Path = BaseConfigPath, StatusCode = 503 });

        StartRun();

        // One attempt and three repeats, all answered with 503, before the launcher gives up and
        // enters the packaged module.
        Assert.Equal(Enumerable.Repeat(BaseConfigPath, 4), RequestPaths);
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
        Assert.Contains("Init(1.0.0)", MainCalls);
    }

    [Fact]
    public void LaterRun_PatchDownloadFails_PackagedEnteredAndDownloadRepeatedInTheBackground()
    {
        byte[] module = SignedModule();
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, module);
        // Only the first request fails, so the repeat in the background can succeed.
        Server.Faults.Add(new FaultRule { Path = "/" + PatchPath, StatusCode = 500, Once = true });

        // Waits for the file too, since the packaged module is entered before the repeated
        // download is done.
        StartRun(() => Launcher.isLoadRemoteDll && File.Exists(StoredPatch));

        // Exactly two requests for the module: the failed one and the repeat.
        Assert.Equal(["/" + PatchPath, "/" + PatchPath], RequestPaths.Where(p => p == "/" + PatchPath));
        Assert.Equal(module, File.ReadAllBytes(StoredPatch));
        Assert.Empty(Directory.GetFiles(StorageModuleFolder, "*.download", SearchOption.AllDirectories));
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));

        // This run stays on the packaged module; the stored one is for the next start.
        Assert.Equal(string.Empty, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DownloadRemoteDll_WithOrWithoutCallback_FileStored(bool withCallback)
    {
        const string OtherPath = "hotfix/1.0.1/other.dll";
        byte[] module = SignedModule();
        WriteServerFile(OtherPath, module);
        // With no patch list named, the start-up run downloads no module and leaves the folder to
        // the call under test.
        WriteServerFile(BaseConfigPath, BaseConfig(versionKey: null));
        StartRun();
        string target = StorageModuleFolder + OtherPath;
        // Null means that no answer has come yet, which keeps a missing callback apart from one
        // that reported false.
        bool? answer = null;

        Launcher.DownloadRemoteDll(Server.BaseUrl.TrimEnd('/') + "/" + OtherPath, target, withCallback ? ok => answer = ok : null, 0, 0, 5);
        // With a callback its answer marks the end; without one the only sign is the file under
        // its final name.
        RunUntil(() => RequestPaths.Contains("/" + OtherPath) && (withCallback ? answer is not null : File.Exists(target)));

        Assert.Equal(module, File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ".download"));
        Assert.Equal(withCallback ? true : null, answer);
    }

    /// <summary>
    /// The comparison leaves out the last part. Stored 1.0.1 shares 1.0 with package 1.0.9 and is
    /// kept although its last part is smaller; package 1.1.0 has another prefix, so its own module
    /// is entered.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", true)]
    [InlineData("1.1.0", false)]
    public void LaterRun_StoredModuleAndNewerPackage_TakenOnlyWithTheSamePrefix(string package, bool stored)
    {
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, SignedModule());
        StartRun();

        // An updated package with no base configuration of its own: the road falls back to the last module.
        Application.Version = package;
        StartRun();

        Assert.Equal(stored, Logged("GameLanch LoadHotFixAssembly Done 1.0.1 path = " + StoredPatch) && !Logged("LoadHotFixLocalAssembly Done " + package));
        Assert.Equal(stored ? PatchVersion : package, Prefs.GetString(GameLanch.PACKAGE_VERSION_NAME_KEY));
    }

    [Fact]
    public void HandOver_BuildAndServerKeysPersisted()
    {
        StartRun();

        Assert.Equal(Build.BuildName, Prefs.GetString(ScriptRuntimeWrapper.BUILD_NAME_KEY));
        Assert.Equal((int)Build.mode, Prefs.GetInt(ScriptRuntimeWrapper.BUILD_MODE_KEY));
        // Trimming and adding the slash back gives exactly one at the end, the form in which the
        // launcher stores its roots.
        Assert.Equal(Server.BaseUrl.TrimEnd('/') + "/", Prefs.GetString(ScriptRuntimeWrapper.CONFIG_ROOT_URL_KEY));
        Assert.Equal(Server.BaseUrl.TrimEnd('/') + "/api/", Prefs.GetString(ScriptRuntimeWrapper.API_URL_KEY));
    }

    [Fact]
    public void HandOver_OrderThenUpdateEveryFrame_PauseAndFocusOnlyAfter()
    {
        // The downloaded module is handed to the bridge a frame before the hand-over.
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, SignedModule());
        // Without settling time the run stops as soon as the module is known, in the one frame
        // before it is handed over.
        StartRun(() => EnteredMain is not null, settleMilliseconds: 0);
        Assert.False(ScriptRuntimeWrapper.instance.isGameStart);
        // A pause this early must be dropped and not queued: the list checked at the end holds
        // only the later calls.
        Host.NotifyPause(true);
        Host.Step();
        Assert.DoesNotContain(MainCalls, c => c.StartsWith("OnApplication", StringComparison.Ordinal));

        RunUntil(() => Launcher.isLoadRemoteDll);
        // Taken before the frames are run, since the module has already been updated by then and
        // only the difference counts.
        long updates = UpdateCount();
        Host.RunFrames(5);
        Host.NotifyPause(false);
        Host.NotifyFocus(false);
        Host.Step();

        Assert.Equal(["SetMainBehaviour(GameLanch)", "Init(1.0.0)", "AddComponent(GameLanch)", "Update"], MainCalls.Take(4));
        // Five frames and one single step make six; the lower bound leaves room for an additional
        // update.
        Assert.True(UpdateCount() - updates >= 6, "Update ran " + (UpdateCount() - updates) + " times in 6 frames");
        Assert.Equal(["OnApplicationPause(0)", "OnApplicationFocus(0)"], MainCalls.Where(c => c.StartsWith("OnApplication", StringComparison.Ordinal)));
        Assert.True(SplashBehaviour.requestDispose);
    }

    /// <summary>
    /// The module's type is known only at run time, so its static counter is read by reflection. It
    /// needs an entered module, otherwise EnteredMain is null.
    /// </summary>
    private static long UpdateCount() => (long)EnteredMain!.GetProperty("UpdateCount")!.GetValue(null)!;
}
