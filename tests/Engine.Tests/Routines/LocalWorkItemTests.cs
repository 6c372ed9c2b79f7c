/*
 * Stresses LocalWorkItem and WorkLane with real threads: how many items a lane runs at once, that
 * work raced between the pool and a caller runs once, and which culture the work sees. Shared
 * counters are updated with Interlocked because the delegates run concurrently. Waits carry a
 * ten-second limit, so a lost item fails the test instead of hanging it.
 */
namespace Engine.Tests.Routines;

public sealed class LocalWorkItemTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task WorkLane_ManyItems_RunAtMostWidthAtOnceAndAllOnce(int width)
    {
        var lane = new WorkLane(width);
        var order = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var running = 0;
        var most = 0;
        var items = Enumerable.Range(0, 300).Select(i => LocalWorkItem<int>.Start(
            () =>
            {
                var now = Interlocked.Increment(ref running);
                // The count taken on entry includes this item, so the highest value seen is the
                // real peak of overlapping items.
                InterlockedMax(ref most, now);
                order.Enqueue(i);
                // Keeps the item busy for a moment, so a lane that let too many in would be likely
                // to show an overlap.
                Thread.SpinWait(50);
                Interlocked.Decrement(ref running);
                return i;
            },
            lane)).ToArray();

        var results = await Task.WhenAll(items.Select(w => w.Task)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.InRange(most, 1, width);
        Assert.Equal(Enumerable.Range(0, 300), results);
        // A lane of width 1 must also keep start order. With two workers the enqueue order may
        // vary, so the values are sorted and only completeness is compared.
        Assert.Equal(Enumerable.Range(0, 300), width == 1 ? order : order.Order());
    }

    [Fact]
    public async Task TryRun_RacingThePool_RunsEachWorkOnceAndKeepsItsFailure()
    {
        var runs = new int[200];
        var items = Enumerable.Range(0, runs.Length).Select(i => LocalWorkItem<int>.Start(() =>
        {
            Interlocked.Increment(ref runs[i]);
            // Items 0, 7, 14 and so on fail, so both outcomes go through the race.
            return i % 7 == 0 ? throw new InvalidDataException("bad " + i) : i;
        })).ToArray();
        // TryRun answers true when this thread did the work. The count depends on how far the pool
        // got, hence the loose range below.
        var ranHere = items.Count(w => w.TryRun());

        // The empty continuation completes even when the work failed; awaiting the tasks directly
        // would throw here before the checks.
        await Task.WhenAll(items.Select(w => w.Task.ContinueWith(_ => { }, TaskScheduler.Default))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.All(runs, count => Assert.Equal(1, count));
        Assert.InRange(ranHere, 0, runs.Length);
        Assert.All(items.Where((_, i) => i % 7 == 0), w => Assert.Equal("bad", w.Task.Exception!.GetBaseException().Message[..3]));
        Assert.All(items.Where((_, i) => i % 7 != 0), w => Assert.True(w.Task.IsCompletedSuccessfully));
        Assert.False(items[1].TryRun());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Start_OnAWorker_RunsInTheStartersCulture(bool onLane)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 1.5 with a comma, so "1,5" proves that the starter's culture reached the
        // worker. It is set before Start, and the finally block restores it.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var item = LocalWorkItem<string>.Start(() => 1.5.ToString(System.Globalization.CultureInfo.CurrentCulture), onLane ? new WorkLane() : null);
            Assert.Equal("1,5", await item.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    private static void InterlockedMax(ref int target, int value)
    {
        var seen = Volatile.Read(ref target);
        // Retries while value is still larger and another thread got in between. With value 2 and
        // seen 1, if someone else stores 2 first, the exchange returns 2, seen becomes 2 and the
        // loop ends without a write.
        while (value > seen && Interlocked.CompareExchange(ref target, value, seen) is var was && was != seen)
        {
            seen = was;
        }
    }
}
