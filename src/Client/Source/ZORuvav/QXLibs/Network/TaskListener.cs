namespace ZORuvav;

/// <summary>Progress of a segmented download; called on the worker's thread.</summary>
#pragma warning disable CA1715 // The toolkit's own interface names.
public interface TaskListener
#pragma warning restore CA1715
{
    void notifyTaskStart(DownloadTask task);

    void notifyFlagmentStart(DownFlagment flagment);

    void notifyFlagmentEnd(DownFlagment flagment);

    void notifyTaskEnd(DownloadTask task);
}
