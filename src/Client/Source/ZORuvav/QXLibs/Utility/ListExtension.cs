namespace RORariduv;

/// <summary>List helpers.</summary>
public static class ListExtension
{
    /// <summary>Sorts in place; items the comparison finds equal keep their order. The comparison sees the items in their first order.</summary>
    public static void StableSort<T>(this IList<T> list, Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(comparison);
        var indices = new int[list.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = i;
        }

        Array.Sort(indices, (a, b) =>
        {
            var order = comparison(list[a], list[b]);
            return order != 0 ? order : a - b;
        });

        var copy = new T[list.Count];
        list.CopyTo(copy, 0);
        for (var i = 0; i < indices.Length; i++)
        {
            list[i] = copy[indices[i]];
        }
    }
}
