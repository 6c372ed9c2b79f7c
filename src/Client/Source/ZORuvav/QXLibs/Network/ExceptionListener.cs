namespace ZORuvav;

/// <summary>Failures of a segmented download; called on the worker's thread.</summary>
#pragma warning disable CA1715 // The toolkit's own interface names.
public interface ExceptionListener
#pragma warning restore CA1715
{
    void notifyMemoryFull(int downloadedCount, int totalSize, string des, long space_usable);

    /// <summary>The network answered with a text page, most likely a sign-in page put in by the network.</summary>
    void notifyWebAuth(string des);

    void notifyDownloadError(int downloadedCount, int totalSize, string des);
}
