using System.Globalization;
using Engine;

namespace ZORuvav;

/// <summary>
/// The framework log: every line gets the time/frame (or thread) prefix and goes to the engine console
/// and, for most calls, to the per-run log file. Any thread may log. While the engine logger is switched
/// off every level returns at once.
/// </summary>
public static partial class Diagnostic
{
    /// <summary>Sub-folders of the log folder kept by the clean-up of the first line.</summary>
    public const int MAX_LOG_FOLDER_COUNT = 3;

    private const int StartErrorAllowance = 10000;

    private static readonly long s_epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
    private static readonly object s_colorsLock = new();
    private static Dictionary<LogColor, string>? s_logColors;

    // Remaining error allowance of the file; lowered before each error or fatal line meant for the file.
    private static int s_maxErrorCount = StartErrorAllowance;

    /// <summary>Raised by <see cref="ReportError"/> on the reporting thread with (error, message).</summary>
    public static event Action<string, string>? NotifyErrorReport;

    /// <summary>Remaining error allowance of the file (starts at 10,000; may go below zero).</summary>
    public static int MaxErrorCount => Volatile.Read(ref s_maxErrorCount);

    /// <summary>Colour templates offered to the script layer; "{0}" stands for the text.</summary>
    public static Dictionary<LogColor, string> logColors
    {
        get
        {
            lock (s_colorsLock)
            {
                return s_logColors ??= new Dictionary<LogColor, string>
                {
                    [LogColor.Red] = "<color=#FF0000>{0}</color>",
                    [LogColor.Orange] = "<color=#FF7F00>{0}</color>",
                    [LogColor.Yellow] = "<color=#FFFF00>{0}</color>",
                    [LogColor.Green] = "<color=#00FF00>{0}</color>",
                    [LogColor.Cyan] = "<color=#00FFFF>{0}</color>",
                    [LogColor.Blue] = "<color=#0000FF>{0}</color>",
                    [LogColor.Purple] = "<color=#8B00FF>{0}</color>",
                    [LogColor.Black] = "<color=#000000>{0}</color>",
                    [LogColor.White] = "<color=#FFFFFF>{0}</color>",
                    [LogColor.Fuchsia] = "<color=#FF00FF>{0}</color>",
                    [LogColor.Grey] = "<color=#AAAAAA>{0}</color>",
                };
            }
        }
    }

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static long ClientNow() => (EngineSeams.UtcNow().Ticks - s_epoch) / TimeSpan.TicksPerMillisecond;

    /// <summary>Information line; also to the file when <paramref name="writeLog"/>.</summary>
    public static void Log(string text, bool writeLog = true)
    {
        if (!EngineSeams.LoggerEnabled)
        {
            return;
        }

        var console = EngineLog.HasListeners;
        var line = new LineText(text);
        if (writeLog)
        {
            WriteLog(line);
        }

        if (console)
        {
            EngineLog.Log(line.ToString());
        }
    }

    /// <summary>Warning line; also to the file when <paramref name="writeLog"/>.</summary>
    public static void Warn(string text, bool writeLog = true)
    {
        if (!EngineSeams.LoggerEnabled)
        {
            return;
        }

        var console = EngineLog.HasListeners;
        var line = new LineText(text);
        if (writeLog)
        {
            WriteLog(line);
        }

        if (console)
        {
            EngineLog.Warning(line.ToString());
        }
    }

    /// <summary>Error line; also to the file when <paramref name="writeLog"/> and within the error allowance.</summary>
    public static void Error(string text, bool writeLog = true)
    {
        if (!EngineSeams.LoggerEnabled)
        {
            return;
        }

        WriteErrorLine(new LineText(text), writeLog);
    }

    /// <summary>Error line of the exception's message, or of its full text when the message is empty.</summary>
    public static void Error(Exception exception, bool writeLog = true)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!EngineSeams.LoggerEnabled)
        {
            return;
        }

        var text = string.IsNullOrEmpty(exception.Message) ? exception.ToString() : exception.Message;
        WriteErrorLine(new LineText(text), writeLog);
    }

    /// <summary>Information line of the composite format; always to the file.</summary>
    public static void Level_Log(string format, params object?[] args)
    {
        if (!EngineSeams.LoggerEnabled)
        {
            return;
        }

        var console = EngineLog.HasListeners;
        var line = new LineText(string.Format(CultureInfo.CurrentCulture, format, args));
        WriteLog(line);
        if (console)
        {
            EngineLog.Log(line.ToString());
        }
    }

    /// <summary>Warning line of the composite format; always to the file.</summary>
    public static void Level_Warn(string format, params object?[] args)
    {
        if (!EngineSeams.LoggerEnabled)
        {
            return;
        }

        var console = EngineLog.HasListeners;
        var line = new LineText(string.Format(CultureInfo.CurrentCulture, format, args));
        WriteLog(line);
        if (console)
        {
            EngineLog.Warning(line.ToString());
        }
    }

    /// <summary>Error line of the composite format; to the file within the error allowance.</summary>
    public static void Level_Error(string format, params object?[] args)
    {
        if (!EngineSeams.LoggerEnabled)
        {
            return;
        }

        WriteErrorLine(new LineText(string.Format(CultureInfo.CurrentCulture, format, args)), true);
    }

    /// <summary>Fatal line (a console error) of the composite format; to the file within the error allowance.</summary>
    public static void Level_Fatal(string format, params object?[] args)
    {
        if (!EngineSeams.LoggerEnabled)
        {
            return;
        }

        WriteErrorLine(new LineText(string.Format(CultureInfo.CurrentCulture, format, args)), true);
    }

    /// <summary>Console error with an empty text when the condition is false.</summary>
    public static void Level_Assert(bool condition) => Level_Assert(condition, string.Empty, false);

    /// <summary>Console error of the bare text when the condition is false; never to the file.</summary>
    public static void Level_Assert(bool condition, string text) => Level_Assert(condition, text, false);

    /// <summary>
    /// Console error of the bare text when the condition is false; never to the file. Pausing applies
    /// to an editor player only, so <paramref name="pauseOnFail"/> has no effect in this host.
    /// </summary>
    public static void Level_Assert(bool condition, string text, bool pauseOnFail)
    {
        _ = pauseOnFail;
        if (!EngineSeams.LoggerEnabled || condition)
        {
            return;
        }

        EngineLog.Error(text);
    }

    /// <summary>As <see cref="Level_Assert(bool, string)"/> with the format applied; a holding condition formats nothing.</summary>
    public static void Level_Assert(bool condition, string format, params object?[] args)
    {
        if (condition || !EngineSeams.LoggerEnabled)
        {
            return;
        }

        Level_Assert(condition, string.Format(CultureInfo.CurrentCulture, format, args), false);
    }

    /// <summary>Raises <see cref="NotifyErrorReport"/> when it has subscribers.</summary>
    public static void ReportError(string error, string message) => NotifyErrorReport?.Invoke(error, message);

    /// <summary>Newest first by creation time, as <see cref="DateCompareFileInfo.Compare"/>.</summary>
    public static int FileNewestOrder(FileSystemInfo x, FileSystemInfo y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        return y.CreationTime.CompareTo(x.CreationTime);
    }

    private static void WriteErrorLine(in LineText line, bool writeLog)
    {
        var console = EngineLog.HasListeners;

        // Note: the allowance counts only lines meant for the file, so writeLog false must not lower it.
        if (writeLog && Interlocked.Decrement(ref s_maxErrorCount) + 1 > 0)
        {
            WriteLog(line);
        }

        if (console)
        {
            EngineLog.Error(line.ToString());
        }
    }

    /// <summary>Prefix + message. The message goes in as a value, never as a format.</summary>
    internal static string BuildLine(string message) => new LineText(message).ToString();

    /// <summary>Puts all process-wide state back to its start value (tests only).</summary>
    internal static void ResetForTests()
    {
        CloseLogFile();
        lock (writeLock)
        {
            _shutdowned = false;
            s_fileFailureReported = false;
            s_hasClearOutDateLog = false;
            s_logFileDir = null;
            CurrentFilePath = null;
        }

        Volatile.Write(ref s_maxErrorCount, StartErrorAllowance);
        NotifyErrorReport = null;
    }

    internal static void SetErrorAllowanceForTests(int value) => Volatile.Write(ref s_maxErrorCount, value);
}
