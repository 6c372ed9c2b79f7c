/*
 * Tests routines and asynchronous operations against a host whose frames are stepped by hand.
 * Routines start on a component, run up to their first yield inside StartRoutine, and go on during
 * later steps, depending on what they yielded. Logs and flags captured by local iterators show in
 * which frame and order they resumed. The small AsyncOperation subclasses finish, throw or
 * complete on demand, so that polling and completion can be counted.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// Each step advances time by 0.1, which the frame counts in the waiting tests rely on.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1);
    private readonly Host _c;

    public RoutineTests()
    {
        EngineLog.WriteToStandardOutput = false;
        _c = new SceneObject("h").AddComponent<Host>();
    }

    public void Dispose() => _host.Dispose();

    public sealed class Host : Component
    {
        public List<string> Log { get; } = [];

        public IEnumerator Named(string arg)
        {
            Log.Add("named:" + arg);
            yield return null;
            Log.Add("named:end");
        }
    }

    [Fact]
    public void StartRoutine_FirstStepInsideCall_NestedRunsAtOnce()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner2");
        }

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("after");
        }

        var r = _c.StartRoutine(Outer());
        // Starting the outer routine also runs the nested one up to its own first yield, before
        // any frame is stepped.
        Assert.Equal(["outer", "inner"], log);
        // One frame finishes the inner routine and goes on in the outer one; a further frame of
        // delay between them would fail the check below.
        _host.Step();
        Assert.Equal(["outer", "inner", "inner2", "after"], log);
        Assert.True(r!.IsDone);
    }

    [Fact]
    public void WaitForSeconds_TimeScaleZero_FrozenButRealtimeRuns()
    {
        var scaled = false;
        var real = false;
        IEnumerator S()
        {
            yield return new WaitForSeconds(0.25f);
            scaled = true;
        }

        IEnumerator R()
        {
            yield return new WaitForSecondsRealtime(0.25f);
            real = true;
        }

        _c.StartRoutine(S());
        _c.StartRoutine(R());
        // The scale drops to zero after both waits have begun. Five frames cover 0.5 of unscaled
        // time, past the 0.25 wait, while the scaled wait makes no progress.
        Time.TimeScale = 0f;
        _host.RunFrames(5);
        Assert.False(scaled);
        Assert.True(real);
        Time.TimeScale = 1f;
        // Back at normal scale, 0.25 needs three frames of 0.1, so four leave one to spare.
        _host.RunFrames(4);
        Assert.True(scaled);
    }

    [Fact]
    public void WaitForEndOfFrame_ResumesAfterLateFrame()
    {
        var log = new List<string>();
        IEnumerator E()
        {
            yield return new WaitForEndOfFrame();
            log.Add("eof:" + Time.FrameCount);
        }

        // Render stands as the marker for the frame's drawing; the routine must resume after it
        // but still within frame 1.
        _host.Loop.Render = () => log.Add("render:" + Time.FrameCount);
        _c.StartRoutine(E());
        _host.Step();
        Assert.Equal(["render:1", "eof:1"], log);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routine_EndsEarly_FinallyRuns(string how)
    {
        var disposed = false;
        IEnumerator Body()
        {
            try
            {
                // The loop has no exit of its own, so the finally block can run only when the
                // iterator is disposed from outside.
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                disposed = true;
            }
        }

        var r = _c.StartRoutine(Body());
        // Lets the body resume once, so it is ended in mid-run and not just at its first yield.
        _host.Step();
        switch (how)
        {
            case "stop":
                _c.StopRoutine(r);
                break;
            case "deactivate":
                _c.SceneObject.SetActive(false);
                break;
            default:
                EngineObject.DestroyImmediate(_c.SceneObject);
                break;
        }

        Assert.True(disposed);
        Assert.True(r!.IsDone);
    }

    [Fact]
    public void StartRoutine_ByNameAndOnInactive()
    {
        _c.StartRoutine("Named", "x");
        _host.Step();
        Assert.Equal(["named:x", "named:end"], _c.Log);
        // Drops earlier entries, so the error found below comes from the refused start.
        EngineLog.ClearCaptured();
        _c.SceneObject.SetActive(false);
        // Starting on an inactive object does not throw: it returns null and logs an error, so
        // callers must be ready for null.
        Assert.Null(_c.StartRoutine("Named", "y"));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error);
    }

    private sealed class Op : AsyncOperation
    {
        public int Polls { get; private set; }

        protected internal override void Poll()
        {
            // Completes on the third poll, which gives the waiting routine two unfinished frames
            // to sit through.
            if (++Polls == 3)
            {
                Complete();
            }
        }
    }

    [Fact]
    public void AsyncOperation_PolledEachFrame_RoutineResumesWhenDone()
    {
        var op = new Op();
        var done = false;
        IEnumerator W()
        {
            yield return op;
            done = true;
        }

        _c.StartRoutine(W());
        Assert.True(_host.RunUntil(() => done, 10));
        // Exactly three polls: one that completes the operation is also its last.
        Assert.Equal(3, op.Polls);
    }

    private sealed class ThrowingOp : AsyncOperation
    {
        public int Polls { get; private set; }

        protected internal override void Poll()
        {
            // Counted before the throw, so the failing poll is included and any retry would show.
            Polls++;
            throw new InvalidOperationException("broken step");
        }
    }

    private sealed class DoneOp : AsyncOperation
    {
        /// <summary>
        /// Exposes Complete, so a test can end the operation without frames or polling.
        /// </summary>
        public void Finish() => Complete();
    }

    [Fact]
    public void AsyncOperation_StepThrows_EndsOnceAndWaitingRoutineResumes()
    {
        var op = new ThrowingOp();
        var completions = 0;
        op.Completed += _ => completions++;
        var done = false;
        IEnumerator W()
        {
            yield return op;
            done = true;
        }

        _c.StartRoutine(W());
        Assert.True(_host.RunUntil(() => done, 10));
        // Extra frames would reveal a failed operation that is still polled or completes a second
        // time.
        _host.RunFrames(3);
        Assert.True(op.IsDone);
        Assert.Equal(1, op.Polls);
        Assert.Equal(1, completions);
        // The exception is not passed on to the waiting routine; the log is where it shows up.
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Exception && e.Message.Contains("broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void AsyncOperation_HandlerThrows_OtherHandlersStillRun()
    {
        var op = new DoneOp();
        var heard = new List<string>();
        op.Completed += _ => heard.Add("first");
        op.Completed += _ => throw new InvalidOperationException("bad handler");
        op.Completed += _ => heard.Add("third");

        op.Finish();
        // The operation has finished, so handlers added from here on run at once, and an exception
        // from one must not escape the += statement.
        op.Completed += _ => throw new InvalidOperationException("late handler");
        op.Completed += _ => heard.Add("late");

        Assert.Equal(["first", "third", "late"], heard);
        // Two entries are expected, one from "bad handler" and one from "late handler"; both
        // messages contain the word searched for.
        Assert.Equal(2, EngineLog.Captured().Count(e => e.Type == LogType.Exception && e.Message.Contains("handler", StringComparison.Ordinal)));
    }

    [Fact]
    public void Await_OnMainThread_ResumesInPump()
    {
        var tcs = new TaskCompletionSource();
        var thread = -1;
        async Task Body()
        {
            // Leaves the main thread for the pool; where the code after it resumes is what the
            // thread id records.
            await Task.Run(() => { });
            thread = Environment.CurrentManagedThreadId;
            tcs.SetResult();
        }

        _ = Body();

        // Only the frame pump resumes the continuation, so frames are stepped (not awaited) until it ran.
        Assert.True(SpinWait.SpinUntil(() => { _host.Step(); return tcs.Task.IsCompleted; }, 10_000));
        Assert.Equal(_host.Loop.MainThreadId, thread);
    }
}
