namespace ZORuvav;

/// <summary>
/// A count-bounded cache of reference-counted objects: adding retains, removing releases, and a full cache
/// gives up its oldest entry first. Main thread only.
/// </summary>
public class ObjectCache : IReleaseList
{
    public ObjectCache(int capacity)
    {
        Capacity = capacity;
        AutoReleaseList = new List<IRefDisposable>(Math.Max(0, capacity));
    }

    public virtual List<IRefDisposable>? AutoReleaseList { get; set; }

    public int Capacity { get; set; }

    /// <summary>Number of entries held.</summary>
    public int Count => AutoReleaseList?.Count ?? 0;

    /// <summary>Retains and appends <paramref name="obj"/> after making room; nothing when it is already held.</summary>
    public virtual void AddToCache(IRefDisposable obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (AutoReleaseList?.Contains(obj) == true)
        {
            return;
        }

        CheckCapacity();
        this.addToReleaseList(obj);
    }

    /// <summary>Releases and removes <paramref name="obj"/> when it is held.</summary>
    public virtual void removeFromCache(IRefDisposable obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (AutoReleaseList?.Contains(obj) == true)
        {
            this.removeFromReleaseList(obj);
        }
    }

    /// <summary>While full, removes the entry at <see cref="findOldestIndex"/>.</summary>
    public virtual void CheckCapacity()
    {
        while (isCacheFull() && Count > 0)
        {
            var index = findOldestIndex();
            if (index < 0 || index >= Count)
            {
                return;
            }

            removeFromCache(AutoReleaseList![index]);
        }
    }

    public virtual bool isCacheFull() => Count >= Capacity;

    /// <summary>The entry added earliest.</summary>
    public virtual int findOldestIndex() => 0;

    /// <summary>Whether <paramref name="obj"/> is held.</summary>
    public bool Contains(IRefDisposable obj) => AutoReleaseList?.Contains(obj) == true;
}
