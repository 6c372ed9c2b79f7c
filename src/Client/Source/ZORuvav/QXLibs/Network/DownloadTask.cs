using System.Diagnostics;

namespace ZORuvav;

/// <summary>
/// A worker of a segmented download: claims fragments from the manager and fetches each into the file until
/// nothing is left to claim or the manager is closed. Failed attempts are retried after a pause; from the
/// third failure in a row on, each failure is also reported. Runs on the caller's worker thread.
/// </summary>
public class DownloadTask : ITask
{
    public DownloadTask(string fileURL, string savePath, FlagmentManager flagmentManager, TaskListener? taskListener = null, ExceptionListener? exceptionListener = null)
    {
        ArgumentNullException.ThrowIfNull(fileURL);
        ArgumentNullException.ThrowIfNull(savePath);
        ArgumentNullException.ThrowIfNull(flagmentManager);
        this.fileURL = fileURL;
        this.savePath = savePath;
        this.flagmentManager = flagmentManager;
        this.taskListener = taskListener;
        this.exceptionListener = exceptionListener;
    }

    public string fileURL { get; }

    public string savePath { get; }

    public FlagmentManager flagmentManager { get; }

    public TaskListener? taskListener { get; }

    public ExceptionListener? exceptionListener { get; }

    /// <summary>Failures in a row that are retried before each further one is reported.</summary>
    public int MaxRetryTime { get; set; } = 2;

    public void run()
    {
        int failures = 0;
        taskListener?.notifyTaskStart(this);
        while (true)
        {
            if (flagmentManager.Exit)
            {
                taskListener?.notifyTaskEnd(this);
                return;
            }

            long started = Stopwatch.GetTimestamp();
            DownFlagment? flagment = flagmentManager.fetchNextFlagment();
            if (flagment is null)
            {
                Diagnostic.Log("task over, ready exit!");
                taskListener?.notifyTaskEnd(this);
                return;
            }

            taskListener?.notifyFlagmentStart(flagment);
            Diagnostic.Log("start a flagment task");
            bool ok;
            try
            {
                ok = new HttpDownloader().startDownloadFile(fileURL, savePath, flagment, flagmentManager, exceptionListener);
            }
#pragma warning disable CA1031 // A failed attempt is retried like any other.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Diagnostic.Error("[ERROR]startDownloadFile " + e);
                ok = false;
            }

            flagmentManager.releaseFlagment(flagment);
            TimeSpan took = Stopwatch.GetElapsedTime(started);
            if (ok)
            {
                taskListener?.notifyFlagmentEnd(flagment);
                failures = 0;
                continue;
            }

            failures++;
            if (failures > MaxRetryTime)
            {
                exceptionListener?.notifyDownloadError(0, 0, "Network exception, please try again!");
            }

            // The pause stays after the reports begin, so a dead server is not hammered.
            Thread.Sleep(took < TimeSpan.FromSeconds(2) ? 1000 : 100);
        }
    }
}
