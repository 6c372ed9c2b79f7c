namespace ZORuvav;

/// <summary>Orders file-system entries by creation time.</summary>
public class DateCompareFileInfo : IComparer<FileSystemInfo>
{
    /// <summary>Newest first; equal times compare 0.</summary>
    public int Compare(FileSystemInfo? x, FileSystemInfo? y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        return y.CreationTime.CompareTo(x.CreationTime);
    }

    /// <summary>Oldest first; equal times compare 0.</summary>
    public int CompareAscend(FileSystemInfo? x, FileSystemInfo? y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        return x.CreationTime.CompareTo(y.CreationTime);
    }
}
