using System.Globalization;
using Engine;

public static partial class MiscUtils
{
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The local time zone of the conversions; tests pin it.</summary>
    internal static TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>
    /// Note: every conversion uses the zone's offset at 1970-01-01, not the offset of the date converted, so
    /// round trips are exact; in a summer-time zone a summer date reads one hour off. Script callers rely on it.
    /// </summary>
    private static TimeSpan ZoneOffset => TimeZone.GetUtcOffset(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>Epoch + <paramref name="timestamp"/> milliseconds + the zone offset at the epoch.</summary>
    public static DateTime TimestampInMillisecondsToDateTime(long timestamp) => s_epoch.AddMilliseconds(timestamp) + ZoneOffset;

    /// <summary>Epoch + <paramref name="timestamp"/> seconds + the zone offset at the epoch.</summary>
    public static DateTime TimestampInSecondsToDateTime(long timestamp) => s_epoch.AddSeconds(timestamp) + ZoneOffset;

    /// <summary>Milliseconds from the epoch, less the zone offset at the epoch; the default date stands for now.</summary>
    public static long DateTimeToTimestampInMilliseconds(DateTime dateTime) =>
        (long)Math.Round((Local(dateTime) - s_epoch - ZoneOffset).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary>Seconds from the epoch, less the zone offset at the epoch; the default date stands for now.</summary>
    public static long DateTimeToTimestampInSeconds(DateTime dateTime) =>
        (long)Math.Round((Local(dateTime) - s_epoch - ZoneOffset).TotalSeconds, MidpointRounding.ToEven);

    private static DateTime Local(DateTime dateTime) =>
        dateTime == default ? TimeZoneInfo.ConvertTime(DateTime.UtcNow, TimeZone) : dateTime;

    /// <summary>"HHMMSS" "01:02:05", "MMSS" "62:05" (minutes not wrapped), "SS" padded, "S" plain; any other format "".</summary>
    public static string SecondToString(float time, string format)
    {
        long t = (long)time;
        switch (format)
        {
            case "HHMMSS":
                long hours = t < 3600 ? 0 : t / 3600;
                long minutes = ((t / 60 * 60) - (hours * 3600)) / 60;
                return Pad(hours) + ":" + Pad(minutes) + ":" + Pad(t % 60);
            case "MMSS":
                return Pad(t / 60) + ":" + Pad(t % 60);
            case "SS":
                return Pad(t);
            case "S":
                return t.ToString(CultureInfo.InvariantCulture);
            default:
                return string.Empty;
        }
    }

    /// <summary><see cref="SecondToString"/> of <paramref name="time"/> / 1000.</summary>
    public static string MillionsecondToString(float time, string format) => SecondToString(time / 1000f, format);

    private static string Pad(long value) => value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delayTime"/> real seconds (the frame's end for 0 or less).</summary>
    public static Routine? InvokeForRealTime(Component component, Action? action, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.StartRoutine(Delayed(delayTime > 0 ? ZORuvav.WaitForUtils.WaitForSecondsRealtime(delayTime) : ZORuvav.WaitForUtils.WaitFrame, action));
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delayTime"/> scaled seconds (the frame's end for 0 or less).</summary>
    public static Routine? InvokeForUnrealTime(Component component, Action? action, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.StartRoutine(Delayed(delayTime > 0 ? ZORuvav.WaitForUtils.WaitForSecond(delayTime) : ZORuvav.WaitForUtils.WaitFrame, action));
    }

    /// <summary>Runs <paramref name="action"/> at the end of the current frame.</summary>
    public static Routine? InvokeForNextFrame(Component component, Action? action)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.StartRoutine(Delayed(ZORuvav.WaitForUtils.WaitFrame, action));
    }

    private static System.Collections.IEnumerator Delayed(object wait, Action? action)
    {
        yield return wait;
        action?.Invoke();
    }
}
