using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace ZORuvav;

/// <summary>
/// Images fetched by address for one cache profile: answered from memory (this or another profile's
/// downloader), from the profile's cache file, or by a texture GET whose bytes become the cache file.
/// Everyone waiting for one address is answered together, in order of arrival. Main thread only; the
/// routines run on the host component.
/// </summary>
public partial class ImageDownloader
{
    /// <summary>Time-out of every texture GET, in whole seconds.</summary>
    private const int TimeOut = 5;

    private const string EmptyInMemory = "内存中的图片为空";

    private static MD5? s_md5Hash;

    private readonly Dictionary<string, List<Action<string, EngineObject?, string?>?>> _pendingTasks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _url_md5_dict = new(StringComparer.Ordinal);
    private readonly Component? _behaviour;
    private readonly int _maxFileCaches;
    private readonly int _maxMemoryCache;

    public ImageDownloader(string cachePath, Component? behaviour, int maxFileCaches, int maxMemoryCache)
    {
        ArgumentNullException.ThrowIfNull(cachePath);
        CachePath = cachePath;
        _behaviour = behaviour;
        _maxFileCaches = maxFileCaches;
        _maxMemoryCache = maxMemoryCache;
        loadedAssetContainer = new LoadedAssetContainer(cachePath);
        s_md5Hash ??= MD5.Create();
        CheckCachedImages();
    }

    /// <summary>The profile's full folder, ending with "/".</summary>
    public string CachePath { get; }

    /// <summary>The images in memory: handles named by address, in order of addition.</summary>
    public LoadedAssetContainer loadedAssetContainer { get; }

    /// <summary>Eviction counter: the next eviction takes the handle at this index modulo the count.</summary>
    public int RemoveCount { get; set; }

    /// <summary>Number of handles in memory.</summary>
    public int Count => loadedAssetContainer.Count();

    /// <summary>Number of addresses with waiting callbacks.</summary>
    internal int PendingCount => _pendingTasks.Count;

    /// <summary>
    /// Answers <paramref name="callback"/> with the image of <paramref name="url"/>: from memory at once, from
    /// the cache file inside this call, or after a download. An empty address is ignored; one that is not
    /// http or https gets an error at once.
    /// </summary>
    /// <param name="isAgainLoad">Download again even when the image was found in memory or on disk.</param>
    /// <param name="fileName">A plain file name for the cache file; otherwise the address's hashed name.</param>
    public void LoadFromCacheOrDownload(string url, bool cacheInMemory, Action<string, EngineObject?, string?>? callback, bool isAgainLoad = false, string? fileName = null)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        if (!IsWebAddress(url))
        {
            Diagnostic.Warn("[ImageDownloader]refused address url=" + url);
            Answer(callback, url, null, "unsupported address: " + url);
            return;
        }

        bool wasPending = _pendingTasks.ContainsKey(url);
        AddToPendingTask(url, callback);
        ImageDownloader? found = CheckInMemory(url);
        if (wasPending)
        {
            if (found is not null)
            {
                AnswerFromMemory(url, found);
            }

            return;
        }

        if (found is not null)
        {
            GameLanch.Log("[ImageDownloader]InMemory url=" + url + " Tasks.Count=" + _pendingTasks.Count);
            AnswerFromMemory(url, found);
            if (!isAgainLoad)
            {
                return;
            }

            GameLanch.Log("[ImageDownloader]AgainLoad Download url=" + url + " Tasks.Count=" + _pendingTasks.Count);
        }
        else if (!isAgainLoad && CheckInCache(url, fileName))
        {
            LoadTexture2DFromCache(url, cacheInMemory, fileName);
            return;
        }

        StartDownload(url, cacheInMemory, fileName);
    }

    /// <summary>As <see cref="LoadFromCacheOrDownload"/>; a delivered image's handle also goes into <paramref name="behaviour"/>'s release list.</summary>
    public void LoadFromCacheOrDownloadToBehaviour(string url, bool cacheInMemory, Action<string, EngineObject?, string?>? callback, bool isAgainLoad, string? fileName, QXBehaviour? behaviour)
    {
        LoadFromCacheOrDownload(url, cacheInMemory, (address, obj, error) =>
        {
            if (obj is not null && behaviour.Exists() && !behaviour!.Destroyed && FindHandle(obj) is { } handle)
            {
                behaviour.addToReleaseList(handle);
            }

            if (error is not null)
            {
                Diagnostic.Warn("[ImageDownloader]LoadFromCacheOrDownloadToBehaviour ERROR: " + error + " url:" + url);
            }

            if (obj is null)
            {
                Diagnostic.Warn("[ImageDownloader]LoadFromCacheOrDownloadToBehaviour obj is null. ERROR: " + error + " url:" + url);
            }

            callback?.Invoke(address, obj, error);
        }, isAgainLoad, fileName);
    }

    /// <summary>Downloads the image into the cache unless its file is there; the callback gets (address, error).</summary>
    public void PreDownloadFromHttp(string url, string? fileName = null, Action<string, string?>? callback = null)
    {
        if (CheckInCache(url, fileName))
        {
            callback?.Invoke(url, null);
            return;
        }

        LoadFromCacheOrDownload(url, true, (address, obj, error) =>
        {
            GameLanch.LogError("[ImageDownloader]PreDownloadFromHttp callback " + error + " url:" + url + " obj:" + (obj?.ToString() ?? string.Empty));
            callback?.Invoke(address, error);
        }, false, fileName);
    }

    /// <summary>Whether the cache file of the address exists; a failure is logged and answers false.</summary>
    public bool CheckInCache(string url, string? fileName = null)
    {
        try
        {
            return File.Exists(GetLocalPath(url, fileName));
        }
#pragma warning disable CA1031 // Any failure means "not cached".
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Level_Warn("[ImageDownloader]CheckInCache {0} error:{1}", url, e.Message);
            return false;
        }
    }

    /// <summary>The first downloader of the registered service whose memory holds a live image of exactly this address.</summary>
    public ImageDownloader? CheckInMemory(string url)
    {
        if (Services.GetService<DownloadService>() is not { } service)
        {
            return null;
        }

        foreach (ImageDownloader downloader in service.GetDownloaderDic().Values)
        {
            if (downloader.loadedAssetContainer.Contains(url) && downloader.GetValue(url) is not null)
            {
                return downloader;
            }
        }

        return null;
    }

    /// <summary>The cache file: <see cref="CachePath"/> + the file name when it is a plain name, else + the address's hashed name.</summary>
    public string GetLocalPath(string url, string? fileName = null) =>
        CachePath + (IsPlainFileName(fileName) ? fileName : GetUrlMD5(url));

    /// <summary>MD5 of the MD5 of the address's UTF-8 bytes, 32 upper-case hexadecimal digits; remembered per address.</summary>
    public string GetUrlMD5(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (_url_md5_dict.TryGetValue(url, out string? name))
        {
            return name;
        }

        s_md5Hash ??= MD5.Create();
        byte[] once = s_md5Hash.ComputeHash(Encoding.UTF8.GetBytes(url));
        name = Convert.ToHexString(s_md5Hash.ComputeHash(once));
        _url_md5_dict[url] = name;
        return name;
    }

    /// <summary>The image of the address in this memory, or null.</summary>
    public EngineObject? GetValue(string url) => loadedAssetContainer.GetLoaedAsset(url)?.Asset;

    public bool Contains(string url) => loadedAssetContainer.Contains(url);

    /// <summary>Drops the first handle of the address without releasing it.</summary>
    public void Remove(string url) => loadedAssetContainer.RemoveLoadedAsset(url);

    /// <summary>Drops the handle at the index without releasing it.</summary>
    public void Remove(int removeIndex) => loadedAssetContainer.RemoveLoadedAsset(removeIndex);

    /// <summary>Appends a new handle of the image; a cacheable one also goes to the shared asset cache.</summary>
    public LoadedAsset Add(string url, EngineObject? obj, bool cacheable) =>
        loadedAssetContainer.NewLoaedAsset(CachePath, url, cacheable, obj);

    /// <summary>Evicts one handle when memory is full (the eviction point moves one place each time), then appends.</summary>
    public LoadedAsset AddToCache(string url, EngineObject? obj, bool cacheable)
    {
        int count = Count;
        if (count > 0 && count >= _maxMemoryCache)
        {
            Remove(RemoveCount % count);
            RemoveCount++;
        }

        return Add(url, obj, cacheable);
    }

    /// <summary>Appends a waiting callback for the address (duplicates allowed).</summary>
    public void AddToPendingTask(string url, Action<string, EngineObject?, string?>? callback)
    {
        if (!_pendingTasks.TryGetValue(url, out var list))
        {
            list = [];
            _pendingTasks.Add(url, list);
        }

        list.Add(callback);
    }

    /// <summary>Removes the first equal waiting callback of the address.</summary>
    public void RemoveFromPendingTask(string url, Action<string, EngineObject?, string?>? callback)
    {
        if (_pendingTasks.TryGetValue(url, out var list))
        {
            list.Remove(callback);
        }
    }

    /// <summary>Drops the address's waiting callbacks without calling them.</summary>
    public void UnLoad(string url) => _pendingTasks.Remove(url);

    public void UnLoad(string url, Action<string, EngineObject?, string?>? callback) => RemoveFromPendingTask(url, callback);

    /// <summary>
    /// Answers everyone waiting for the address, in order of arrival. The list is dropped first, so a
    /// callback may start a new load of the address; a callback that throws is logged and the rest still run.
    /// </summary>
    public void DoCallback(string url, LoadedAsset? asset, string? err)
    {
        if (!_pendingTasks.TryGetValue(url, out var list))
        {
            GameLanch.LogError("[ImageDownloader]Error:The given key '" + url + "' was not present in the dictionary. @DoCallback url=" + url + " Tasks.Count=" + _pendingTasks.Count);
            UnLoad(url);
            return;
        }

        UnLoad(url);
        EngineObject? obj = asset?.Asset;
        foreach (var callback in list)
        {
            Answer(callback, url, obj, err);
        }
    }

    /// <summary>Clears the waiting callbacks without calling them, disposes the memory and stops the host's routines.</summary>
    public void Destroy()
    {
        _pendingTasks.Clear();
        if (!loadedAssetContainer.IsDisposed)
        {
            loadedAssetContainer.Dispose();
        }

        if (_behaviour.Exists())
        {
            _behaviour!.StopAllRoutines();
        }
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool IsPlainFileName(string? fileName) => PathGuard.IsPlainName(fileName);

    private static void Answer(Action<string, EngineObject?, string?>? callback, string url, EngineObject? obj, string? err)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(url, obj, err);
        }
#pragma warning disable CA1031 // One caller's fault must not cost the others their answer.
        catch (Exception e)
#pragma warning restore CA1031
        {
            GameLanch.LogError("[ImageDownloader]callback error url=" + url + " " + e);
        }
    }

    private void AnswerFromMemory(string url, ImageDownloader found)
    {
        LoadedAsset? handle = found.loadedAssetContainer.GetLoaedAsset(url);
        if (handle is null)
        {
            DoCallback(url, null, EmptyInMemory);
            return;
        }

        DoCallback(url, handle, null);
    }

    /// <summary>The handle holding <paramref name="obj"/>: this memory first, then the other profiles'.</summary>
    private LoadedAsset? FindHandle(EngineObject obj)
    {
        LoadedAsset? Find(ImageDownloader d) => d.loadedAssetContainer.Assets.FirstOrDefault(a => ReferenceEquals(a.Asset, obj));

        if (Find(this) is { } own)
        {
            return own;
        }

        if (Services.GetService<DownloadService>() is { } service)
        {
            foreach (ImageDownloader downloader in service.GetDownloaderDic().Values)
            {
                if (!ReferenceEquals(downloader, this) && Find(downloader) is { } other)
                {
                    return other;
                }
            }
        }

        return null;
    }

    private void StartDownload(string url, bool cacheInMemory, string? fileName)
    {
        if (!_behaviour.Exists())
        {
            Diagnostic.Error("[ImageDownloader]no host for the download url=" + url);
            if (_pendingTasks.ContainsKey(url))
            {
                DoCallback(url, null, "no host for the download");
            }

            return;
        }

        _behaviour!.StartRoutine(LoadFromHttp(url, cacheInMemory, fileName));
    }
}
