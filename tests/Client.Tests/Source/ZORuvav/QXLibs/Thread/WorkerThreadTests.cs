/*
 * Checks the worker classes: TaskList, which hands out tasks and counts them as queued, running or
 * finished; MultiThread, which lets several threads share one list; and ProxyThread, which runs an
 * action and then the list on one thread. The tests use real threads and hold them with events, so
 * that the state being checked stays still. Waits have a time limit, so a stuck worker fails the
 * test instead of hanging it. The short sleeps stand only where something must be shown not to
 * happen.
 */
using System.Collections.Concurrent;
using ZORuvav;

namespace Client.Tests.Threading;

[Collection("Diagnostic")]
public sealed class WorkerThreadTests : IDisposable
{
    /// <summary>
    /// Upper limit for waits that normally end quickly. Blocked tasks use it too, so their threads
    /// are let go in the end even if a test fails before it opens the gate.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(20);

    public WorkerThreadTests()
    {
        // Console only: worker errors must not reach a log folder outside the test.
        Diagnostic.ResetForTests();
        Diagnostic.Shutdown();
    }

    public void Dispose() => Diagnostic.ResetForTests();

    [Fact]
    public void TaskList_Execute_CountsQueuedRunningFinished()
    {
        var list = new TaskList();
        // A count cannot be -1, so these values would show that the task never ran.
        var seen = (-1, -1, -1);
        // The counters are read from inside the first task: the second is still queued, this one
        // is running and none has finished, which gives (1, 1, 0).
        var first = new MultiThread.ActionTask(() => seen = (list.count(), list.getRunningTaskCount(), list.getFinishCount()));
        list.add(first);
        list.add(new MultiThread.ActionTask(() => { }));
        // A null task is ignored, so the total stays at 2.
        list.add(null);

        Assert.True(list.execute());
        Assert.Equal((1, 1, 0), seen);
        Assert.Equal(2, list.getAllCount());
        Assert.True(list.execute());
        // Each call runs one task and answers true; with nothing left it answers false.
        Assert.False(list.execute());
        Assert.Equal((0, 0, 2), (list.count(), list.getRunningTaskCount(), list.getFinishCount()));
    }

    [Fact]
    public void TaskList_ThrowingTask_PassesToCallerAndStaysRunning()
    {
        var list = new TaskList();
        list.add(new MultiThread.ActionTask(() => throw new InvalidOperationException("boom")));

        Assert.Throws<InvalidOperationException>(() => list.execute());
        // The exception skips the step that moves a task from running to finished, so the task
        // stays counted as running.
        Assert.Equal((0, 1, 0), (list.count(), list.getRunningTaskCount(), list.getFinishCount()));
    }

    [Fact]
    public void TaskList_RemoveAndClear_KeepCounters()
    {
        var list = new TaskList();
        var a = new MultiThread.ActionTask(() => { });
        list.add(a);
        // The same task is queued twice: execute uses up one entry and remove takes out the other.
        list.add(a);
        list.execute();

        list.remove(a);
        Assert.Equal(0, list.count());
        list.add(a);
        // Clearing drops the queued task but keeps the finished count from the earlier execute.
        list.clear();

        Assert.Equal((0, 0, 1), (list.count(), list.getRunningTaskCount(), list.getFinishCount()));
    }

    [Fact]
    public void MultiThread_ZeroThreads_StartsThreeAndEndsOnceWithTotals()
    {
        var multi = new MultiThread();
        var threads = new ConcurrentDictionary<int, bool>();
        var started = 0;
        // Holds each worker inside its first task, so the number of started tasks equals the
        // number of workers. Of the five tasks, two are still queued at that point.
        using var gate = new ManualResetEventSlim(false);
        for (var i = 0; i < 5; i++)
        {
            multi.addTask(() =>
            {
                threads[Environment.CurrentManagedThreadId] = true;
                // Several workers may get here at once, so a plain increment could lose a count.
                Interlocked.Increment(ref started);
                gate.Wait(s_limit);
            });
        }

        var ends = new ConcurrentQueue<(int, int)>();
        var progress = new ConcurrentQueue<(int, int)>();
        using var done = new ManualResetEventSlim(false);
        // A thread count of zero is replaced by three.
        multi.start(0, (f, a) => progress.Enqueue((f, a)), (f, a) =>
        {
            ends.Enqueue((f, a));
            done.Set();
        }, -1);

        // Three workers each hold one task before any finishes.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref started) == 3, s_limit));
        Assert.Equal(3, threads.Count);
        gate.Set();
        Assert.True(done.Wait(s_limit));
        // Leaves time for a wrongly repeated end callback to show up before the reports are
        // compared.
        System.Threading.Thread.Sleep(50);

        Assert.Equal(new[] { (5, 5) }, ends);
        // One report before each task and one per worker at the end; a worker that lost the last task to
        // another between the unlocked test and the lock reports once more (execute answers true then).
        Assert.True(progress.Count >= 5 + 3, "progress reports: " + progress.Count);
        Assert.All(progress, p => Assert.Equal(5, p.Item2));
    }

    [Fact]
    public void MultiThread_ThrowingTask_EndsThatWorkerAndEndCallbackNeverRuns()
    {
        var multi = new MultiThread();
        using var second = new ManualResetEventSlim(false);
        multi.addTask(() => throw new InvalidOperationException("worker boom"));
        multi.addTask(second.Set);
        var ended = 0;

        // With a single worker, the second task could run only on the thread that the first one
        // ends.
        multi.start(1, null, (_, _) => Interlocked.Increment(ref ended), -1);

        // The worker logs the error as its last act.
        Assert.True(SpinWait.SpinUntil(() => Engine.EngineLog.Captured().Any(e => e.Message.Contains("worker boom", StringComparison.Ordinal)), s_limit));
        // The second task stays queued and the first stays counted as running, so the list never
        // reaches the finished total and the end callback is not called.
        Assert.False(second.IsSet);
        Assert.Equal(0, Volatile.Read(ref ended));
        var list = multi.getTaskList();
        Assert.Equal((1, 1, 0), (list.count(), list.getRunningTaskCount(), list.getFinishCount()));
    }

    [Fact]
    public void ProxyThread_StartTwice_OneThreadRunsActionThenDrainsListThenStops()
    {
        var proxy = new RecordingProxy();
        using var release = new ManualResetEventSlim(false);
        // The action blocks until release is set, which keeps the thread active while start is
        // called again.
        proxy.runAction = () =>
        {
            proxy.Order.Enqueue("action");
            release.Wait(s_limit);
        };
        proxy.getTaskList().add(new MultiThread.ActionTask(() => proxy.Order.Enqueue("task")));

        proxy.start();
        var firstId = proxy.ThreadID;
        proxy.start();
        // A start while the thread is active changes nothing: the id stays the same, and Runs is
        // still 1 at the end.
        Assert.Equal(firstId, proxy.ThreadID);
        Assert.True(proxy.IsActive);
        release.Set();

        Assert.True(proxy.Stopped.Wait(s_limit));
        Assert.Equal(new[] { "run", "action", "task" }, proxy.Order);
        Assert.Equal(1, proxy.Runs);
        Assert.False(proxy.IsActive);
    }

    [Fact]
    public void ProxyThread_Abort_FinishesCurrentTaskTakesNoMore()
    {
        var proxy = new ProxyThread();
        using var inTask = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        using var afterFirst = new ManualResetEventSlim(false);
        var ran = 0;
        proxy.getTaskList().add(new MultiThread.ActionTask(() =>
        {
            inTask.Set();
            release.Wait(s_limit);
            Interlocked.Increment(ref ran);
            afterFirst.Set();
        }));
        proxy.getTaskList().add(new MultiThread.ActionTask(() => Interlocked.Increment(ref ran)));

        proxy.start();
        Assert.True(inTask.Wait(s_limit));
        // Abort comes while the first task is blocked. IsActive turns false at once, though the
        // thread still has to finish that task.
        proxy.abort();
        Assert.False(proxy.IsActive);
        release.Set();
        Assert.True(afterFirst.Wait(s_limit));
        // Leaves time in which the second task would run if the thread went on taking work.
        System.Threading.Thread.Sleep(100);

        Assert.Equal(1, Volatile.Read(ref ran));
        Assert.Equal(1, proxy.getTaskList().count());
    }

    [Fact]
    public void ProxyThread_WaitNotify_ReleasesOneWaiter()
    {
        var proxy = new ProxyThread();

        // Nobody has notified yet, so the wait runs out after 10 ms and answers false. A notify
        // given before the wait is kept for it, and one notify serves one wait, so the last call
        // times out again.
        Assert.False(proxy.wait(10));
        proxy.notify();
        Assert.True(proxy.wait(1000));
        Assert.False(proxy.wait(10));
    }

    /// <summary>
    /// Notes the order in which the thread passes its stages and signals when it has stopped.
    /// </summary>
    private sealed class RecordingProxy : ProxyThread
    {
        public ConcurrentQueue<string> Order { get; } = new();

        public ManualResetEventSlim Stopped { get; } = new(false);

        /// <summary>
        /// Written on the proxy's thread; the test reads it only after waiting for Stopped.
        /// </summary>
        public int Runs { get; private set; }

        public override void run()
        {
            Runs++;
            Order.Enqueue("run");
        }

        public override void stop()
        {
            // The base call comes before the signal, so a test woken by Stopped sees the state
            // that the base stop leaves behind.
            base.stop();
            Stopped.Set();
        }
    }
}
