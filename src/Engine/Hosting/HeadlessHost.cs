using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a fixed, injectable clock: each <see cref="Step"/> is one frame of
/// <see cref="StepSeconds"/>, and real time (<see cref="Time.RealtimeSinceStartup"/>) follows the same clock.
/// Each frame's draw list is kept in <see cref="Backend"/> at the <see cref="Screen"/> size.
/// Main thread: the thread that made it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private double _clock;

    /// <param name="stepSeconds">Seconds per frame; must be positive.</param>
    /// <param name="settingsPath">Tag and layer settings file; null keeps the built-in defaults.</param>
    public HeadlessHost(double stepSeconds = 1.0 / 30.0, string? settingsPath = null)
    {
        StepSeconds = stepSeconds;
        Loop = new EngineLoop();
        if (settingsPath is not null)
        {
            TagsAndLayers.Load(settingsPath);
        }
        else
        {
            TagsAndLayers.ResetToDefaults();
        }

        Time.SetRealtimeSource(() => Volatile.Read(ref _clock));
    }

    public EngineLoop Loop { get; }

    /// <summary>Seconds per frame; must be positive.</summary>
    public double StepSeconds
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            field = value;
        }
    }

    /// <summary>Seconds on the host clock.</summary>
    public double Clock => Volatile.Read(ref _clock);

    /// <summary>Input for the next frame.</summary>
    public InputState Input => Loop.Input;

    /// <summary>Records what each frame drew; <see cref="HeadlessRenderBackend.LastFrame"/> is the last one.</summary>
    public HeadlessRenderBackend Backend { get; } = new();

    /// <summary>Engine frames run so far.</summary>
    public long FrameCount => Loop.FrameCount;

    /// <summary>The console entries captured so far.</summary>
    public static IReadOnlyList<LogEntry> Console => EngineLog.Captured();

    /// <summary>Moves the clock on without running a frame (a stall between frames).</summary>
    public void AdvanceClock(double seconds) => Volatile.Write(ref _clock, Clock + Math.Max(0, seconds));

    /// <summary>Queues a window focus change, delivered at the start of the next frame.</summary>
    public void NotifyFocus(bool hasFocus) => Loop.NotifyFocus(hasFocus);

    /// <summary>Queues a pause (minimise) change, delivered at the start of the next frame.</summary>
    public void NotifyPause(bool paused) => Loop.NotifyPause(paused);

    private static readonly TimeSpan s_localWorkLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Whether a frame first waits for the web requests in flight (true: what makes headless runs repeatable
    /// whatever the machine's speed). Off, frames go on while requests run, as in the window.
    /// </summary>
    public bool WaitForWebRequests { get; set; } = true;

    /// <summary>Longest wait for a web request without a time-out of its own before a frame goes on without it.</summary>
    public static TimeSpan NetworkWorkLimit { get; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs one frame of <see cref="StepSeconds"/> and records its draw list. Before the frame it waits for
    /// the loads and web requests started earlier (each web request at most its own time-out), so a run's
    /// frames do not depend on the machine's speed.
    /// </summary>
    public void Step() => Step(null);

    private void Step(Func<bool>? interrupted)
    {
        // Work started last frame finishes at this frame's poll, however fast frames are stepped.
        AsyncOperationRegistry.WaitForLocalWork(s_localWorkLimit, WaitForWebRequests ? NetworkWorkLimit : null, interrupted);
        Volatile.Write(ref _clock, Clock + StepSeconds);
        var outer = AsyncOperationRegistry.HostRunsLocalWork;
        AsyncOperationRegistry.HostRunsLocalWork = true;
        try
        {
            Loop.RunFrame(StepSeconds);
        }
        finally
        {
            AsyncOperationRegistry.HostRunsLocalWork = outer;
        }

        Backend.BeginFrame(Screen.Width, Screen.Height);
        Backend.Draw(Loop.DrawList);
        Backend.EndFrame();
    }

    /// <summary>
    /// Runs frames the way the executable does: until <see cref="Application.Quit(int)"/> is called,
    /// <paramref name="stop"/> answers true (checked after each frame) or <paramref name="maxFrames"/>
    /// frames ran (null: no limit). <paramref name="stop"/> also cuts short the wait for pending work
    /// before a frame. Does not end the run; see <see cref="EngineLoop.NotifyQuit"/>.
    /// </summary>
    /// <returns>The number of frames run.</returns>
    public long Run(long? maxFrames, Func<bool>? stop = null)
    {
        long frames = 0;
        while (!EngineLoop.QuitRequested && (maxFrames is not { } max || frames < max))
        {
            Step(stop);
            frames++;
            if (stop?.Invoke() == true)
            {
                break;
            }
        }

        return frames;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false after <paramref name="maxFrames"/> frames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>JSON of the live scene tree; see <see cref="SceneDump"/>.</summary>
    public static string DumpScene() => SceneDump.ToJson();

    public void Dispose()
    {
        Time.SetRealtimeSource(null);
        Loop.Dispose();
    }
}
