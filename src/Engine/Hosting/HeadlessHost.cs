namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a fixed, injectable clock: each <see cref="Step"/> is one frame of
/// <see cref="StepSeconds"/>, and real time (<see cref="Time.RealtimeSinceStartup"/>) follows the same clock.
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

    /// <summary>The console entries captured so far.</summary>
    public static IReadOnlyList<LogEntry> Console => EngineLog.Captured();

    /// <summary>Moves the clock on without running a frame (a stall between frames).</summary>
    public void AdvanceClock(double seconds) => Volatile.Write(ref _clock, Clock + Math.Max(0, seconds));

    /// <summary>Runs one frame of <see cref="StepSeconds"/>.</summary>
    public void Step()
    {
        Volatile.Write(ref _clock, Clock + StepSeconds);
        Loop.RunFrame(StepSeconds);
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
