/*
 * Pins down when LRUCache drops keys. Keys are listed from most to least recently touched; adding
 * a new key does not trim, while touching a held key moves it to the front and then drops keys
 * from the end until MaxCount is met. Dropped keys go to the handler's ReleaseItem, which the test
 * handler records.
 */
using ZORuvav;

namespace Client.Tests.Cache;

public sealed class LRUCacheTests
{
    [Fact]
    public void Touch_NewKeysOverCapacity_KeptUntilHeldKeyTouched()
    {
        var handler = new Handler(2);
        var cache = new LRUCache<string>(handler);

        Touch(cache, "A", "B", "C");
        Assert.Equal(new[] { "C", "B", "A" }, cache.Keys);
        Assert.Empty(handler.Released);

        // B moves to the front, giving B, C, A; that is one over the capacity of 2, so A at the
        // end is released.
        cache.Touch("B");

        Assert.Equal(new[] { "B", "C" }, cache.Keys);
        Assert.Equal(new[] { "A" }, handler.Released);
    }

    [Fact]
    public void Touch_ReTouchWithinCapacity_ThenOverflowOnNextReTouch()
    {
        var handler = new Handler(2);
        var cache = new LRUCache<string>(handler);

        // The second touch of A finds two keys, so nothing is dropped, and adding C then leaves
        // three held.
        Touch(cache, "A", "B", "A", "C");
        Assert.Equal(new[] { "C", "A", "B" }, cache.Keys);
        Assert.Empty(handler.Released);

        cache.Touch("A");

        Assert.Equal(new[] { "A", "C" }, cache.Keys);
        Assert.Equal(new[] { "B" }, handler.Released);
    }

    [Fact]
    public void Touch_ZeroCapacity_NeverDrops()
    {
        var handler = new Handler(0);
        var cache = new LRUCache<string>(handler);

        // The repeated A and B would trigger a trim under a positive limit, so zero means
        // unlimited.
        Touch(cache, "A", "B", "C", "A", "B");

        Assert.Equal(3, cache.Count);
        Assert.Empty(handler.Released);
    }

    [Fact]
    public void Remove_AbsentKeyAndFromHandler_DoesNothing()
    {
        var handler = new Handler(1);
        var cache = new LRUCache<string>(handler);
        // The handler calls back into the cache for the key being released, which must neither
        // fail nor release it twice.
        handler.OnRelease = cache.Remove;
        Touch(cache, "A", "B");

        cache.Remove("Z");
        cache.Touch("B");

        Assert.Equal(new[] { "B" }, cache.Keys);
        Assert.Equal(new[] { "A" }, handler.Released);
    }

    private static void Touch(LRUCache<string> cache, params string[] keys)
    {
        foreach (var key in keys)
        {
            cache.Touch(key);
        }
    }

    private sealed class Handler(int max) : LRUCache<string>.ICacheHandler
    {
        public List<string> Released { get; } = new();

        public Action<string>? OnRelease { get; set; }

        public int MaxCount => max;

        public void ReleaseItem(string value)
        {
            Released.Add(value);
            OnRelease?.Invoke(value);
        }
    }
}
