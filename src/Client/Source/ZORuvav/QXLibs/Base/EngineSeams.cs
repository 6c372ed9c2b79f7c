namespace ZORuvav;

/// <summary>
/// The few engine facts the framework reads before the engine object model exists. Each is a
/// settable delegate so the host wires the real engine in and tests run without a window.
/// </summary>
internal static class EngineSeams
{
    private const long QuarterHourTicks = 15 * TimeSpan.TicksPerMinute;
    private static LocalOffset? s_localOffset;

    // Lambdas rather than method groups: a delegate over a static method shuffles its arguments through a thunk
    // on every call, and each log line reads four of these.
    private static readonly Func<DateTime> s_defaultLocalNow = () => DefaultLocalNow();
    private static readonly Func<bool> s_defaultIsMainThread = () => QXApplication.IsMainThread();
    private static readonly Func<double> s_defaultRealtimeSinceStartup = () => Engine.Time.RealtimeSinceStartup;
    private static readonly Func<int> s_defaultFrameCount = () => Engine.Time.FrameCount;

    /// <summary>Local wall clock (log line time, day folders, file names).</summary>
    public static Func<DateTime> LocalNow { get; set; } = s_defaultLocalNow;

    /// <summary>UTC wall clock (start-up time, real time off the main thread).</summary>
    public static Func<DateTime> UtcNow { get; set; } = DefaultUtcNow;

    /// <summary>Whether the calling thread is the main thread.</summary>
    public static Func<bool> IsMainThread { get; set; } = s_defaultIsMainThread;

    /// <summary>The engine's real time since start-up in seconds (any thread).</summary>
    public static Func<double> RealtimeSinceStartup { get; set; } = s_defaultRealtimeSinceStartup;

    /// <summary>The engine's frame count (main thread; other threads may see the previous frame's).</summary>
    public static Func<int> FrameCount { get; set; } = s_defaultFrameCount;

    /// <summary>The engine's target frame rate (-1, the engine default, until the application sets it).</summary>
    public static Func<int> TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>The engine's persistent-data folder (no trailing separator).</summary>
    public static Func<string> PersistentDataPath { get; set; } = DefaultPersistentDataPath;

    /// <summary>The configuration's log folder, or null when the configuration names none.</summary>
    public static Func<string?> ConfiguredLogFolder { get; set; } = DefaultConfiguredLogFolder;

    /// <summary>The engine's logger switch.</summary>
    public static bool LoggerEnabled => Engine.EngineLog.Enabled;

    /// <summary>Puts every seam back to its default.</summary>
    public static void Reset()
    {
        LocalNow = s_defaultLocalNow;
        UtcNow = DefaultUtcNow;
        IsMainThread = s_defaultIsMainThread;
        RealtimeSinceStartup = s_defaultRealtimeSinceStartup;
        FrameCount = s_defaultFrameCount;
        TargetFrameRate = DefaultTargetFrameRate;
        PersistentDataPath = DefaultPersistentDataPath;
        ConfiguredLogFolder = DefaultConfiguredLogFolder;
    }

    // DateTime.Now looks the zone's rules up on every call, which dominates a log line's prefix. Offsets change
    // only at quarter hours, so one offset serves until the next quarter-hour boundary.
    private static DateTime DefaultLocalNow()
    {
        var utc = DateTime.UtcNow;
        var offset = Volatile.Read(ref s_localOffset);
        if (offset is null || utc.Ticks >= offset.ValidUntilUtcTicks || utc.Ticks < offset.FromUtcTicks)
        {
            var from = utc.Ticks - (utc.Ticks % QuarterHourTicks);
            offset = new LocalOffset(from, from + QuarterHourTicks, TimeZoneInfo.Local.GetUtcOffset(utc).Ticks);
            Volatile.Write(ref s_localOffset, offset);
        }

        return new DateTime(utc.Ticks + offset.OffsetTicks, DateTimeKind.Local);
    }

    private static DateTime DefaultUtcNow() => DateTime.UtcNow;

    private static int DefaultTargetFrameRate() => Engine.Application.TargetFrameRate;

    // The engine's folder, so that --data-dir reaches the client too.
    private static string DefaultPersistentDataPath() => Engine.Application.PersistentDataPath;

    private static string? DefaultConfiguredLogFolder() => ZORuvavConfig.Instance?.LogFilePath;

    private sealed record LocalOffset(long FromUtcTicks, long ValidUntilUtcTicks, long OffsetTicks);
}
