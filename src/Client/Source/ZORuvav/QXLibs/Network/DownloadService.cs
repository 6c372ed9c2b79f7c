using System.Collections;

namespace ZORuvav;

/// <summary>
/// The image download service on the system manager's scene object: one <see cref="ImageDownloader"/> per
/// cache profile folder, made on first request and kept until the service is destroyed. Main thread only.
/// </summary>
public class DownloadService : ServiceBehaviour
{
    private readonly Dictionary<string, ImageDownloader> _downloaderDic = new(StringComparer.Ordinal);

    /// <summary>Registers the service under its own type.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService<DownloadService>(this);
        yield break;
    }

    /// <summary>The downloader of the profile's folder, made on first request; null for a null profile.</summary>
    public ImageDownloader? GetDownloader(DownloadCacheInfo? cacheInfo) =>
        cacheInfo is null ? null : GetDownloader(cacheInfo.cachePath, cacheInfo.Max_CacheFile, cacheInfo.Max_CacheMemory);

    /// <summary>The downloader of <paramref name="cachePath"/> (relative to the storage folder), made with these limits on first request.</summary>
    public ImageDownloader GetDownloader(string cachePath, int cacheFileSize, int cacheMemorySize)
    {
        ArgumentNullException.ThrowIfNull(cachePath);
        if (_downloaderDic.TryGetValue(cachePath, out ImageDownloader? downloader))
        {
            return downloader;
        }

        string folder = ZORuvavConfig.Instance.AppStoragePath + cachePath + "/";
        if (!Directory.Exists(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
#pragma warning disable CA1031 // The downloader still works from memory and the network.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Diagnostic.Level_Error("创建目录失败：{0}", folder);
                Diagnostic.Error(e);
            }
        }

        downloader = new ImageDownloader(folder, this, cacheFileSize, cacheMemorySize);
        _downloaderDic[cachePath] = downloader;
        return downloader;
    }

    public Dictionary<string, ImageDownloader> GetDownloaderDic() => _downloaderDic;

    /// <summary>The relative folders of the downloaders made so far.</summary>
    public string[] GetCacheKeys() => [.. _downloaderDic.Keys];

    public ImageDownloader[] GetCacheObjects() => [.. _downloaderDic.Values];

    /// <summary>Trims every downloader's folder to its file limit.</summary>
    public void CheckCachedImages()
    {
        foreach (ImageDownloader downloader in _downloaderDic.Values)
        {
            downloader.CheckCachedImages();
        }
    }

    /// <summary>Destroys every downloader: waiting callbacks dropped, memory disposed, routines stopped.</summary>
    public void Destory()
    {
        foreach (ImageDownloader downloader in _downloaderDic.Values)
        {
            downloader.Destroy();
        }
    }

    protected override void OnDestroyed()
    {
        Destory();
        base.OnDestroyed();
    }
}
