using System.Runtime.CompilerServices;

namespace ZORuvav;

/// <summary>
/// The few engine facts the framework reads before the engine object model exists. Each is a
/// settable delegate so the host wires the real engine in and tests run without a window.
/// </summary>
internal static class EngineSeams
{
    // The local second last converted: its UTC second above OffsetBits, its offset in seconds (biased) below.
    private const int OffsetBits = 20;
    private const long OffsetBias = 1L << (OffsetBits - 1);
    private static long s_localSecond = long.MinValue;
    private static TimeZoneInfo? s_localZone;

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

    private static DateTime DefaultLocalNow() => LocalTimeOf(DateTime.UtcNow);

    /// <summary>
    /// <paramref name="utc"/> in the local zone, as <see cref="DateTime.ToLocalTime"/> (so as <see cref="DateTime.Now"/>)
    /// gives it. Zone offsets change only at a whole UTC second, so one conversion serves every read of that second;
    /// a second of a repeated hour is converted in full, as only the full conversion marks which pass it belongs to.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static DateTime LocalTimeOf(DateTime utc)
    {
        var ticks = utc.Ticks;
        var zone = TimeZoneInfo.Local;

        // Zone before second, the reverse of the writes: a zone just changed is never paired with an older second.
        var knownZone = Volatile.Read(ref s_localZone);
        var known = Volatile.Read(ref s_localSecond);
        return known >> OffsetBits == ticks / TimeSpan.TicksPerSecond && ReferenceEquals(knownZone, zone)
            ? new DateTime(ticks + (((known & ((1L << OffsetBits) - 1)) - OffsetBias) * TimeSpan.TicksPerSecond), DateTimeKind.Local)
            : ConvertAndRemember(utc, zone);
    }

    private static DateTime ConvertAndRemember(DateTime utc, TimeZoneInfo zone)
    {
        var ticks = utc.Ticks;
        var intoSecond = ticks % TimeSpan.TicksPerSecond;
        var second = ticks / TimeSpan.TicksPerSecond;
        var local = utc.ToLocalTime();
        var secondStart = new DateTime(ticks - intoSecond, DateTimeKind.Utc).ToLocalTime();
        var secondEnd = new DateTime(ticks - intoSecond + TimeSpan.TicksPerSecond - 1, DateTimeKind.Utc).ToLocalTime();
        var offset = secondStart.Ticks - (ticks - intoSecond);
        var offsetSeconds = offset / TimeSpan.TicksPerSecond;

        // Only a second that converts alike from end to end, at a whole-second offset, outside a repeated hour
        // (and clear of the calendar's ends, where the conversion clamps).
        if (secondEnd.Ticks - secondStart.Ticks == TimeSpan.TicksPerSecond - 1 && offset % TimeSpan.TicksPerSecond == 0
            && Math.Abs(offsetSeconds) < OffsetBias && !zone.IsAmbiguousTime(secondStart) && !zone.IsAmbiguousTime(secondEnd))
        {
            Volatile.Write(ref s_localSecond, long.MinValue);
            Volatile.Write(ref s_localZone, zone);
            Volatile.Write(ref s_localSecond, (second << OffsetBits) | (offsetSeconds + OffsetBias));
        }

        return local;
    }

    private static DateTime DefaultUtcNow() => DateTime.UtcNow;

    private static int DefaultTargetFrameRate() => Engine.Application.TargetFrameRate;

    // The engine's folder, so that --data-dir reaches the client too.
    private static string DefaultPersistentDataPath() => Engine.Application.PersistentDataPath;

    private static string? DefaultConfiguredLogFolder() => ZORuvavConfig.Instance?.LogFilePath;
}
