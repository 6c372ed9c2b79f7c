/*
 * Runs coroutines through a real engine host and checks the exact frame in which tasks execute.
 * The fixture advances time by 0.25 seconds per frame, so one scaled second is four frames, and
 * Mark records the current frame number. Helpers are started on the _host component, the host is
 * run for some frames, and the recorded numbers are compared. Routines run their first step inside
 * the starting call, at frame 0, and stop when their component is destroyed.
 */
using System.Collections;
using Client.Tests.Base;
using Engine;
using ZORuvav;

namespace Client.Tests.Routines;

[Collection("Diagnostic")]
public sealed class SceneCoroutineTests : EngineFixture
{
    // Made after the fixture's engine: objects of an earlier engine count as destroyed.
    private readonly Host_ _host;

    public SceneCoroutineTests()
        : base(0.25)
    {
        _host = new SceneObject("host").AddComponent<Host_>();
    }

    /// <summary>
    /// An empty component is enough, since it serves just as the owner of the coroutines.
    /// </summary>
    private sealed class Host_ : Component;
    private readonly List<int> _frames = [];

    private void Mark() => _frames.Add(Time.FrameCount);

    [Fact]
    public void StartCoroutine_NestedRoutineWithWaits_FirstStepInsideCallAndWaitsAreTheEngines()
    {
        // The body marks frame 0, waits one frame and marks 1, then the nested one-second wait
        // takes four frames and the last mark falls on 5.
        var r = SceneCoroutine.StartCoroutine(_host, Body());

        Assert.Equal([0], _frames);
        Host.RunFrames(2);
        Assert.Equal([0, 1], _frames);
        Host.RunFrames(4);
        Assert.Equal([0, 1, 5], _frames);
        Assert.True(r.IsFinished);
        Assert.True(r.Coroutine!.IsDone);

        IEnumerator Body()
        {
            Mark();
            yield return Coroutine.WaitForNumberOfFrames(1);
            Mark();
            yield return new Coroutine(Inner());
            Mark();
        }

        static IEnumerator Inner()
        {
            yield return new Engine.WaitForSeconds(1f);
        }
    }

    [Fact]
    public void StartCoroutine_NullIterator_FinishesAtOnce()
    {
        var r = SceneCoroutine.StartCoroutine(_host, null);

        Assert.True(r.IsFinished);
        Assert.True(r.Coroutine!.IsDone);
    }

    /// <summary>
    /// A negative delay counts as zero, and both run the task inside the call, at frame 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    public void ProcessNextFrame_Delay_RunsTaskThatManyFramesLater(int delay, int frame)
    {
        SceneCoroutine.ProcessNextFrame(_host, Mark, delay);

        Host.RunFrames(4);

        Assert.Equal([frame], _frames);
    }

    [Fact]
    public void ProcessNextFrame_NullTask_WaitsWithoutFault()
    {
        // The delay is still waited out; the missing task is skipped without an error being
        // logged.
        SceneCoroutine.ProcessNextFrame(_host, null, 1);

        Host.RunFrames(2);

        Assert.Empty(Errors);
    }

    [Fact]
    public void ProcessTimerTask_ThreeTimesEverySecond_RunsAtZeroOneTwoAndEnds()
    {
        // The first run is immediate and the others follow four frames apart: 0, 4, 8. The handle
        // is done at frame 8, so no further wait follows the last run.
        var handle = SceneCoroutine.ProcessTimerTask(_host, 1f, Mark, 3);

        Host.RunFrames(8);
        Assert.Equal([0, 4, 8], _frames);
        Assert.True(handle!.IsDone);
    }

    /// <summary>
    /// Of the negative counts, -1 means forever, while -2 ends at once just like 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void ProcessTimerTask_ZeroOrBelowMinusOne_EndsWithoutRunning(int timers)
    {
        var handle = SceneCoroutine.ProcessTimerTask(_host, 1f, Mark, timers);

        Assert.True(handle!.IsDone);
        Host.RunFrames(8);
        Assert.Empty(_frames);
    }

    [Fact]
    public void ProcessTimerTask_Forever_RunsUntilComponentIsDestroyed()
    {
        // Half a second is two frames, giving runs at 0, 2 and 4; the component is destroyed
        // before frame 6 could add another.
        SceneCoroutine.ProcessTimerTask(_host, 0.5f, Mark, -1);
        Host.RunFrames(4);
        EngineObject.Destroy(_host);
        Host.RunFrames(8);

        Assert.Equal([0, 2, 4], _frames);
    }

    [Fact]
    public void Helpers_NullTaskOrDeadComponent_StartNothing()
    {
        // A destroyed component is treated like null: the timer helper returns null, and the
        // helpers without a result start nothing.
        var dead = new SceneObject("dead").AddComponent<Host_>();
        EngineObject.DestroyImmediate(dead);

        Assert.Null(SceneCoroutine.ProcessTimerTask(_host, 1f, null, 3));
        Assert.Null(SceneCoroutine.ProcessTimerTask(dead, 1f, Mark, 3));
        Assert.Null(SceneCoroutine.ProcessTimerTask(null, 1f, Mark, 3));
        SceneCoroutine.ProcessNextFrame(dead, Mark, 0);
        SceneCoroutine.ProcessDelay(dead, 0f, Mark);
        SceneCoroutine.ProcessUntil(dead, () => { Mark(); return true; });
        Host.RunFrames(2);

        Assert.Empty(_frames);
    }

    [Fact]
    public void ProcessDelay_ComponentDestroyedWhileWaiting_NeverRunsTask()
    {
        // The task would be due at frame 4, but its owner's scene object is destroyed after two
        // frames.
        SceneCoroutine.ProcessDelay(_host, 1f, Mark);
        Host.RunFrames(2);
        EngineObject.Destroy(_host.SceneObject);
        Host.RunFrames(8);

        Assert.Empty(_frames);
    }

    [Fact]
    public void ProcessDelay_OneSecond_RunsAfterScaledSecondAndNotWhileTimeStands()
    {
        // Eight frames at scale 0 add no scaled time, so the full second is still to come when the
        // scale returns to 1, and the task runs at frame 8 + 4 = 12.
        Time.TimeScale = 0f;
        SceneCoroutine.ProcessDelay(_host, 1f, Mark);
        Host.RunFrames(8);
        Assert.Empty(_frames);

        Time.TimeScale = 1f;
        Host.RunFrames(4);
        Assert.Equal([12], _frames);
    }

    [Fact]
    public void ProcessUntil_Predicate_CalledAtOnceThenEveryFrameUntilTrue()
    {
        // The predicate marks each call and turns true on the third, so the marks 0, 1, 2 show one
        // call per frame and none after success.
        SceneCoroutine.ProcessUntil(_host, () => { Mark(); return _frames.Count == 3; });

        Host.RunFrames(5);

        Assert.Equal([0, 1, 2], _frames);
    }
}
