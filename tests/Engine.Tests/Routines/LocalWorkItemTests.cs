namespace Engine.Tests.Routines;

public sealed class LocalWorkItemTests
{
    [Fact]
    public async Task WorkLane_ManyItems_RunOneAtATimeInQueueOrder()
    {
        var lane = new WorkLane();
        var order = new List<int>();
        var running = 0;
        var overlapped = false;
        var items = Enumerable.Range(0, 300).Select(i => LocalWorkItem<int>.Start(
            () =>
            {
                overlapped |= Interlocked.Increment(ref running) > 1;
                order.Add(i);
                Thread.SpinWait(50);
                Interlocked.Decrement(ref running);
                return i;
            },
            lane)).ToArray();

        var results = await Task.WhenAll(items.Select(w => w.Task)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(overlapped);
        Assert.Equal(Enumerable.Range(0, 300), order);
        Assert.Equal(Enumerable.Range(0, 300), results);
    }

    [Fact]
    public async Task TryRun_RacingThePool_RunsEachWorkOnceAndKeepsItsFailure()
    {
        var runs = new int[200];
        var items = Enumerable.Range(0, runs.Length).Select(i => LocalWorkItem<int>.Start(() =>
        {
            Interlocked.Increment(ref runs[i]);
            return i % 7 == 0 ? throw new InvalidDataException("bad " + i) : i;
        })).ToArray();
        var ranHere = items.Count(w => w.TryRun());

        await Task.WhenAll(items.Select(w => w.Task.ContinueWith(_ => { }, TaskScheduler.Default))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.All(runs, count => Assert.Equal(1, count));
        Assert.InRange(ranHere, 0, runs.Length);
        Assert.All(items.Where((_, i) => i % 7 == 0), w => Assert.Equal("bad", w.Task.Exception!.GetBaseException().Message[..3]));
        Assert.All(items.Where((_, i) => i % 7 != 0), w => Assert.True(w.Task.IsCompletedSuccessfully));
        Assert.False(items[1].TryRun());
    }
}
