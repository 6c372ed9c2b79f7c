using RORariduv;

namespace ZORuvav;

/// <summary>The start of a run of the client.</summary>
public static class ClientProcess
{
    /// <summary>
    /// Points this run's configuration and log file at its data folder. What an earlier run left behind in
    /// this process was already cleared when the run's frame loop was made (<see cref="Engine.ProcessState"/>).
    /// </summary>
    public static void BeginRun()
    {
        // The storage folder and the log file follow this run's data folder.
        ZORuvavConfig.Instance = ZORuvavConfig.bindConfig(new Priority5());
        Diagnostic.ResetForTests();
    }
}
