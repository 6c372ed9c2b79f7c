using Engine;

namespace ZORuvav;

/// <summary>Shared wait values for routines. Main thread only.</summary>
public static class WaitForUtils
{
    private static readonly Dictionary<float, WaitForSeconds> s_times = [];

    /// <summary>The shared end-of-frame wait.</summary>
    public static WaitForEndOfFrame WaitFrame { get; } = new();

    /// <summary>The scaled-seconds wait for exactly <paramref name="time"/>, made on first request and shared after.</summary>
    public static WaitForSeconds WaitForSecond(float time)
    {
        if (!s_times.TryGetValue(time, out var wait))
        {
            wait = new WaitForSeconds(time);
            s_times[time] = wait;
        }

        return wait;
    }

    /// <summary>A new real-time wait on every call.</summary>
    public static Engine.WaitForSecondsRealtime WaitForSecondsRealtime(float time) => new(time);
}
