/*
 * Exercises the object pools: their counters, callbacks, double release and disposal. Most cases
 * use ObjectPool with a class element, while IntPool derives from CommonPool to try a value type.
 * The class shares the "Diagnostic" collection because it resets static logging state, which tests
 * running in parallel would disturb.
 */
using Engine;
using ZORuvav;
using ZORuvav.Utility;

namespace Client.Tests.Utility;

[Collection("Diagnostic")]
public sealed class CommonPoolTests : IDisposable
{
    public CommonPoolTests()
    {
        Diagnostic.ResetForTests();
        Diagnostic.Shutdown();
    }

    public void Dispose() => Diagnostic.ResetForTests();

    [Fact]
    public void GetGetRelease_Counters_AndNextGetReturnsReleased()
    {
        var gets = 0;
        var releases = 0;
        var pool = new ObjectPool<Item>(_ => gets++, _ => releases++);

        var a = pool.Get();
        _ = pool.Get();
        pool.Release(a);

        // Two objects were created and one came back, hence 2 in all, 1 inactive and 1 active. The
        // next Get reuses that one, so the total stays at 2 while the get callback count rises to
        // 3.
        Assert.Equal((2, 1, 1), (pool.countAll, pool.countInactive, pool.countActive));
        Assert.Same(a, pool.Get());
        Assert.Equal(2, pool.countAll);
        Assert.Equal((3, 1), (gets, releases));
    }

    [Fact]
    public void Alloc_Three_AllInactiveCallbacksSilent()
    {
        var calls = 0;
        var pool = new ObjectPool<Item>(_ => calls++, _ => calls++);

        // Alloc fills the pool in advance without running either callback.
        pool.Alloc(3);

        Assert.Equal((3, 3, 0), (pool.countAll, pool.countInactive, pool.countActive));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Release_SameObjectOnTopAgain_LoggedAndNeverHandedOutTwice()
    {
        var pool = new ObjectPool<Item>(null, null);
        var a = pool.Get();
        pool.Release(a);

        // The object already lies on top of the stack, so this release is logged and dropped.
        pool.Release(a);

        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.EndsWith("Internal error. Trying to destroy object that is already released to pool.", StringComparison.Ordinal));
        Assert.Equal(1, pool.countInactive);
        Assert.Same(a, pool.Get());
        // The pool is empty again after the previous Get, so this one must create a new object.
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void Release_ValueElementsTwice_BothKept()
    {
        var pool = new IntPool();

        pool.Release(5);
        // Equal numbers aren't the same object, so the repeated 5 must not count as a double
        // release.
        pool.Release(5);

        Assert.Equal(2, pool.countInactive);
    }

    [Fact]
    public void Dispose_ClearsThenDropsStack()
    {
        var pool = new ObjectPool<Item>(null, null);
        pool.Alloc(2);

        pool.Dispose();

        Assert.True(pool.IsDisposed);
        Assert.Equal(0, pool.countAll);
        Assert.Throws<ObjectDisposedException>(() => pool.Get());
    }

    public sealed class Item
    {
    }

    private sealed class IntPool : CommonPool<int>
    {
        public IntPool()
            : base(null, null)
        {
        }

        public override int AllocObject() => 0;
    }
}
