/*
 * Covers AssetBundleManager from catalogue and manifest to loaded assets, on bundles built into a
 * temporary package folder. Start reads the package catalogue and then loads the manifest that
 * names the dependencies. After it, loads are counted as pending until a host step completes them,
 * and as references from then on. RunUntil drives the host until a condition holds. Further tests
 * place files and records in update or cloud folders and check which folder a bundle is resolved
 * to. Log lines are counted as evidence, so the order of Start, which clears the log, and the
 * actions matters.
 */
using Bundler;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using ZORuvav;

namespace Client.Tests.Resource;

public sealed class AssetBundleManagerTests : ResourceFixture
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Kept because the update tests need the CRCs and contents of the bundles that the package was
    /// written from.
    /// </summary>
    private readonly IReadOnlyList<BuiltBundle> _bundles;

    public AssetBundleManagerTests()
    {
        // a needs b, b needs c; d stands alone.
        _bundles = BuildBundles(
            ("a.assetpk", ["b.assetpk"], ["a.txt"]),
            ("b.assetpk", ["c.assetpk"], ["b.txt"]),
            ("c.assetpk", [], ["c.txt"]),
            ("d.assetpk", [], ["d.txt", "e.txt"]));
        WriteFolder(Package, _bundles, 1200000);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InitAssetDatabase_LocalPath_ReadsPackageCatalogueOrLogs(bool present)
    {
        // none.manifest is never written, so the second case takes the path where reading fails.
        var path = Package + (present ? "AssetDatabase.manifest" : "none.manifest");
        var host = new SceneObject("catalogue-host").AddComponent<QXBehaviour>();
        var routine = host.StartRoutine(AssetBundleManager.InitAssetDatabase(path))!;
        try
        {
            RunUntil(_host, () => routine.IsDone);
        }
        finally
        {
            // The host object is removed even if the routine never finishes.
            EngineObject.DestroyImmediate(host.SceneObject);
        }

        // A failed read leaves version 0 and no bundle records, and it is logged instead of thrown
        // into the routine.
        Assert.Equal(present ? 1200000 : 0, QXAssetDatabase.Instance.ResourceVersion);
        Assert.Equal(present, QXAssetDatabase.Instance.GetAssetbundleDesc("a.assetpk", BundleLocation.Internal) is not null);
        Assert.Equal(present ? 0 : 1, Count("AssetBundleManager InitAssetDatabase Error:"));
    }

    [Fact]
    public void LoadAssetBundle_TwiceWhilePending_UnloadsAtLastReleaseOnly()
    {
        Start();
        AssetBundleManager.LoadAssetBundle("d.assetpk", false);
        AssetBundleManager.LoadAssetBundle("d.assetpk", false);
        // The second call joins the load in flight and only raises its count.
        Assert.Equal(2, AssetBundleManager.PendingCount("d.assetpk"));

        RunUntil(_host, () => AssetBundleManager.ReferenceCount("d.assetpk") is not null);
        // The pending count is carried over as the reference count, so each of the two callers
        // owes one release.
        Assert.Equal(2, AssetBundleManager.ReferenceCount("d.assetpk"));

        AssetBundleManager.UnloadAssetBundle("d.assetpk");
        Assert.Equal(1, AssetBundleManager.ReferenceCount("d.assetpk"));
        Assert.Equal(0, Count("UnloadAssetBundleInternal: d.assetpk"));

        // Of these two releases the first takes the count from 1 to 0 and unloads. The second
        // finds no entry and must change nothing, so the unload is logged once.
        AssetBundleManager.UnloadAssetBundle("d.assetpk");
        AssetBundleManager.UnloadAssetBundle("d.assetpk");
        Assert.Null(AssetBundleManager.ReferenceCount("d.assetpk"));
        Assert.Equal(1, Count("UnloadAssetBundleInternal: d.assetpk"));
    }

    [Fact]
    public void LoadAssetBundle_Loaded_CountsItselfAndEveryDependencyOnce()
    {
        Start();
        AssetBundleManager.LoadAssetBundle("a.assetpk", false);
        // The manifest lists b and c for a, so one call creates three pending loads. c is needed
        // by both a and b but is counted once.
        Assert.Equal([1, 1, 1], Pending("a", "b", "c"));
        RunUntil(_host, () => Counts("a", "b", "c").All(c => c == 1));

        AssetBundleManager.LoadAssetBundle("a.assetpk", false);
        // No frame is stepped since the call: bundles already loaded gain their reference at once.
        Assert.Equal([2, 2, 2], Counts("a", "b", "c"));

        AssetBundleManager.UnloadAssetBundle("a.assetpk");
        Assert.Equal([1, 1, 1], Counts("a", "b", "c"));
        AssetBundleManager.UnloadAssetBundle("a.assetpk");
        Assert.Equal([null, null, null], Counts("a", "b", "c"));
        Assert.Equal(1, Count("UnloadAssetBundleInternal: c.assetpk"));
    }

    [Fact]
    public void LoadAssetBundle_DependencyLoadedWithItsOwnRecord_CountsIndirectOnce()
    {
        Start();
        // Gives b and c a count of 1 each before a is involved.
        AssetBundleManager.LoadAssetBundle("b.assetpk", false);
        RunUntil(_host, () => Counts("b", "c").All(c => c == 1));

        // a's list already holds c; b's own record must not count c a second time.
        AssetBundleManager.LoadAssetBundle("a.assetpk", false);
        // From 1 each, a adds one to b and one to c. Counting c through b's record too would give
        // 3 here, and c would stay loaded after the two releases below.
        Assert.Equal([2, 2], Counts("b", "c"));
        RunUntil(_host, () => AssetBundleManager.ReferenceCount("a.assetpk") is not null);

        AssetBundleManager.UnloadAssetBundle("a.assetpk");
        AssetBundleManager.UnloadAssetBundle("b.assetpk");
        Assert.Equal([null, null, null], Counts("a", "b", "c"));
    }

    [Fact]
    public void Update_FailedLoadRetriedSynchronously_KeepsTheCrcCheck()
    {
        Start();

        // The file is a readable bundle, but not the one the catalogue describes.
        File.Copy(Package + "c.assetpk", Package + "d.assetpk", true);
        var operation = AssetBundleManager.LoadAssetAsync("d.assetpk", "d", typeof(TextAsset));
        RunUntil(_host, operation.IsDone);

        // The retry has to apply the CRC of the catalogue as the first attempt does. Without it
        // the swapped file, which is a valid bundle, would load.
        Assert.Equal(" assetbundle null... ", AssetBundleManager.RecordedError("d.assetpk"));
        Assert.Null(AssetBundleManager.ReferenceCount("d.assetpk"));

        // Whoever waits asks again and again; the error is told once.
        int told = Count(" assetbundle null... ");
        for (int i = 0; i < 5; i++)
        {
            Assert.True(operation.IsDone());
        }

        Assert.Equal(1, told);
        Assert.Equal(told, Count(" assetbundle null... "));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadAssetBundleSync_FileFailsItsCrc_Refused(bool asyncLoadPending)
    {
        Start();

        // A readable bundle, but not the one the catalogue describes.
        File.Copy(Package + "c.assetpk", Package + "d.assetpk", true);
        // With an asynchronous load already in flight the synchronous call meets a pending entry;
        // the file must be refused on that path too.
        if (asyncLoadPending)
        {
            AssetBundleManager.LoadAssetBundle("d.assetpk", false);
        }

        Assert.False(AssetBundleManager.LoadAssetBundleSync("d.assetpk"));
        // Asks for "c", the asset that the swapped file really contains. Had the bundle been
        // accepted, this would find it, so null shows the refusal and not merely a wrong asset
        // name.
        Assert.Null(AssetBundleManager.LoadAssetSync("d.assetpk", "c", typeof(TextAsset)));
        Assert.True(Count("CRC mismatch") >= 1);
    }

    [Fact]
    public void LoadAssetBundle_LoadedWithPendingDependency_GrowsPendingCount()
    {
        Start();
        AssetBundleManager.LoadAssetBundle("a.assetpk", false);
        RunUntil(_host, () => Counts("a", "b", "c").All(c => c == 1));
        // Drops c alone while a and b keep their count of 1, and the next line puts c back as
        // pending. That gives a loaded bundle whose dependency is still loading.
        AssetBundleManager.UnloadAssetBundleSelfOnly("c.assetpk");
        AssetBundleManager.LoadAssetBundle("c.assetpk", false);

        AssetBundleManager.LoadAssetBundle("a.assetpk", false);

        // Loading a again must reach c in whichever state it is: a and b go from 1 to 2 as loaded
        // bundles, c goes from 1 to 2 as a pending one.
        Assert.Equal(2, AssetBundleManager.PendingCount("c.assetpk"));
        Assert.Equal([2, 2], Counts("a", "b"));
        RunUntil(_host, () => AssetBundleManager.ReferenceCount("c.assetpk") is not null);
        // Both pending requests for c arrive as references, so a later release of a does not take
        // c away from its direct user.
        Assert.Equal(2, AssetBundleManager.ReferenceCount("c.assetpk"));
    }

    [Fact]
    public void Operations_AllFourKinds_StepPerFrameUntilDone()
    {
        var manifest = AssetBundleManager.Initialize("Linux");
        // MoveNext returns true while the operation is unfinished, which lets a coroutine yield on
        // it.
        Assert.True(manifest.MoveNext());
        Assert.Equal(1, AssetBundleManager.InProgressCount);
        RunUntil(_host, manifest.IsDone);
        Assert.NotNull(AssetBundleManager.AssetBundleManifestObject);
        // The list is transitive and has the deepest dependency first: c comes before b, which
        // needs it.
        Assert.Equal(["c.assetpk", "b.assetpk"], AssetBundleManager.GetAssetBundleDependencies("a.assetpk")!);

        var asset = AssetBundleManager.LoadAssetAsync("a.assetpk", "a", typeof(TextAsset));
        // An empty asset name asks for the bundle only; the operation completes but has no asset
        // to return.
        var bundleOnly = AssetBundleManager.LoadAssetAsync("a.assetpk", string.Empty, typeof(EngineObject));
        var all = AssetBundleManager.LoadAllAssetAsync("d.assetpk", string.Empty, typeof(TextAsset));
        // The level load needs a scene registered under this name; the builder adds nothing to it.
        SceneManager.RegisterSceneBuilder("bundlelevel", scene => _ = scene);
        var level = AssetBundleManager.LoadLevelAsync("d.assetpk", "bundlelevel", true);
        AssetBundleLoadOperation[] operations = [asset, bundleOnly, all, level];
        // None may complete within the call that creates it, although all four are registered as
        // in progress.
        Assert.All(operations, o => Assert.False(o.IsDone()));
        Assert.Equal(4, AssetBundleManager.InProgressCount);

        RunUntil(_host, () => operations.All(o => o.IsDone()));
        Assert.Equal(0, AssetBundleManager.InProgressCount);
        Assert.Equal("text of a.txt", asset.GetAsset<TextAsset>()!.Text);
        Assert.Null(bundleOnly.GetAsset<TextAsset>());
        // d was built from d.txt and e.txt, and an empty name takes both.
        Assert.Equal(2, all.GetAllAsset()!.Length);
        Assert.False(asset.MoveNext());
    }

    [Fact]
    public void Misuse_LogsTheirWarningsAndEnds()
    {
        // Must run before Start, while no manifest has been loaded.
        Assert.Null(AssetBundleManager.GetAssetBundleDependencies("a.assetpk"));
        Assert.Equal(1, Count("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()"));

        Start();
        // A synchronous asset load does not fetch the bundle itself; it expects one that is
        // already loaded, and otherwise logs and returns null.
        Assert.Null(AssetBundleManager.LoadAssetSync("d.assetpk", "d", typeof(TextAsset)));
        Assert.Equal(1, Count("asset bundle path d.assetpk  not existed in  AssetBundleManager"));

        // The catalogue still describes d, so the load is attempted and fails at the file.
        File.Delete(Package + "d.assetpk");
        var failed = AssetBundleManager.LoadAssetAsync("d.assetpk", "d", typeof(TextAsset));
        RunUntil(_host, failed.IsDone);
        Assert.Equal(1, Count(" load assetbundle d.assetpk is null ... ;   progress :1"));
        Assert.Equal(" assetbundle null... ", AssetBundleManager.RecordedError("d.assetpk"));
        Assert.Contains(" assetbundle null... ", Lines(LogType.Warning).Last(), StringComparison.Ordinal);
        Assert.Null(failed.GetAsset<TextAsset>());
        // A failed operation has to leave the list as well, or it would be updated in each later
        // frame.
        Assert.Equal(0, AssetBundleManager.InProgressCount);

        // A synchronous load of the missing file leaves an entry without a bundle: the asset load still ends.
        AssetBundleManager.UnloadAssetBundleMananger();
        Assert.False(AssetBundleManager.LoadAssetBundleSync("d.assetpk"));
        var empty = AssetBundleManager.LoadAssetAsync("d.assetpk", "d", typeof(TextAsset));
        RunUntil(_host, empty.IsDone);
        Assert.Equal(1, Count(" load bundle is null ...d.assetpk :d;loaderr:"));
        Assert.Equal(0, AssetBundleManager.InProgressCount);

        // The name would climb out of the bundle folder. It is refused by name, and the operation
        // still ends so that a waiting caller is not stuck.
        var refused = AssetBundleManager.LoadAssetAsync("../a.assetpk", "a", typeof(TextAsset));
        RunUntil(_host, refused.IsDone);
        Assert.True(Count("Refused bundle name:../a.assetpk") >= 1);
    }

    [Fact]
    public void LoadAssetBundle_AfterRecordedError_StartsAfresh()
    {
        Start();
        var file = Package + "d.assetpk";
        var saved = File.ReadAllBytes(file);
        File.Delete(file);
        var failed = AssetBundleManager.LoadAssetAsync("d.assetpk", "d", typeof(TextAsset));
        RunUntil(_host, failed.IsDone);

        // The same bytes return, so the CRC matches again. The error recorded by the first load
        // must not be handed to the second one.
        File.WriteAllBytes(file, saved);
        var second = AssetBundleManager.LoadAssetAsync("d.assetpk", "d", typeof(TextAsset));
        RunUntil(_host, second.IsDone);
        Assert.NotNull(second.GetAsset<TextAsset>());
    }

    [Fact]
    public void GetAssetBundleUrl_UpdateRecords_ChooseFolder()
    {
        var changed = _bundles.First(b => b.Name == "a.assetpk");
        // Three records, three outcomes: d has the CRC of the package, a has a different one but
        // no file in the update folder, and b has CRC 77 with a file there. The file e gets no
        // record.
        File.WriteAllText(UpdateCatalogue, string.Join('\n', [
            "Linux=1200001", string.Empty,
            "d.assetpk|" + _bundles.First(b => b.Name == "d.assetpk").Crc + "|" + new string('0', 32), string.Empty,
            "a.assetpk|" + (changed.Crc + 1) + "|" + new string('0', 32), string.Empty,
            "b.assetpk|77|" + new string('0', 32), string.Empty,
        ]) + "\n");
        Directory.CreateDirectory(UpdateBundles);
        File.WriteAllBytes(UpdateBundles + "d.assetpk", [1]);
        File.WriteAllBytes(UpdateBundles + "b.assetpk", [1]);
        File.WriteAllBytes(AssetRoot + "AssetBundles/e.assetpk", [1]);
        Start();
        // Returns null because the update folder has no manifest bundle, but it brings in the
        // update records on which the lookups below depend.
        Assert.Null(AssetBundleManager.LoadManifestExternal("Linux"));
        var missing = new List<string>();
        AssetBundleManager.NotifyMissingBundle += missing.Add;

        // Equal CRCs mean equal content, so the package copy is used even though the update folder
        // has a file of that name.
        Assert.Equal(Package + "d.assetpk", AssetBundleManager.GetAssetBundleUrl("d.assetpk", out var same));
        Assert.Equal(BundleLocation.Internal, same);
        Assert.Equal(UpdateBundles + "b.assetpk", AssetBundleManager.GetAssetBundleUrl("b.assetpk", out var updated));
        Assert.Equal(BundleLocation.External, updated);

        // The recorded update of a is not on disk, so the lookup falls back to the package and
        // raises the event. It does so on each lookup, hence two entries after two calls.
        Assert.Equal(Package + "a.assetpk", AssetBundleManager.GetAssetBundleUrl("a.assetpk", out var fallback));
        AssetBundleManager.GetAssetBundleUrl("a.assetpk", out _);
        Assert.Equal(BundleLocation.Internal, fallback);
        Assert.Equal(["a.assetpk", "a.assetpk"], missing);
        Assert.Equal(2, Count("AssetBundleManager: bundle a.assetpk is missing"));

        // A file in the update folder with no record to check it by is not loaded.
        Assert.Equal(BundleLocation.External, GetLocation("e.assetpk"));
        AssetBundleManager.LoadAssetBundle("e.assetpk", false);
        Assert.NotNull(AssetBundleManager.RecordedError("e.assetpk"));
        // The refusal comes before a load is started, so only the error is left behind.
        Assert.Null(AssetBundleManager.PendingCount("e.assetpk"));
    }

    [Fact]
    public void GetAssetBundleUrl_FilesAndFoldersChangedBetweenLookups_FollowsEachChange()
    {
        Start();
        Assert.Equal((Package + "d.assetpk", BundleLocation.Internal), Url("d.assetpk"));

        // A file that appears in the update folder is found there, and the package again once it is gone.
        Directory.CreateDirectory(AssetRoot + "AssetBundles");
        File.WriteAllBytes(AssetRoot + "AssetBundles/d.assetpk", [1]);
        Assert.Equal((AssetRoot + "AssetBundles/d.assetpk", BundleLocation.External), Url("d.assetpk"));
        // Removing the file must change the next answer, so an earlier lookup that found it may
        // not be reused blindly.
        File.Delete(AssetRoot + "AssetBundles/d.assetpk");
        Assert.Equal((Package + "d.assetpk", BundleLocation.Internal), Url("d.assetpk"));

        // A storage folder or package folder set after a lookup is the one looked in.
        var moved = Path.Combine(Root, "moved") + "/";
        Directory.CreateDirectory(moved + "AssetBundles");
        File.WriteAllBytes(moved + "AssetBundles/d.assetpk", [1]);
        UpdateStoragePaths.AssetRootPath = () => moved;
        Assert.Equal((moved + "AssetBundles/d.assetpk", BundleLocation.External), Url("d.assetpk"));
        UpdateStoragePaths.AssetRootPath = () => AssetRoot;
        var otherPackage = Path.Combine(Root, "other-pkg") + "/";
        AssetBundleFileLoader.AssetbundleFilesRootPath = otherPackage;
        // Nothing was written to this folder: the package path is the last resort and is returned
        // without the file being there.
        Assert.Equal((otherPackage + "d.assetpk", BundleLocation.Internal), Url("d.assetpk"));
    }

    [Fact]
    public void LoadAssetAsync_JoinedLoads_TellAMissingUpdateEachTimeAndReadOneWrittenLater()
    {
        // The update has the same bundle and asset names as the package but another text, so the
        // text read tells which file was loaded.
        var update = BuildBundlesWithText(("d.assetpk", [], [("d.txt", "update of d")])).Single();
        File.WriteAllText(UpdateCatalogue, string.Join('\n', ["Linux=1200001", string.Empty, "d.assetpk|" + update.Crc + "|" + new string('0', 32), string.Empty]) + "\n");
        Start();
        Assert.Null(AssetBundleManager.LoadManifestExternal("Linux"));
        // Drops what the manifest call logged, so that the count of 3 below belongs to the loads
        // alone.
        EngineLog.ClearCaptured();

        // Every resolution tells of the missing file, a load joining one in flight too.
        Assert.Equal(["text of d.txt", "text of d.txt"], LoadTwiceAndRelease("d.assetpk", "d"));
        // The message belongs to lookups and not to loads, which is why two loads give three of
        // them.
        Assert.Equal(3, Count("AssetBundleManager: bundle d.assetpk is missing"));

        // Downloaded since: the next loads read it.
        Directory.CreateDirectory(UpdateBundles);
        File.WriteAllBytes(UpdateBundles + "d.assetpk", update.Bytes);
        Assert.Equal(["update of d", "update of d"], LoadTwiceAndRelease("d.assetpk", "d"));
        // Still the three from before: once the file exists, no further lookup reports it missing.
        Assert.Equal(3, Count("AssetBundleManager: bundle d.assetpk is missing"));
    }

    [Fact]
    public void LoadManifestExternal_UpdateWithManifestBundle_SwapsManifest()
    {
        WriteFolder(UpdateBundles, _bundles, 1200001);
        // WriteFolder puts the catalogue beside the bundles, whereas the update catalogue is read
        // from a path of its own.
        File.Move(UpdateBundles + "AssetDatabase.manifest", UpdateCatalogue);
        Start();

        var operation = AssetBundleManager.LoadManifestExternal("Linux");

        Assert.NotNull(operation);
        // The package manifest bundle has the same name, Linux, so it is released before the
        // update one is loaded. The count of 1 below is the new bundle's alone.
        Assert.Equal(1, Count("UnloadAssetBundleInternal: Linux"));
        RunUntil(_host, operation.IsDone);
        Assert.NotNull(AssetBundleManager.AssetBundleManifestObjectExternal);
        Assert.Equal(1, AssetBundleManager.ReferenceCount("Linux"));
        Assert.Equal(1200001, QXAssetDatabase.Instance.ResourceVersion);

        // Same CRC as the package: read from the package although the update folder holds it.
        Assert.Equal(BundleLocation.Internal, GetLocation("d.assetpk"));
    }

    [Fact]
    public void LoadLevelSync_MixedCaseNames_UsesLowerCasedBundleAndScene()
    {
        Start();
        SceneManager.RegisterSceneBuilder("mixlevel", scene => _ = scene);
        var loaded = new List<string>();
        void OnLoaded(Scene scene, LoadSceneMode mode) => loaded.Add(scene.Name);
        SceneManager.SceneLoaded += OnLoaded;
        try
        {
            var routine = AssetBundleManager.LoadLevelSync("D.AssetPK", "MixLevel", true);
            // LoadLevelSync hands back an enumerator, and no behaviour runs it here: each check
            // advances it by one step, and false means that it has ended.
            RunUntil(_host, () => !routine.MoveNext());
        }
        finally
        {
            // SceneLoaded is static, so a handler left in place would go on collecting scenes from
            // later tests.
            SceneManager.SceneLoaded -= OnLoaded;
        }

        Assert.Equal(["mixlevel"], loaded);
        Assert.Equal(1, AssetBundleManager.ReferenceCount("d.assetpk"));
    }

    [Fact]
    public void ClearLoadedState_AttachedCloudBundle_ResolvesAfresh()
    {
        Start();
        AssetBundleManager.LoadAssetBundle("d.assetpk", false);
        RunUntil(_host, () => AssetBundleManager.ReferenceCount("d.assetpk") is not null);

        var cloudFolder = QXAssetDatabase.GetCloudAssetBundleRootPath() + "d.assetpk/";
        // A cloud bundle has a folder named after itself, with its own catalogue beside the bundle
        // file.
        WriteFolder(cloudFolder, [.. _bundles.Where(b => b.Name == "d.assetpk")], 1);
        var cloud = new AdditionalBundles(QXAssetDatabase.GetCloudAssetBundleRootPath(), "d.assetpk");
        cloud.Load();
        QXAssetDatabase.Instance.AttachCloudBundles(cloud);

        // Nothing was unloaded by hand: attaching the cloud bundles clears the loaded state, so
        // that d is looked up again and not served from the package copy in memory.
        Assert.Null(AssetBundleManager.ReferenceCount("d.assetpk"));
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Set far back so that the lookup's renewal of the catalogue's write time can be seen
        // regardless of clock resolution.
        File.SetLastWriteTimeUtc(cloudFolder + "AssetDatabase.manifest", old);
        Assert.Equal(cloudFolder + "d.assetpk", AssetBundleManager.GetAssetBundleUrl("d.assetpk", out var location));
        Assert.True(File.GetLastWriteTimeUtc(cloudFolder + "AssetDatabase.manifest") > old);
        Assert.Equal(BundleLocation.Additional, location);
        Assert.Empty(AssetBundleManager.GetAssetBundleDependencies("d.assetpk")!);
    }

    protected override void Cleanup()
    {
        // Only some tests load these scenes, so each is unloaded only if it exists.
        foreach (var name in new[] { "mixlevel", "bundlelevel" })
        {
            if (SceneManager.GetSceneByName(name) is { } scene)
            {
                SceneManager.UnloadSceneAsync(scene);
            }
        }

        // One more frame lets the asynchronous unloads run before the host is disposed.
        _host.Step();
        _host.Dispose();
    }

    private static (string? Url, BundleLocation Location) Url(string name) =>
        (AssetBundleManager.GetAssetBundleUrl(name, out var location), location);

    private static BundleLocation GetLocation(string name)
    {
        AssetBundleManager.GetAssetBundleUrl(name, out var location);
        return location;
    }

    /// <summary>Two loads of one asset in the same frame; their texts once both are done, then both references go.</summary>
    private string[] LoadTwiceAndRelease(string bundle, string asset)
    {
        // No frame is stepped between the two calls, so the second joins the load that the first
        // one started.
        AssetBundleLoadAssetOperation[] operations = [
            AssetBundleManager.LoadAssetAsync(bundle, asset, typeof(TextAsset)),
            AssetBundleManager.LoadAssetAsync(bundle, asset, typeof(TextAsset)),
        ];
        RunUntil(_host, () => operations.All(o => o.IsDone()));
        string[] texts = [.. operations.Select(o => o.GetAsset<TextAsset>()?.Text ?? "(none)")];
        // One release for each load. The null below shows that the bundle is out of memory, so the
        // next call has to read from disk again.
        AssetBundleManager.UnloadAssetBundle(bundle);
        AssetBundleManager.UnloadAssetBundle(bundle);
        Assert.Null(AssetBundleManager.ReferenceCount(bundle));
        return texts;
    }

    /// <summary>
    /// A single letter is completed to a bundle name, a longer name is taken as it stands. Null
    /// means not loaded, which is different from a count of 0.
    /// </summary>
    private static int?[] Counts(params string[] names) => [.. names.Select(n => AssetBundleManager.ReferenceCount(n.Length == 1 ? n + ".assetpk" : n))];

    private static int?[] Pending(params string[] names) => [.. names.Select(n => AssetBundleManager.PendingCount(n + ".assetpk"))];

    /// <summary>Reads the package catalogue and loads the package manifest.</summary>
    private void Start()
    {
        // The catalogue comes first, because bundle loads, that of the manifest included, are
        // resolved and checked through its records.
        QXAssetDatabase.Instance.Load(ReadText(Package + "AssetDatabase.manifest"));
        var manifest = AssetBundleManager.Initialize("Linux");
        RunUntil(_host, manifest.IsDone);
        Assert.NotNull(AssetBundleManager.AssetBundleManifestObject);
        // Tests count log lines from zero after this call, so anything they want to check from
        // before it must be asserted earlier.
        EngineLog.ClearCaptured();
    }
}
