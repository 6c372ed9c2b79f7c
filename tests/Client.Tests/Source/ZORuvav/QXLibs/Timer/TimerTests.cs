/*
 * Checks Timer, a component that StartTimer adds to a target object and that counts either scaled
 * or real time. When its interval has passed it calls the handler, then starts over or destroys
 * itself. Frames last 0.25 s, a value that floats hold exactly, so the frames in which a timer
 * fires can be written down as whole numbers. Handlers made by Record note each firing in _fired,
 * which the tests compare after running frames.
 */
using Client.Tests.Base;
using Engine;
using ZORuvav;
using Timer = ZORuvav.Timer;

namespace Client.Tests.Timers;

[Collection("Diagnostic")]
public sealed class TimerTests : EngineFixture
{
    // Made after the fixture's engine: objects of an earlier engine count as destroyed.
    private readonly SceneObject _target;

    public TimerTests()
        : base(0.25)
    {
        _target = new SceneObject("target");
    }

    private readonly List<(string Name, int Frame)> _fired = [];

    /// <summary>
    /// Builds a handler that also checks what the timer passes: itself as sender and a QXEventArgs.
    /// </summary>
    private EventHandler<QXEventArgs> Record(string name) => (sender, e) =>
    {
        Assert.IsType<Timer>(sender);
        Assert.IsType<QXEventArgs>(e);
        _fired.Add((name, Time.FrameCount));
    };

    [Fact]
    public void StartTimer_NullTarget_LogsErrorAndAnswersNull()
    {
        Assert.Null(Timer.StartTimer(null, Record("x"), 1f, false, false));

        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.EndsWith("timer target cannot be null!!!!!!!!!!!!!!!!!", StringComparison.Ordinal));
    }

    [Fact]
    public void Step_TimeScaleZero_ScaledTimerFrozenWhileRealTimeOneFiresOnce()
    {
        // Stops scaled time only. The twelve frames are 3 s of real time, enough to show that the
        // real-time timer fires once and not again.
        Time.TimeScale = 0f;
        var scaled = Timer.StartTimer(_target, Record("scaled"), 1f, false, false)!;
        var real = Timer.StartTimer(_target, Record("real"), 1f, false, true)!;

        Host.RunFrames(12);

        // Real-time timers fire one frame after the interval is full: 1 s is four frames, and the
        // handler runs in the fifth.
        Assert.Equal([("real", 5)], _fired);
        Assert.True(real.IsDestroyed);
        Assert.False(scaled.IsDestroyed);
        Assert.True(scaled.IsTimerRunning());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Step_NonRepeatingScaled_FiresOnceAndIsGoneAfterThatFrame()
    {
        Timer.StartTimer(_target, Record("once"), 0.5f, false, false);

        Host.RunFrames(2);
        Assert.Equal([("once", 2)], _fired);
        // The component is already gone at the end of the frame in which it fired.
        Assert.Null(_target.GetComponent<Timer>());

        Host.RunFrames(4);
        Assert.Single(_fired);
    }

    /// <summary>
    /// An interval of 0.5 s is two frames, and the scaled timer fires in every second one. The
    /// real-time timer needs one frame more and then counts anew, which gives frames 3 and 6.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2, 4, 6, 8 })]
    [InlineData(true, new[] { 3, 6 })]
    public void Step_Repeating_FiresEveryInterval(bool realTime, int[] frames)
    {
        var t = Timer.StartTimer(_target, Record("r"), 0.5f, true, realTime)!;

        Host.RunFrames(8);

        Assert.Equal(frames, _fired.Select(f => f.Frame));
        Assert.True(t.IsTimerRunning());
        Assert.False(t.IsDestroyed);
    }

    [Fact]
    public void StopTimer_Running_DestroysAtNextStepWithoutFiring()
    {
        var t = Timer.StartTimer(_target, Record("s"), 0.5f, true, false)!;

        // Stopping does not destroy the timer at once; the next step does, and the handler is not
        // called.
        t.StopTimer();
        Host.Step();

        Assert.True(t.IsDestroyed);
        Assert.Empty(_fired);
    }

    [Fact]
    public void ResetTimer_MidCount_StartsTheScaledCountAgain()
    {
        var t = Timer.StartTimer(_target, Record("s"), 0.75f, false, false)!;
        Host.RunFrames(2);

        // Two of the three frames needed for 0.75 s have been counted. The reset discards them, so
        // the timer fires in frame 5 instead of 3.
        t.ResetTimer();
        Host.RunFrames(2);
        Assert.Empty(_fired);

        Host.Step();
        Assert.Equal([("s", 5)], _fired);
    }

    [Fact]
    public void Step_HandlerThrows_NonRepeatingTimerStillStopsOnce()
    {
        var calls = 0;
        Timer.StartTimer(_target, (_, _) => { calls++; throw new InvalidOperationException("handler"); }, 0.25f, false, false);

        // The interval is a single frame, so a timer that survived the exception would have called
        // the handler again within these five.
        Host.RunFrames(5);

        Assert.Equal(1, calls);
        Assert.Null(_target.GetComponent<Timer>());
    }

    [Fact]
    public void Step_HandlerDestroysTheTarget_IsSafe()
    {
        // The handler destroys the object that carries the timer while the timer is still inside
        // its own step, so the code after the handler has to cope with that.
        Timer.StartTimer(_target, (_, _) => EngineObject.DestroyImmediate(_target), 0.25f, false, true);

        Host.RunFrames(3);

        Assert.True(_target.IsDestroyed);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(1.5f, "01.50")]
    [InlineData(12.25f, "12.25")]
    [InlineData(125f, "125.00")]
    public void GetCurrentTimeString_Interval_FormatsTwoDigitsTwoDecimals(float interval, string expected)
    {
        // No frame is run, so the timer still reads its whole interval. Whole seconds are padded
        // to two digits, 1.5 to "01.50", while 125 keeps all three.
        var t = Timer.StartTimer(_target, null, interval, false, false)!;

        Assert.Equal(interval, t.GetCurrentTime());
        Assert.Equal(expected, t.GetCurrentTimeString());
    }
}
