namespace ZORuvav;

/// <summary>The release-list rule every <see cref="IReleaseList"/> shares. A null owner is ignored. Main thread only.</summary>
public static class ExtendReleaseList
{
    /// <summary>
    /// Retains <paramref name="obj"/> and appends it (adding twice holds two references); names it after the
    /// owner when it has no name yet.
    /// </summary>
    public static void addToReleaseList(this IReleaseList? t, IRefDisposable obj)
    {
        if (t is null)
        {
            return;
        }

        t.AutoReleaseList ??= [];
        obj.Retain();
        t.AutoReleaseList.Add(obj);
        if (string.IsNullOrEmpty(obj.RefName))
        {
            obj.RefName = t.ToString();
        }
    }

    /// <summary>Releases <paramref name="obj"/>, then drops its first entry from the list.</summary>
    public static void removeFromReleaseList(this IReleaseList? t, IRefDisposable obj)
    {
        if (t is null)
        {
            return;
        }

        obj.Release();
        t.AutoReleaseList?.Remove(obj);
    }

    /// <summary>Releases every entry, last first, and empties the list; the list object stays.</summary>
    public static void DisposeReleaseList(this IReleaseList? t)
    {
        if (t?.AutoReleaseList is null)
        {
            return;
        }

        // Note: read through the property at every step; a disposed entry may change its owner's list.
        for (var i = t.AutoReleaseList.Count - 1; i >= 0; i--)
        {
            var list = t.AutoReleaseList;
            if (list is null)
            {
                return;
            }

            if (i >= list.Count)
            {
                continue;
            }

            var item = list[i];
            item?.Release();
        }

        t.AutoReleaseList?.Clear();
    }
}
