namespace ZORuvav;

/// <summary>One byte range of a segmented download; complete when its downloaded count equals its size.</summary>
public class DownFlagment
{
    private int _downloadedCount;

    public DownFlagment(int index, int flagmentSizeTotal, int startRange, int endRange, int downloadedCount)
    {
        mFlagmentIndex = index;
        mFlagmentSizeTotal = flagmentSizeTotal;
        mStartRange = startRange;
        mEndRange = endRange;
        _downloadedCount = downloadedCount;
    }

    public int mFlagmentIndex { get; }

    public int mFlagmentSizeTotal { get; }

    /// <summary>First byte offset in the file.</summary>
    public int mStartRange { get; }

    /// <summary>Last byte offset in the file (inclusive).</summary>
    public int mEndRange { get; }

    /// <summary>Bytes of the fragment written so far.</summary>
    public int mDownloadedCount => Volatile.Read(ref _downloadedCount);

    /// <summary>Set while a worker holds the fragment; changed under the manager's lock.</summary>
    public bool Downloading { get; set; }

    public bool IsComplete => mDownloadedCount == mFlagmentSizeTotal;

    /// <summary>Adds written bytes atomically; only the fragment's holder calls it.</summary>
    public void addDownloadCount(int count) => Interlocked.Add(ref _downloadedCount, count);

    public int getDownloadCount() => mDownloadedCount;
}
