using Engine;

namespace ZORuvav;

public partial class GameLanch
{
    /// <summary>
    /// Fetches a module file to <paramref name="cachePath"/> unless a trusted one is already there; the
    /// callback (may be null) gets success. A file already there is checked first and replaced when it
    /// fails; a download goes to a temporary file renamed into place once complete. A non-zero
    /// <paramref name="verifyCrc"/> must equal the CRC-32 of the downloaded file.
    /// </summary>
    /// <param name="timeout">Whole seconds.</param>
    public void DownloadRemoteDll(string url, string cachePath, Action<bool>? callback, long verifyCrc, int retry, int timeout) =>
        DownloadModule(url, cachePath, callback, verifyCrc, retry, timeout, null);

    private void DownloadModule(string url, string cachePath, Action<bool>? callback, long verifyCrc, int retry, int timeout, string? expectedVersion)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(cachePath);
        if (File.Exists(cachePath))
        {
            if (KeepExisting(cachePath, expectedVersion) is { } answer)
            {
                callback?.Invoke(answer);
                return;
            }
        }

        Diagnostic.Log("[RemoteAssetController] DownloadRemoteAssetBundle url:" + url);
        // Bounded by the largest envelope: a longer answer stops arriving there and nothing is written.
        HttpRequestService.HttpGetRequestBytesLimited(url, ModuleEnvelope.MaxEnvelopeLength, bytes =>
        {
            if (File.Exists(cachePath) && KeepExisting(cachePath, expectedVersion) is { } answer)
            {
                callback?.Invoke(answer);
                return;
            }

            if (bytes is not { Length: > 0 })
            {
                callback?.Invoke(false);
                return;
            }

            // Saved before the callback is looked at: the background repeat passes none, and "?.Invoke"
            // would skip evaluating its argument.
            bool saved = Save(url, cachePath, bytes, verifyCrc);
            callback?.Invoke(saved);
        }, retry, _ => callback?.Invoke(false), RequestHost, timeout);
    }

    /// <summary>
    /// For a file already at <paramref name="cachePath"/>: true when it passes the module check (against the
    /// expected version, or the one it is signed with); false when it fails and cannot be removed; null when
    /// it failed and was removed, so it is to be downloaded again.
    /// </summary>
    private static bool? KeepExisting(string cachePath, string? expectedVersion)
    {
        if (s_refusedPaths.Contains(cachePath))
        {
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(cachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[RemoteAssetController] cannot read " + cachePath + ": " + e.Message);
            return false;
        }

        string? version = expectedVersion ?? SignedVersion(bytes);
        if (version is not null && new ModuleSignatureVerifier(TrustedKeys).Verify(bytes, version).IsValid)
        {
            return true;
        }

        Diagnostic.Error("[RemoteAssetController] stored module fails its check, removed: " + cachePath);
        RefuseModule(cachePath);
        return File.Exists(cachePath) ? false : null;
    }

    private static string? SignedVersion(byte[] bytes) =>
        ModuleEnvelope.TryParse(bytes, out _, out _) is { } envelope ? envelope.Version : null;

    private static bool Save(string url, string cachePath, byte[] bytes, long verifyCrc)
    {
        Diagnostic.Log("[RemoteAssetController] DownloadRemoteAssetBundle download remote success save to: " + cachePath);
        string temporary = cachePath + ".download";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cachePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }

            if (verifyCrc != 0)
            {
                long crc = FileUtils.getCRC(temporary);
                if (crc != verifyCrc)
                {
                    Diagnostic.Log("[RemoteAssetController] DownloadRemoteAssetBundle remote asset crc verify fail " + crc + ", verifyCrc " + verifyCrc + " url:" + url);
                    File.Delete(temporary);
                    return false;
                }
            }

            File.Move(temporary, cachePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[RemoteAssetController] cannot save " + cachePath + ": " + e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[RemoteAssetController] cannot delete " + path + ": " + e.Message);
        }
    }
}
