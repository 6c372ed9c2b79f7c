/*
 * Exercises the image cache: its folder profiles, the memory list, the files on disk and the
 * downloads behind them. A load is answered from memory or disk inside the call, and otherwise
 * queues the callback while one request serves all waiters of that address. Tests therefore check
 * callbacks either straight after the call or after running frames, and use the dev server's
 * records to prove whether a request was sent. Configuration, services and cache profiles are
 * static; the constructor sets them up and the explicit Dispose puts them back before the fixture
 * cleans up.
 */
using DevServer;
using Engine;
using Shared.Tests;
using ZORuvav;

namespace Client.Tests.Network;

[Collection(SerialEngineCollection.Name)]
public sealed class ImageDownloaderTests : HostFixture, IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the configuration from
    /// before the test replaces it.
    /// </summary>
    private readonly ZORuvavConfig _savedConfig = ZORuvavConfig.Instance;
    private readonly byte[] _png;

    public ImageDownloaderTests()
    {
        // Static leftovers go first, so the service below is built on fresh profiles and the new
        // configuration.
        Services.ResetForTests();
        DownloadCacheInfo.ResetForTests();
        ZORuvavConfig.Instance = ZORuvavConfig.bindConfig(new Priority5());
        Service = HostObject.AddComponent<DownloadService>();
        Service.StartRoutine(Service.Initialize());
        var texture = new Texture2D(3, 2);
        _png = texture.EncodeToPng();
        // The test images are 3 pixels wide, which is how later assertions tell a decoded download
        // from a 1x1 placeholder.
        File.WriteAllBytes(Path.Combine(ServerRoot, "a.png"), _png);
        File.WriteAllText(Path.Combine(ServerRoot, "page.html"), "<html>sign in</html>");
    }

    private DownloadService Service { get; }

    private static string Storage => ZORuvavConfig.Instance.AppStoragePath;

    /// <summary>
    /// Asks the service on each use; the ! asserts that it has a downloader for this profile.
    /// </summary>
    private ImageDownloader Temp => Service.GetDownloader(DownloadCacheInfo.Temp_Cache)!;

    /// <summary>
    /// Listing IDisposable again on the class makes the test runner's interface call land here. The
    /// plain Dispose() at the end is the fixture's public method, not a recursion, since an
    /// explicit implementation cannot be called by its simple name.
    /// </summary>
    void IDisposable.Dispose()
    {
        Services.ResetForTests();
        DownloadCacheInfo.ResetForTests();
        ZORuvavConfig.Instance = _savedConfig;
        Dispose();
    }

    /// <summary>
    /// Rows name a profile by a word, so the profile object itself is read inside the test, after
    /// the constructor's reset.
    /// </summary>
    public static TheoryData<string, string, string, int, int> Profiles() => new()
    {
        { "temp", "TempCache", "Cache/Temp", 100, 6 },
        { "stranger", "StrangerHeadCache", "Cache/StrangerHead", 100, 5 },
        { "friend", "FriendHeadCache", "Cache/FriendHead", 300, 10 },
        { "activity", "ActivityImageCache", "Cache/ActivityImage", 100, 10 },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Profiles_FreshStore_DefaultFolderPersistedUnderItsKey(string profile, string key, string folder, int files, int memory)
    {
        DownloadCacheInfo info = profile switch
        {
            "temp" => DownloadCacheInfo.Temp_Cache,
            "stranger" => DownloadCacheInfo.Stranger_Cache,
            "friend" => DownloadCacheInfo.Friend_Cache,
            _ => DownloadCacheInfo.Activity_Cache,
        };

        Assert.Equal((folder, files, memory), (info.cachePath, info.Max_CacheFile, info.Max_CacheMemory));
        // The fixture emptied the preferences, so a value under this key was written by the code
        // under test.
        Assert.Equal(folder, Prefs.GetString(key));
        Assert.Same(DownloadCacheInfo.Temp_Cache, ZORuvavConfig.GetDefautCacheInfo());
    }

    /// <summary>
    /// A stored folder is taken only when it is relative and stays inside the storage folder.
    /// "Cache/../../x" starts inside but climbs one level above it, so the default is used, as it
    /// is for a rooted or empty value.
    /// </summary>
    [Theory]
    [InlineData("Pictures/Mine", "Pictures/Mine")]
    [InlineData("../x", "Cache/Temp")]
    [InlineData("Cache/../../x", "Cache/Temp")]
    [InlineData("/etc", "Cache/Temp")]
    [InlineData("", "Cache/Temp")]
    public void Profiles_StoredFolder_UsedOnlyWhenInsideStorage(string stored, string expected)
    {
        Prefs.SetString("TempCache", stored);

        Assert.Equal(expected, DownloadCacheInfo.Temp_Cache.cachePath);
    }

    [Theory]
    [MemberData(nameof(HostilePaths.Relative), MemberType = typeof(HostilePaths))]
    public void HostileStoredFolderOrFileName_DefaultFolderAndHashedName(string hostile)
    {
        // A trailing "/" of a stored folder is its own accepted form.
        if (!hostile.EndsWith('/'))
        {
            Prefs.SetString("TempCache", hostile);
            Assert.Equal("Cache/Temp", DownloadCacheInfo.Temp_Cache.cachePath);
        }

        // A hostile file name is not repaired but dropped, and the hashed address takes its place.
        Assert.Equal(Storage + "Cache/Temp/" + Temp.GetUrlMD5("a"), Temp.GetLocalPath("a", hostile));
    }

    [Fact]
    public void GetUrlMD5_HashOfTheHash_UpperHexAndCacheFileUnderTheProfileFolder()
    {
        // A single MD5 of "a" is 0CC175B9C0F1B6A831C399E269772661, so hashing only once fails
        // here. The hash names the cache files, so changing it would stop existing files from
        // being found.
        Assert.Equal("B6FF9A06B7E20BCB2858C5B8FF744AEA", Temp.GetUrlMD5("a"));
        Assert.Equal(Storage + "Cache/Temp/B6FF9A06B7E20BCB2858C5B8FF744AEA", Temp.GetLocalPath("a"));
        Assert.Equal(Storage + "Cache/Temp/face.png", Temp.GetLocalPath("a", "face.png"));
        Assert.True(Directory.Exists(Storage + "Cache/Temp"));
        // The hash depends on the address alone, not on the profile. That lets one profile find
        // another's copy of the same image.
        Assert.Equal(Temp.GetUrlMD5("a"), Service.GetDownloader(DownloadCacheInfo.Friend_Cache)!.GetUrlMD5("a"));
    }

    [Fact]
    public void Load_TwoCallsInOneFrame_OneGetAndBothCallbacksInOrderThenFileSaved()
    {
        string url = Url("/a.png");
        var calls = new List<string>();

        // The text joins width and error. A null error adds nothing, so "first:3" shows both a
        // decoded image and no error.
        Temp.LoadFromCacheOrDownload(url, true, (u, o, e) => calls.Add("first:" + (o as Texture2D)?.Width + e));
        Temp.LoadFromCacheOrDownload(url, true, (u, o, e) => calls.Add("second:" + (o as Texture2D)?.Width + e));
        RunUntil(() => calls.Count == 2);

        Assert.Equal(["first:3", "second:3"], calls);
        Assert.Single(Server.Records.ForPath("/a.png"));
        Assert.Equal(_png, File.ReadAllBytes(Temp.GetLocalPath(url)));
        Assert.Equal(0, Temp.PendingCount);
    }

    [Fact]
    public void Load_InMemory_AnsweredInsideTheCallWithTheInMemoryLine()
    {
        string url = Url("/a.png");
        EngineObject? first = null;
        Temp.LoadFromCacheOrDownload(url, true, (_, o, _) => first = o);
        RunUntil(() => first is not null);

        EngineObject? second = null;
        // No frame runs after this call, so the comparison below only holds if the callback ran
        // inside it.
        Temp.LoadFromCacheOrDownload(url, true, (_, o, _) => second = o);

        Assert.Same(first, second);
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith("[ImageDownloader]InMemory url=" + url + " Tasks.Count=1", StringComparison.Ordinal));
        Assert.Single(Server.Records.ForPath("/a.png"));
    }

    [Fact]
    public void Load_FileOnDiskInANewProcess_AnsweredInsideTheCallWithoutAGet()
    {
        string url = Url("/a.png");
        Directory.CreateDirectory(Storage + "Cache/Temp");
        File.WriteAllBytes(Temp.GetLocalPath(url), _png);
        // Starts as text, so a null afterwards shows that the callback ran and reported no error.
        string? error = "none yet";
        EngineObject? image = null;

        Temp.LoadFromCacheOrDownload(url, false, (_, o, e) => (image, error) = (o, e));

        Assert.Null(error);
        Assert.Equal(3, Assert.IsType<Texture2D>(image).Width);
        // Gives a stray request time to reach the server before its records are checked.
        RunFor(50);
        Assert.Empty(Server.Records.ForPath("/a.png"));
    }

    [Fact]
    public void Load_CorruptCacheFile_DeletedAndDownloadedAgain()
    {
        string url = Url("/a.png");
        // Bytes that do not decode as an image, standing where the cache file would be.
        File.WriteAllBytes(Temp.GetLocalPath(url), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        EngineObject? image = null;

        Temp.LoadFromCacheOrDownload(url, false, (_, o, _) => image = o);
        // The broken file must not be handed out; the callback waits for the new download, which
        // then overwrites the file.
        Assert.Null(image);
        RunUntil(() => image is not null);

        Assert.Single(Server.Records.ForPath("/a.png"));
        Assert.Equal(_png, File.ReadAllBytes(Temp.GetLocalPath(url)));
    }

    [Fact]
    public void LoadFromCache_FileAddressOfTheCacheFile_WaitersGetTheImage()
    {
        string url = Url("/a.png");
        File.WriteAllBytes(Temp.GetLocalPath(url), _png);
        EngineObject? image = null;
        // LoadFromCache gets no callback of its own here; it answers those registered as pending
        // for the address, so this must come first.
        Temp.AddToPendingTask(url, (_, o, _) => image = o);

        Service.StartRoutine(Temp.LoadFromCache(url, true, null));
        RunUntil(() => image is not null);

        Assert.Equal(3, Assert.IsType<Texture2D>(image).Width);
        Assert.True(Temp.Contains(url));
        Assert.Empty(Server.Records.ForPath("/a.png"));
    }

    /// <summary>
    /// Three ways to fail: no such file, a page that is not an image, and an image above the size
    /// limit. A 3x2 PNG takes more than 40 bytes, so that cap rejects it.
    /// </summary>
    [Theory]
    [InlineData("/missing.png", null, "404")]
    [InlineData("/page.html", null, "not a PNG or JPEG image")]
    [InlineData("/a.png", 40, "Answer too large")]
    public void Load_BadAnswer_EveryWaiterGetsAnErrorAndNoFile(string path, int? cap, string error)
    {
        if (cap is int limit)
        {
            ZORuvavConfig.Instance = new SmallImageConfig(limit);
        }

        string url = Url(path);
        var answers = new List<(EngineObject? Obj, string? Err)>();

        Temp.LoadFromCacheOrDownload(url, true, (_, o, e) => answers.Add((o, e)));
        Temp.LoadFromCacheOrDownload(url, true, (_, o, e) => answers.Add((o, e)));
        RunUntil(() => answers.Count == 2);

        Assert.All(answers, a => Assert.Null(a.Obj));
        Assert.All(answers, a => Assert.Contains(error, a.Err, StringComparison.Ordinal));
        Assert.False(File.Exists(Temp.GetLocalPath(url)));
        // A failed address must leave the waiting list too, or a later load would join a download
        // that is already over.
        Assert.Equal(0, Temp.PendingCount);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("file:///etc/hostname")]
    public void Load_NotAWebAddress_ErrorAtOnceAndNothingSent(string url)
    {
        string? error = null;

        // Only http addresses get through. The refusal comes inside the call, so nothing is queued
        // and no frame is needed.
        Temp.LoadFromCacheOrDownload(url, true, (_, _, e) => error = e);

        Assert.StartsWith("unsupported address", error, StringComparison.Ordinal);
        Assert.Equal(0, Temp.PendingCount);
    }

    [Fact]
    public void Load_FileNameWithDotSegments_SavedUnderTheHashedNameInsideTheFolder()
    {
        string url = Url("/a.png");
        EngineObject? image = null;

        Temp.LoadFromCacheOrDownload(url, true, (_, o, _) => image = o, false, "../x");
        RunUntil(() => image is not null);

        Assert.False(File.Exists(Storage + "Cache/x"));
        // The folder holds exactly one file, under the hashed name; "../x" would have landed in
        // Cache/x.
        Assert.Equal([Temp.GetLocalPath(url)], Directory.GetFiles(Storage + "Cache/Temp").Select(p => p.Replace('\\', '/')));
    }

    [Fact]
    public void Load_ThrowingCallback_LoggedAndTheRestOfTheListRuns()
    {
        string url = Url("/a.png");
        var calls = new List<string>();

        // Registered first, so the second callback only runs if the exception is caught for each
        // callback separately.
        Temp.LoadFromCacheOrDownload(url, true, (_, _, _) => throw new InvalidOperationException("boom"));
        Temp.LoadFromCacheOrDownload(url, true, (_, o, _) => calls.Add("second"));
        RunUntil(() => calls.Count == 1);

        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("[ImageDownloader]callback error url=" + url, StringComparison.Ordinal) && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void CheckCachedImages_101FilesLimit100_OldestByCreationDeletedWhenMade()
    {
        string folder = Storage + "Cache/Trim/";
        Directory.CreateDirectory(folder);
        var start = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 101; i++)
        {
            string file = folder + "f" + i;
            File.WriteAllBytes(file, [1]);
            // f50 gets the earliest creation time though it is written in the middle, so trimming
            // by name or by writing order would delete the wrong file.
            File.SetCreationTimeUtc(file, start.AddMinutes(i == 50 ? -5 : i));
        }

        // Creating the downloader is what trims the folder: 101 files against a limit of 100
        // removes one.
        Service.GetDownloader("Cache/Trim", 100, 6);

        Assert.Equal(100, Directory.GetFiles(folder).Length);
        Assert.False(File.Exists(folder + "f50"));
    }

    [Fact]
    public void AddToCache_SixOfSix_EvictionPointAdvancesOnePlaceEachTime()
    {
        ImageDownloader memory = Service.GetDownloader("Cache/Mem", 100, 6);
        for (int i = 0; i < 6; i++)
        {
            memory.AddToCache("u" + i, new Texture2D(1, 1), false);
        }

        // The list is full at six. Adding u6 removes index 0 and leaves u1, u2, u3, u4, u5, u6;
        // adding u7 then removes index 1. The position moves on with each eviction instead of
        // staying at the oldest entry.
        memory.AddToCache("u6", new Texture2D(1, 1), false);
        memory.AddToCache("u7", new Texture2D(1, 1), false);

        // u0 went at index 0, then index 1 of the list that followed (u2).
        Assert.Equal(["u1", "u3", "u4", "u5", "u6", "u7"], memory.loadedAssetContainer.Assets.Select(a => a.AssetName));
        Assert.Equal(2, memory.RemoveCount);
    }

    [Fact]
    public void SaveImageData_CopyInAnotherProfile_FileOverwrittenAndItsStaleImageDropped()
    {
        string url = Url("/a.png");
        ImageDownloader friend = Service.GetDownloader(DownloadCacheInfo.Friend_Cache)!;
        ImageDownloader stranger = Service.GetDownloader(DownloadCacheInfo.Stranger_Cache)!;
        // Only the friend profile has a file for this address, an outdated one. Saving through
        // Temp must refresh that copy but create none for the stranger profile.
        File.WriteAllBytes(friend.GetLocalPath(url), [1, 2, 3]);
        friend.Add(url, new Texture2D(1, 1), false);
        Temp.Add(url, new Texture2D(1, 1), false);

        Temp.SaveImageData(url, _png);

        Assert.Equal(_png, File.ReadAllBytes(Temp.GetLocalPath(url)));
        Assert.Equal(_png, File.ReadAllBytes(friend.GetLocalPath(url)));
        Assert.False(File.Exists(stranger.GetLocalPath(url)));
        // The friend's image in memory came from the old bytes, so it is dropped; Temp, which did
        // the saving, keeps its own.
        Assert.False(friend.Contains(url));
        Assert.True(Temp.Contains(url));
    }

    [Fact]
    public void PreDownloadFromHttp_FileAlreadyThere_CallsBackAtOnceAndLoadsNothing()
    {
        string url = Url("/a.png");
        File.WriteAllBytes(Temp.GetLocalPath(url), _png);
        var answers = new List<string?>();

        Temp.PreDownloadFromHttp(url, null, (_, e) => answers.Add(e ?? "ok"));
        RunFor(50);

        Assert.Equal(["ok"], answers);
        Assert.Empty(Server.Records.ForPath("/a.png"));
        // Preloading only makes sure the file exists; no image is decoded into memory.
        Assert.Equal(0, Temp.Count);
    }

    [Fact]
    public void LoadToBehaviour_ImageInAnotherProfilesMemory_DeliveredWithoutGetAndTheComponentHoldsThatHandle()
    {
        string url = Url("/a.png");
        ImageDownloader friend = Service.GetDownloader(DownloadCacheInfo.Friend_Cache)!;
        var texture = new Texture2D(1, 1);
        LoadedAsset handle = friend.Add(url, texture, false);
        var owner = new SceneObject("owner").AddComponent<QXBehaviour>();
        EngineObject? image = null;

        Temp.LoadFromCacheOrDownloadToBehaviour(url, true, (_, o, _) => image = o, false, null, owner);

        Assert.Same(texture, image);
        // The component holds the friend profile's own handle, not a new one, so a later release
        // acts on the entry that really owns the texture.
        Assert.Same(handle, Assert.Single(owner.AutoReleaseList!));
        RunFor(50);
        Assert.Empty(Server.Records.ForPath("/a.png"));
    }

    [Fact]
    public void Destroy_WhileDownloading_NobodyIsCalledAndTheRoutineStops()
    {
        string url = Url("/a.png");
        // The delay keeps the download open while the service is destroyed; the 600 ms of frames
        // below outlast it.
        Server.Faults.Add(new FaultRule { Path = "/a.png", DelayMs = 300 });
        int calls = 0;
        Temp.LoadFromCacheOrDownload(url, true, (_, _, _) => calls++);

        Service.Destory();
        RunFor(600);

        Assert.Equal(0, calls);
        Assert.Equal(0, Temp.PendingCount);
        Assert.True(Temp.loadedAssetContainer.IsDisposed);
    }

    /// <summary>
    /// Lowers only the image size limit, so the shared test image becomes too large without a
    /// bigger file.
    /// </summary>
    private sealed class SmallImageConfig(int cap) : ZORuvavConfig
    {
        public override int MaxImageBytes => cap;
    }
}
