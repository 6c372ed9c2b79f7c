using System.Diagnostics;

namespace Engine;

/// <summary>Frame time. Values are set at the time phase of each frame; read them on the main thread
/// except <see cref="RealtimeSinceStartup"/>, which any thread may read.</summary>
public static class Time
{
    static Time() => ProcessState.Register(Reset);

    private static readonly Stopwatch s_stopwatch = Stopwatch.StartNew();
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;
    private static Func<double>? s_realtimeSource;

    /// <summary>Scaled seconds of the last frame (the fixed step inside fixed steps).</summary>
    public static float DeltaTime => InFixedStep ? s_fixedDeltaTime : ScaledDelta;

    /// <summary>Seconds of the last frame regardless of <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one fixed step; must be positive.</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since start, at the beginning of this frame. Frozen at time scale 0.</summary>
    public static float ScaledTime => (float)ScaledTimeExact;

    /// <summary>Unscaled seconds since start, at the beginning of this frame.</summary>
    public static float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Real seconds since start; the headless host answers its own clock. Any thread.</summary>
    public static double RealtimeSinceStartup => s_realtimeSource?.Invoke() ?? s_stopwatch.Elapsed.TotalSeconds;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Factor from real to scaled time; 0 freezes scaled time. Negative values throw.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            s_timeScale = value;
        }
    }

    /// <summary>Longest scaled frame the engine accounts for, so a stall does not run a burst of fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static double ScaledTimeExact { get; private set; }

    internal static double UnscaledTimeExact { get; private set; }

    internal static float ScaledDelta { get; private set; }

    internal static bool InFixedStep { get; set; }

    internal static bool InEndOfFrame { get; set; }

    internal static double FixedAccumulator { get; set; }

    internal static void SetRealtimeSource(Func<double>? source) => s_realtimeSource = source;

    internal static void BeginFrame(double unscaledDelta)
    {
        var d = Math.Max(0.0, unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = (float)d;
        UnscaledTimeExact += d;
        var scaled = Math.Min(d, MaximumDeltaTime) * s_timeScale;
        ScaledDelta = (float)scaled;
        ScaledTimeExact += scaled;
        FixedAccumulator += scaled;
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        ScaledTimeExact = 0;
        UnscaledTimeExact = 0;
        ScaledDelta = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
        InFixedStep = false;
        InEndOfFrame = false;
        FixedAccumulator = 0;
    }
}
