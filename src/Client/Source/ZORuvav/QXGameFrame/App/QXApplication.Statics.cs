namespace ZORuvav;

public partial class QXApplication
{
    /// <summary>Managed id of the thread that ran the application component's creation hook; 0 before.</summary>
    public static int ID_MainThread { get; set; }

    /// <summary>UTC wall-clock milliseconds at engine start; 0 until the creation hook has run.</summary>
    public static long StartupTime { get; set; }

    /// <summary>Seconds since start-up from the recorded start-up time; 0 while it is not recorded. Any thread.</summary>
    public static float realtimeSinceStartup
    {
        get
        {
            var startup = StartupTime;
            if (startup == 0)
            {
                return 0f;
            }

            return (EngineSeams.UtcNow().Ticks / TimeSpan.TicksPerMillisecond - startup) / 1000f;
        }
    }

    /// <summary>Whether the calling thread is the one that created the application component. Any thread.</summary>
    public static bool IsMainThread() => Environment.CurrentManagedThreadId == ID_MainThread;
}
