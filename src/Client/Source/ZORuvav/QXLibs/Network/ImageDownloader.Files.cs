using System.Collections;
using Engine;

namespace ZORuvav;

public partial class ImageDownloader
{
    private const string NotAnImage = "not a PNG or JPEG image";

    /// <summary>
    /// A routine: one texture GET of the address, no retry, that reads no more than the image size limit.
    /// Bytes that are an image become the cache file, and the waiting callbacks get the texture; any other answer gives them an error.
    /// </summary>
    public IEnumerator LoadFromHttp(string url, bool cacheInMemory, string? fileName)
    {
        string? refused = null;
        return HttpRequestService.GetRequestTextureLimited(
            url,
            ZORuvavConfig.Instance.MaxImageBytes,
            texture =>
            {
                if (!_pendingTasks.ContainsKey(url))
                {
                    return;
                }

                if (refused is not null || texture is null)
                {
                    DoCallback(url, null, refused ?? NotAnImage);
                    return;
                }

                DoCallback(url, AddToCache(url, texture, cacheInMemory), null);
            },
            0,
            error =>
            {
                if (_pendingTasks.ContainsKey(url))
                {
                    DoCallback(url, null, error);
                }
            },
            TimeOut,
            request =>
            {
                if (request is null || !string.IsNullOrEmpty(request.Error) || !_pendingTasks.ContainsKey(url) || request.Data is not { Length: > 0 } data)
                {
                    return;
                }

                refused = Refuse(data) ?? (request.Texture is null ? NotAnImage : null);
                if (refused is null)
                {
                    SaveImageData(url, data, fileName);
                }
                else
                {
                    Diagnostic.Warn("[ImageDownloader]refused answer url=" + url + " " + refused);
                }
            });
    }

    /// <summary>A routine: the cache file read through a texture GET of its file address.</summary>
    public IEnumerator LoadFromCache(string url, bool cacheInMemory, string? fileName)
    {
        string fileUrl = "file:///" + GetLocalPath(url, fileName).TrimStart('/');
        return HttpRequestService.GetRequestTexture(
            fileUrl,
            texture =>
            {
                if (_pendingTasks.ContainsKey(url) && texture is not null)
                {
                    DoCallback(url, AddToCache(url, texture, cacheInMemory), null);
                }
            },
            0,
            error =>
            {
                Diagnostic.Level_Log("[ImageDownloader]LoadFromCache fail url={0}, error={1}", fileUrl, error);
                DoCallback(url, null, error);
            },
            TimeOut);
    }

    /// <summary>
    /// Reads and decodes the cache file inside the call and answers the waiting callbacks. A file that is
    /// no readable image is deleted and the address downloaded again.
    /// </summary>
    public void LoadTexture2DFromCache(string url, bool cacheInMemory, string? fileName)
    {
        string path = GetLocalPath(url, fileName);
        byte[]? data = null;
        try
        {
            // A file over the limit is not read at all: it is treated like any unreadable one.
            data = FileUtils.getFileLength(path) <= ZORuvavConfig.Instance.MaxImageBytes ? FileUtils.getDataFromFile(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Level_Warn("[ImageDownloader]LoadTexture2DFromCache {0} error:{1}", url, e.Message);
        }

        var texture = new Texture2D(1, 1);
        if (data is null || Refuse(data) is not null || !texture.LoadImage(data))
        {
            Diagnostic.Warn("[ImageDownloader]cache file unreadable, downloading again url=" + url + " path:" + path);
            TryDelete(path);
            if (_pendingTasks.ContainsKey(url))
            {
                StartDownload(url, cacheInMemory, fileName);
            }

            return;
        }

        if (_pendingTasks.ContainsKey(url))
        {
            DoCallback(url, AddToCache(url, texture, cacheInMemory), null);
        }
    }

    /// <summary>Writes the cache file (replacing one there), then refreshes the copies in the other profiles.</summary>
    public void SaveImageData(string url, byte[]? data, string? fileName = null)
    {
        if (data is not { Length: > 0 })
        {
            Diagnostic.Level_Warn("[ImageDownloader]SaveImageData data is nill...");
            return;
        }

        try
        {
            string path = GetLocalPath(url, fileName);
            string folder = path[..path.LastIndexOf('/')];
            if (!Directory.Exists(folder))
            {
                FileUtils.CreateDirectory(folder);
            }

            File.WriteAllBytes(path, data);
            UpdateImageData(url, data, fileName);
        }
#pragma warning disable CA1031 // A cache that cannot be written still delivers the image.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Level_Warn("[ImageDownloader]SaveImageData {0} error:{1}", url, e.Message);
        }
    }

    /// <summary>
    /// Overwrites the address's file in every other profile that has one and drops that profile's stale
    /// image from its memory, so its next request reads the new file.
    /// </summary>
    public void UpdateImageData(string url, byte[] data, string? fileName)
    {
        if (Services.GetService<DownloadService>() is not { } service)
        {
            return;
        }

        foreach (ImageDownloader other in service.GetDownloaderDic().Values)
        {
            if (string.Equals(other.CachePath, CachePath, StringComparison.Ordinal) || !other.CheckInCache(url, fileName))
            {
                continue;
            }

            try
            {
                File.WriteAllBytes(other.GetLocalPath(url, fileName), data);
                if (other.Contains(url))
                {
                    other.Remove(url);
                }
            }
#pragma warning disable CA1031 // One profile's failure leaves the others to be refreshed.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Diagnostic.Level_Warn("[ImageDownloader]UpdateImageData {0} error:{1}", url, e.Message);
            }
        }
    }

    /// <summary>Keeps the newest files of the folder by creation time up to the file limit and deletes the rest.</summary>
    public void CheckCachedImages()
    {
        FileInfo[] files;
        try
        {
            files = new DirectoryInfo(CachePath).GetFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Level_Warn("[ImageDownloader]CheckCachedImages {0} error:{1}", CachePath, e.Message);
            return;
        }

        if (files.Length <= _maxFileCaches)
        {
            return;
        }

        Array.Sort(files, (a, b) => CreatedUtc(b).CompareTo(CreatedUtc(a)));
        for (int i = Math.Max(_maxFileCaches, 0); i < files.Length; i++)
        {
            TryDelete(files[i].FullName);
        }
    }

    /// <summary>Why the bytes are refused as an image (too large, not PNG or JPEG), or null.</summary>
    private static string? Refuse(byte[] data)
    {
        int cap = ZORuvavConfig.Instance.MaxImageBytes;
        if (data.Length > cap)
        {
            return "image too large: " + data.Length + " bytes (limit " + cap + ")";
        }

        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        ReadOnlySpan<byte> jpeg = [0xFF, 0xD8, 0xFF];
        return data.AsSpan().StartsWith(png) || data.AsSpan().StartsWith(jpeg) ? null : NotAnImage;
    }

    // Linux keeps no birth time everywhere; the last write stands for it there.
    private static DateTime CreatedUtc(FileInfo file) => OperatingSystem.IsLinux() ? file.LastWriteTimeUtc : file.CreationTimeUtc;

    private static void TryDelete(string path)
    {
        try
        {
            FileUtils.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Level_Warn("[ImageDownloader]delete {0} error:{1}", path, e.Message);
        }
    }
}
