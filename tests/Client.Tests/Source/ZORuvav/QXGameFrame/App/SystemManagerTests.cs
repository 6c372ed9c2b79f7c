/*
 * Tests what SystemManager does in a frame: running tasks queued for the main thread, key actions
 * and expensive tasks, and also how it records the screen size. The constructor gives each test a
 * new manager; the test queues work or taps keys, then steps the engine by hand through Host. The
 * thread that runs the test plays the main thread.
 */
using System.Collections.Concurrent;
using Engine;
using ZORuvav;

namespace Client.Tests.App;

[Collection("Diagnostic")]
public sealed class SystemManagerTests : AppFixture
{
    private readonly SystemManager _system;

    public SystemManagerTests()
    {
        // Set by hand because no QXApplication is created here to record it, and PostExpensiveTask
        // refuses callers on other threads.
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        _system = new SceneObject("System").AddComponent<SystemManager>();
    }

    /// <summary>
    /// A throwing task is logged and does not stop the tasks behind it; the second step shows that
    /// it is not tried again.
    /// </summary>
    [Fact]
    public void OnFrame_SecondOfThreeTasksThrows_AllRunOneErrorAndTheQueueEmpties()
    {
        var ran = new List<int>();
        _system.AddTaskInMainThread(() => ran.Add(1));
        _system.AddTaskInMainThread(() => throw new InvalidOperationException("task two failed"));
        _system.AddTaskInMainThread(() => ran.Add(3));

        Host.Step();
        Host.Step();

        Assert.Equal([1, 3], ran);
        Assert.Equal(0, _system.PendingMainThreadTasks);
        var error = Assert.Single(Errors);
        Assert.Contains("TaskInMainThread ERROR:System.InvalidOperationException: task two failed", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OnFrame_TaskQueuesATask_TheNewOneRunsNextFrame()
    {
        var ran = new List<string>();
        // Adding a handler here queues it for one run, as AddTaskInMainThread does: three frames
        // pass and it runs only in frame 1.
        _system.TaskInMainThread += () =>
        {
            ran.Add("first@" + Time.FrameCount);
            _system.AddTaskInMainThread(() => ran.Add("second@" + Time.FrameCount));
        };

        Host.RunFrames(3);

        Assert.Equal(["first@1", "second@2"], ran);
    }

    [Fact]
    public void OnFrame_TaskWithdrawsALaterOne_TheLaterOneNeverRuns()
    {
        var ran = new List<string>();
        // Each use of Later as an argument makes a new delegate object, but the two compare equal,
        // which is how the removal finds the queued one.
        void Later() => ran.Add("later");
        _system.AddTaskInMainThread(() =>
        {
            ran.Add("first");
            // Has to take effect within the frame already being processed, where Later is next in
            // line.
            _system.RemoveTaskInMainThread(Later);
        });
        _system.AddTaskInMainThread(Later);

        Host.RunFrames(2);

        Assert.Equal(["first"], ran);
        Assert.Equal(0, _system.PendingMainThreadTasks);
    }

    [Fact]
    public void RemoveTaskInMainThread_TaskQueuedTwice_WithdrawsOneCopy()
    {
        var count = 0;
        void Task() => count++;
        _system.AddTaskInMainThread(Task);
        _system.AddTaskInMainThread(Task);
        _system.RemoveTaskInMainThread(Task);

        Host.RunFrames(2);

        Assert.Equal(1, count);
    }

    [Fact]
    public void AddTaskInMainThread_FromWorkerThreadsWhileFramesRun_EveryTaskRunsOnceOnTheMainThread()
    {
        const int Threads = 4;
        const int PerThread = 500;
        var runs = new ConcurrentDictionary<int, int>();
        var offMain = 0;
        var mainId = Environment.CurrentManagedThreadId;
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // Unique across threads: thread 1 starts at 500 and thread 3 ends at 1999. It is
                // declared inside the loop so that each task captures its own value.
                var key = t * PerThread + i;
                _system.AddTaskInMainThread(() =>
                {
                    runs.AddOrUpdate(key, 1, (_, n) => n + 1);
                    if (Environment.CurrentManagedThreadId != mainId)
                    {
                        Interlocked.Increment(ref offMain);
                    }
                });
            }
        })).ToList();
        workers.ForEach(w => w.Start());

        while (workers.Any(w => w.IsAlive))
        {
            Host.Step();
        }

        Assert.All(workers, w => Assert.True(w.Join(TimeSpan.FromSeconds(30))));
        // Runs tasks queued after the loop's last step; one step is enough, as a frame empties the
        // queue.
        Host.Step();
        Assert.Equal(Threads * PerThread, runs.Count);
        Assert.All(runs.Values, n => Assert.Equal(1, n));
        Assert.Equal(0, offMain);
    }

    /// <summary>
    /// Escape is ignored until one second has passed, and again for a second after each run, so the
    /// second of two quick taps is lost.
    /// </summary>
    [Fact]
    public void OnFrame_EscapeWithinTheFirstSecond_DoesNothingThenRunsOncePerSecond()
    {
        var runs = new List<double>();
        _system.KeyEvent_Esc_Action = () => runs.Add(Time.RealtimeSinceStartup);

        TapAndStep(KeyCode.Escape);
        Assert.Empty(runs);

        Host.AdvanceClock(1.0);
        TapAndStep(KeyCode.Escape);
        TapAndStep(KeyCode.Escape);
        Assert.Single(runs);

        Host.AdvanceClock(1.0);
        TapAndStep(KeyCode.Escape);
        Assert.Equal(2, runs.Count);
    }

    /// <summary>
    /// Both keys share one waiting time, and Escape wins when both are tapped. The 2 s advance gets
    /// past the opening second; F1 tapped one frame later is still held back.
    /// </summary>
    [Fact]
    public void OnFrame_EscapeAndF1InOneFrame_OnlyEscapeRunsAndF1WaitsTheSharedSecond()
    {
        var runs = new List<string>();
        _system.KeyEvent_Esc_Action = () => runs.Add("esc");
        _system.KeyEvent_F1_Action = () => runs.Add("f1");
        Host.AdvanceClock(2.0);

        Host.Input.TapKey(KeyCode.Escape);
        Host.Input.TapKey(KeyCode.F1);
        Host.Step();
        TapAndStep(KeyCode.F1);
        Assert.Equal(["esc"], runs);

        Host.AdvanceClock(1.0);
        TapAndStep(KeyCode.F1);
        Assert.Equal(["esc", "f1"], runs);
    }

    [Fact]
    public void PostExpensiveTask_OffTheMainThread_ThrowsAndQueuesNothing()
    {
        Exception? thrown = null;
        var ran = false;
        // The exception is caught inside the thread, since one left unhandled there would end the
        // process.
        var worker = new Thread(() => thrown = Record.Exception(() => _system.PostExpensiveTask(_system, "job", () => ran = true, 0)));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));

        Assert.Equal("PostExpensiveTask只能由主线程调用", Assert.IsType<InvalidOperationException>(thrown).Message);
        Host.RunFrames(2);
        Assert.False(ran);
    }

    /// <summary>
    /// The low task is posted first, yet high runs first, so priority beats posting order. Whether
    /// low runs in the same frame is left open.
    /// </summary>
    [Fact]
    public void PostExpensiveTask_OnTheMainThread_RunsAtFrameEnd()
    {
        var ran = new List<string>();
        _system.PostExpensiveTask(_system, "low", () => ran.Add("low"), TaskQueue.PRIORITY_LOW);
        _system.PostExpensiveTask(_system, "high", () => ran.Add("high"), TaskQueue.PRIORITY_HIGHEST);

        Host.Step();

        Assert.Equal("high", ran.FirstOrDefault());
    }

    [Fact]
    public void InitRawResolution_CalledAgain_RecordsOnce()
    {
        _system.InitRawResolution();
        _system.InitRawResolution();

        Assert.Equal(Screen.Width, SystemManager.RawWidth);
        Assert.Equal(Screen.Height, SystemManager.RawHeight);
        // The sizes would match even if recorded twice, so the message count is what shows that
        // the second call did nothing.
        Assert.Equal(1, EngineLog.Captured().Count(e => e.Message.Contains("Raw Resolution: ", StringComparison.Ordinal)));
    }

    private void TapAndStep(KeyCode key)
    {
        Host.Input.TapKey(key);
        Host.Step();
    }
}
