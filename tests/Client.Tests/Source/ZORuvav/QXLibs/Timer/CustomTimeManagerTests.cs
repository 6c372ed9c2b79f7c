/*
 * Checks CustomTimeManager, which passes its Scale on to the engine's time scale, pauses and
 * resumes it, and fades it over real time. A change with duration zero takes effect inside the
 * call, while a longer one moves on with each frame. The host steps 0.1 s per frame, so a fade
 * from 1 to 0 over one second loses a tenth per frame. The constructor runs one step, which gives
 * the manager its first frame before a test begins.
 */
using Client.Tests.Base;
using Engine;
using ZORuvav;

namespace Client.Tests.Timers;

[Collection("Diagnostic")]
public sealed class CustomTimeManagerTests : EngineFixture
{
    private const float Tolerance = 1e-4f;
    private readonly CustomTimeManager _time;

    public CustomTimeManagerTests()
        : base(0.1)
    {
        Services.ResetForTests();
        _time = new SceneObject("Services").AddComponent<CustomTimeManager>();
        Host.Step();
    }

    /// <summary>
    /// Scale is held between 0 and 3. A value of 0.001 or less reads back as 0 and counts as
    /// paused, yet the engine still receives the small value itself; -1 becomes 0 for both. The
    /// value 0.002 lies just above the threshold.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, false, 3f)]
    [InlineData(1.5f, 1.5f, false, 1.5f)]
    [InlineData(0.002f, 0.002f, false, 0.002f)]
    [InlineData(0.001f, 0f, true, 0.001f)]
    [InlineData(0.0005f, 0f, true, 0.0005f)]
    [InlineData(-1f, 0f, true, 0f)]
    public void Scale_Written_ClampsAndPausesAtThreshold(float written, float scale, bool paused, float engineScale)
    {
        _time.Scale = written;

        Assert.Equal(scale, _time.Scale);
        Assert.Equal(paused, _time.IsPaused);
        Assert.Equal(engineScale, Time.TimeScale);
    }

    [Fact]
    public void OnFirstFrame_EngineScaleAndFrames_TakesScaleAndMeasuresRealFrameTime()
    {
        // Set before the new manager has had a frame, because it takes over the engine's scale in
        // its first one.
        Time.TimeScale = 0.5f;
        var other = new SceneObject("other").AddComponent<CustomTimeManager>();
        Host.Step();

        Assert.Equal(0.5f, other.Scale);
        // The first reading is 0.2 s, equal to the two steps run so far, one in the constructor
        // and one here; after that it is a single step.
        Assert.Equal(0.2f, other.DeltaTime, Tolerance);
        Host.Step();
        Assert.Equal(0.1f, other.DeltaTime, Tolerance);
        Assert.Equal(0.1f, _time.DeltaTime, Tolerance);
    }

    [Fact]
    public void Pause_Zero_StopsTimeAtOnce()
    {
        _time.Pause(0f);

        Assert.Equal(0f, _time.Scale);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_time.IsPaused);
        Assert.False(_time.WillPause);
    }

    [Fact]
    public void Pause_OneSecond_LowersLinearlyInRealTimeThenExactlyZero()
    {
        _time.Pause(1f);

        Assert.True(_time.WillPause);
        Assert.True(_time.IsFading);
        // The first fade step is taken inside Pause, so the scale is 0.9 before a frame has run,
        // and four more frames bring it to 0.5.
        Assert.Equal(0.9f, _time.Scale, Tolerance);
        Host.RunFrames(4);
        Assert.Equal(0.5f, _time.Scale, Tolerance);
        Assert.Equal(0.5f, Time.TimeScale, Tolerance);

        Assert.True(Host.RunUntil(() => !_time.IsFading, 8));
        // Compared without a tolerance: repeated steps of about 0.1 need not add up to an exact
        // zero, so the last one has to land on the target.
        Assert.Equal(0f, _time.Scale);
        Assert.True(_time.IsPaused);
        Assert.False(_time.WillPause);
    }

    [Fact]
    public void TogglePause_DuringPauseFade_PlaysAgain()
    {
        _time.Pause(1f);
        Host.RunFrames(2);

        // The scale is near 0.7 here and the pause is only pending. Toggling treats a pending
        // pause like a finished one and therefore plays.
        _time.TogglePause(0f, 1f);
        Host.RunFrames(10);

        Assert.Equal(1f, _time.Scale);
        Assert.False(_time.IsPaused);
        Assert.False(_time.WillPause);
    }

    [Fact]
    public void TogglePause_RunningThenPaused_PausesThenPlays()
    {
        _time.TogglePause(0f, 2f);
        Assert.True(_time.IsPaused);

        _time.TogglePause(0f, 2f);
        Assert.Equal(2f, _time.Scale);
        Assert.False(_time.IsPaused);
    }

    [Fact]
    public void AutoPlay_SlowForTwoSeconds_SetsAtOnceThenFadesBackToOne()
    {
        // Sets 0.2 at once, holds it for 2 s and then returns to 1. Two seconds are 20 frames,
        // which puts the first raised value near index 20.
        _time.AutoPlay(0f, 0.2f, 2f);
        Assert.Equal(0.2f, _time.Scale, Tolerance);

        var seen = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            Host.Step();
            seen.Add(_time.Scale);
        }

        var firstRaised = seen.FindIndex(s => s > 0.2f + Tolerance);
        Assert.InRange(firstRaised, 19, 22);
        // A value below 0.9 in the first raised frame shows that the return is a fade and not a
        // jump.
        Assert.InRange(seen[firstRaised], 0.2f + Tolerance, 0.9f);
        Assert.Equal(1f, seen[firstRaised + 4]);
        Assert.Equal(1f, seen[^1]);
        Assert.False(_time.IsFading);
    }

    [Fact]
    public void Play_AfterAutoPlay_StopsTheAutomaticReturn()
    {
        _time.AutoPlay(0f, 0.2f, 0.5f);

        // Play cancels the pending return, which was due after 0.5 s and so well within the 20
        // frames that follow.
        _time.Play(0f, 2f);
        Host.RunFrames(20);

        Assert.Equal(2f, _time.Scale);
        Assert.False(_time.IsFading);
    }

    [Fact]
    public void FadeTo_BeyondUpperBound_StaysAtBoundAndKeepsFading()
    {
        // The target 5 lies above the bound of 3, so the scale never arrives and the fade does not
        // end by itself, even after 2 s of a 0.5 s fade. A later Play ends it.
        _time.FadeTo(5f, 0.5f);
        Host.RunFrames(20);

        Assert.Equal(3f, _time.Scale);
        Assert.True(_time.IsFading);

        _time.Play(0f, 1f);
        Host.RunFrames(2);
        Assert.Equal(1f, _time.Scale);
    }

    [Fact]
    public void StopStepper_MidFade_KeepsTheScale()
    {
        _time.FadeTo(2f, 1f);
        Host.RunFrames(2);
        var held = _time.Scale;

        _time.StopStepper();
        Host.RunFrames(5);

        Assert.Equal(held, _time.Scale);
        Assert.True(held > 1f && held < 2f);
    }

    [Fact]
    public void Initialize_TimeManager_RegistersUnderItsOwnType()
    {
        _time.StartRoutine(_time.Initialize());

        Assert.Same(_time, Services.GetService<CustomTimeManager>());
    }
}
