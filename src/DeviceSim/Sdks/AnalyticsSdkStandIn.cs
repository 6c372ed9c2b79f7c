using Engine;

namespace DeviceSim;

/// <summary>
/// Stand-in for the analytics SDK: records each start and sends nothing. Any thread; the trace is locked.
/// </summary>
public static class AnalyticsSdkStandIn
{
    private static readonly Lock s_lock = new();
    private static int s_startCount;

    /// <summary>How many times the SDK was started since the last <see cref="Reset"/>.</summary>
    public static int StartCount
    {
        get
        {
            lock (s_lock)
            {
                return s_startCount;
            }
        }
    }

    /// <summary>Starts the SDK: counts the call and writes a console line.</summary>
    public static void Start()
    {
        lock (s_lock)
        {
            s_startCount++;
        }

        EngineLog.Log("[AnalyticsSdkStandIn] start");
    }

    /// <summary>Clears the trace (tests).</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_startCount = 0;
        }
    }
}
