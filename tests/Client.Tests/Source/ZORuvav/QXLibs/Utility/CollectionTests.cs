/*
 * Covers the list, dictionary and reflection helpers together with the typed weak reference. Each
 * test builds its own small collection and checks the edge results: ties, empty input, absent keys
 * and null. The three empty classes at the end form the inheritance chain that the type scan
 * searches.
 */
using System.Reflection;
using RORariduv;
using ZORuvav;

namespace Client.Tests.Utility;

public sealed class CollectionTests
{
    [Fact]
    public void StableSort_Ties_KeepFirstOrder()
    {
        var list = new List<string> { "b1", "a", "b2", "c", "b3", "a2" };

        // Only the first letter is compared, so "b1", "b2" and "b3" tie and must keep their order
        // of entry.
        list.StableSort((x, y) => x[0].CompareTo(y[0]));

        Assert.Equal(new[] { "a", "a2", "b1", "b2", "b3", "c" }, list);
    }

    [Fact]
    public void First_EmptyLists_DefaultOfType()
    {
        Assert.Equal(0, CollectionUtils.First(new List<int>()));
        Assert.Null(CollectionUtils.First(new List<object>()));
        Assert.Equal(7, CollectionUtils.First(new[] { 7, 8 }));
    }

    [Fact]
    public void DictListRemove_LastValue_LeavesEmptyListUnderKey()
    {
        var map = new Dictionary<string, List<int>>();
        CollectionUtils.DictListAdd(map, "k", 1);

        Assert.True(CollectionUtils.DictListRemove(map, "k", 1));
        // The value is already gone but the key remains; the next call covers a key that was never
        // there. Both give false.
        Assert.False(CollectionUtils.DictListRemove(map, "k", 1));
        Assert.False(CollectionUtils.DictListRemove(map, "none", 1));
        Assert.Empty(map["k"]);
    }

    [Fact]
    public void GetOrCreate_Absent_StoresFactoryValueAndRunsInitOnce()
    {
        var map = new Dictionary<int, List<int>>();
        var inits = 0;

        var first = CollectionUtils.GetOrCreate(map, 1, () => new List<int> { 5 }, _ => inits++);
        // The key exists by now, so this call must return the stored list and leave its own init
        // callback unrun.
        var second = CollectionUtils.GetOrCreate(map, 1, () => new List<int>(), _ => inits++);

        Assert.Same(first, second);
        Assert.Equal(1, inits);
        // The call is evaluated before map[2] is read, so the lookup finds the entry it has just
        // created.
        Assert.Same(CollectionUtils.GetOrCreate(map, 2), map[2]);
    }

    [Fact]
    public void GetAssemblyAllType_DerivedPublicClassesOnly()
    {
        var found = CollectionUtils.GetAssemblyAllType(Assembly.GetExecutingAssembly(), typeof(BaseForScan));

        // The base class itself is left out and the indirect descendant is included. Sorting by
        // name keeps the check independent of scan order.
        Assert.Equal(new[] { typeof(DerivedForScan), typeof(GrandChildForScan) }, found!.OrderBy(t => t.Name, StringComparer.Ordinal));
        Assert.Empty(CollectionUtils.GetAssemblyAllType(Assembly.GetExecutingAssembly(), typeof(GrandChildForScan))!);
        Assert.Null(CollectionUtils.GetAssemblyAllType(null, typeof(BaseForScan)));
    }

    [Fact]
    public void WeakReference_Conversions_TargetAndNullRules()
    {
        var value = new DerivedForScan();
        ZORuvav.WeakReference<DerivedForScan> reference = value;
        DerivedForScan? back = reference;
        ZORuvav.WeakReference<DerivedForScan>? none = null;
        DerivedForScan? fromNone = none;

        Assert.Same(value, back);
        Assert.Null(fromNone);
        Assert.Throws<ArgumentNullException>("target", () =>
        {
            ZORuvav.WeakReference<DerivedForScan> bad = (DerivedForScan)null!;
            return bad;
        });
        ((System.WeakReference)reference).Target = "other type";
        // The target was swapped through the untyped base class, so the typed getter meets a
        // string and its cast fails.
        Assert.Throws<InvalidCastException>(() => reference.Target);
        // A weak reference doesn't keep its target alive, so this stops the collector from taking
        // the value before the checks are done.
        GC.KeepAlive(value);
    }
}

public class BaseForScan
{
}

public class DerivedForScan : BaseForScan
{
}

public class GrandChildForScan : DerivedForScan
{
}
