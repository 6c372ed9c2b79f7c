/*
 * Pins down the reference counting behind release lists. Adding an object to an owner's list
 * raises its count and names it after the owner if it has no name yet; removing it or disposing
 * the list lowers the count, and reaching zero disposes the object. The helpers are a bare list
 * owner, an object that journals its disposal and one that empties its owner's list while being
 * disposed.
 */
using ZORuvav;

namespace Client.Tests.Base;

[Collection("Diagnostic")]
public sealed class ReleaseListTests
{
    private sealed class Counted(string name, List<string>? journal = null) : QXObject
    {
        public override void Dispose()
        {
            journal?.Add(name);
            base.Dispose();
        }
    }

    /// <summary>
    /// The list starts as null, so the tests also rely on addToReleaseList creating it on first
    /// use.
    /// </summary>
    private sealed class Owner(string name) : IReleaseList
    {
        public List<IRefDisposable>? AutoReleaseList { get; set; }

        public override string ToString() => name;
    }

    /// <summary>
    /// Ids are consecutive only if nothing else makes a QXObject between the two constructions;
    /// xUnit does not run tests of one collection in parallel with each other.
    /// </summary>
    [Fact]
    public void QXObject_MadeInTurn_TakesConsecutiveIdsFromInstanceCount()
    {
        var a = new QXObject();
        var b = new QXObject();

        Assert.Equal(a.Id + 1, b.Id);
        Assert.Equal(b.Id, QXObject.InstanceCount);
        Assert.True(a.Id >= 1);
    }

    /// <summary>
    /// A live object with no owners shows the id alone, owners add " Ref:n", and a disposed object
    /// shows " false" instead.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(2, false, " Ref:2")]
    [InlineData(1, false, " Ref:1")]
    [InlineData(0, true, " false")]
    public void ToString_CountAndDisposal_FollowTheIdForm(int owners, bool disposed, string middle)
    {
        var o = new QXObject { RefCount = owners };
        if (disposed)
        {
            o.Dispose();
        }

        Assert.Equal("ZORuvav.QXObject[Id:" + o.Id + middle + "]", o.ToString());
    }

    /// <summary>
    /// Two owners drop to one and the object lives on; one owner drops to zero and the release
    /// disposes it.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 1, false)]
    public void Release_ByCount_DisposesOnlyTheLastOwner(int owners, int left, bool disposed)
    {
        var o = new QXObject { RefCount = owners };

        ExtendRefCount.Release(o);

        Assert.Equal(left, o.RefCount);
        Assert.Equal(disposed, o.IsDisposed);
    }

    /// <summary>
    /// A null object throws even when the owner is valid, whereas a null owner is ignored, as the
    /// next test shows.
    /// </summary>
    [Fact]
    public void RetainRelease_NullObject_ThrowNullReference()
    {
        Assert.Throws<NullReferenceException>(() => ExtendRefCount.Retain(null!));
        Assert.Throws<NullReferenceException>(() => ExtendRefCount.Release(null!));
        Assert.Throws<NullReferenceException>(() => ExtendReleaseList.addToReleaseList(new Owner("o"), null!));
    }

    [Fact]
    public void Helpers_NullOwner_DoNothing()
    {
        var o = new QXObject();

        ExtendReleaseList.addToReleaseList(null, o);
        ExtendReleaseList.removeFromReleaseList(null, o);
        ExtendReleaseList.DisposeReleaseList(null);

        Assert.Equal(0, o.RefCount);
        Assert.False(o.IsDisposed);
    }

    [Fact]
    public void addToReleaseList_UnnamedObject_TakesFirstOwnersNameAndKeepsIt()
    {
        var hero = new Owner("Hero");
        var other = new Owner("Other");
        var o = new QXObject();

        hero.addToReleaseList(o);
        // The second owner raises the count to 2 but leaves the name, because the first owner has
        // already set it.
        other.addToReleaseList(o);

        Assert.Equal("Hero", o.RefName);
        Assert.Equal(2, o.RefCount);
        Assert.Same(o, Assert.Single(hero.AutoReleaseList!));
    }

    [Fact]
    public void addToReleaseList_Twice_HoldsTwoEntriesAndRemoveDropsOne()
    {
        var owner = new Owner("o");
        var obj = new QXObject();

        owner.addToReleaseList(obj);
        // The list does not filter duplicates: two adds give two entries and a count of 2, and
        // each remove takes away one of both, so the second remove disposes the object.
        owner.addToReleaseList(obj);
        owner.removeFromReleaseList(obj);

        Assert.Equal(1, obj.RefCount);
        Assert.Single(owner.AutoReleaseList!);
        Assert.False(obj.IsDisposed);

        owner.removeFromReleaseList(obj);

        Assert.Empty(owner.AutoReleaseList!);
        Assert.True(obj.IsDisposed);
    }

    [Fact]
    public void DisposeReleaseList_ThreeEntriesAndNull_ReleasesLastFirstAndKeepsEmptyList()
    {
        var journal = new List<string>();
        var owner = new Owner("o");
        owner.addToReleaseList(new Counted("a", journal));
        // The null goes in directly because addToReleaseList throws on null; disposal has to pass
        // over it and still reach "a".
        owner.AutoReleaseList!.Add(null!);
        owner.addToReleaseList(new Counted("b", journal));
        owner.addToReleaseList(new Counted("c", journal));
        var list = owner.AutoReleaseList;

        owner.DisposeReleaseList();

        Assert.Equal(["c", "b", "a"], journal);
        // Disposal empties the list in place, so a reference taken earlier still points to the
        // owner's list.
        Assert.Same(list, owner.AutoReleaseList);
        Assert.Empty(list);
    }

    [Fact]
    public void DisposeReleaseList_EntryDisposalEmptiesTheList_StopsWithoutFault()
    {
        var journal = new List<string>();
        var owner = new Owner("o");
        owner.addToReleaseList(new Counted("a", journal));
        // Release runs from the end: "c" is disposed, then this entry clears the list while the
        // walk is under way. Entry "a" is gone before its turn, so it is not journaled, and the
        // walk must cope with an index beyond the new end.
        owner.addToReleaseList(new Clearing(owner));
        owner.addToReleaseList(new Counted("c", journal));

        owner.DisposeReleaseList();

        Assert.Equal(["c"], journal);
        Assert.Empty(owner.AutoReleaseList!);
    }

    private sealed class Clearing(IReleaseList owner) : QXObject
    {
        public override void Dispose()
        {
            owner.AutoReleaseList!.Clear();
            base.Dispose();
        }
    }
}
