using System.Runtime.CompilerServices;

namespace Engine;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

public enum StackTraceMode
{
    None = 0,
    ScriptOnly = 1,
    Full = 2,
}

/// <summary>One console entry as kept by the capture sink.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);

/// <summary>
/// The engine console. Thread-safe. Writes to standard output and keeps the newest entries in an
/// in-memory sink for tests and tools. While <see cref="Enabled"/> is false nothing is written or raised.
/// </summary>
public static class EngineLog
{
    private static int s_captureLimit = 20000;
    private static readonly object s_lock = new();
    private static readonly Queue<LogEntry> s_sink = new();
    private static readonly StackTraceMode[] s_traceModes = [StackTraceMode.ScriptOnly, StackTraceMode.ScriptOnly, StackTraceMode.ScriptOnly, StackTraceMode.None, StackTraceMode.ScriptOnly];

    /// <summary>The logger switch.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// How many of the newest entries <see cref="Captured"/> keeps (20,000 by default; 0 keeps none). The window host
    /// keeps none: holding every line for tests makes each one outlive the young collections.
    /// </summary>
    public static int CaptureLimit
    {
        get => Volatile.Read(ref s_captureLimit);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            lock (s_lock)
            {
                s_captureLimit = value;
                while (s_sink.Count > value)
                {
                    s_sink.Dequeue();
                }
            }
        }
    }

    /// <summary>Also write entries to standard output (on by default).</summary>
    public static bool WriteToStandardOutput { get; set; } = true;

    /// <summary>Raised for every entry written, on the writing thread: text, stack trace, type.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>
    /// Whether an entry written now reaches anything: the capture, standard output or a <see cref="MessageReceived"/>
    /// handler. A caller may skip building an entry nobody gets.
    /// </summary>
    public static bool HasListeners => Enabled && (Volatile.Read(ref s_captureLimit) > 0 || WriteToStandardOutput || MessageReceived is not null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(string message) => Write(LogType.Log, message, null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string message) => Write(LogType.Warning, message, null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message) => Write(LogType.Error, message, null);

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, exception.GetType().FullName + ": " + exception.Message, exception.ToString());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            Write(LogType.Assert, message, null);
        }
    }

    public static void SetStackTraceMode(LogType type, StackTraceMode mode) => s_traceModes[(int)type] = mode;

    public static StackTraceMode GetStackTraceMode(LogType type) => s_traceModes[(int)type];

    /// <summary>Writes one entry at the given severity.</summary>
    /// <remarks>This and the entry points above stay real frames: the stack trace skips them by count.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Write(LogType type, string message, string? stackTrace)
    {
        // Nothing would keep, print or be told of the entry: its stack trace is not even taken.
        if (!HasListeners)
        {
            return;
        }

        message ??= "null";
        stackTrace ??= s_traceModes[(int)type] == StackTraceMode.None ? string.Empty : StackTraceText.Capture(2);
        var toOutput = WriteToStandardOutput;
        if (toOutput || Volatile.Read(ref s_captureLimit) > 0)
        {
            WriteLocked(type, message, stackTrace, toOutput);
        }

        MessageReceived?.Invoke(message, stackTrace, type);
    }

    private static void WriteLocked(LogType type, string message, string stackTrace, bool toOutput)
    {
        lock (s_lock)
        {
            if (s_captureLimit > 0)
            {
                if (s_sink.Count >= s_captureLimit)
                {
                    s_sink.Dequeue();
                }

                s_sink.Enqueue(new LogEntry(type, message, stackTrace));
            }

            if (toOutput)
            {
                var prefix = type switch
                {
                    LogType.Error => "[Error] ",
                    LogType.Exception => "[Exception] ",
                    LogType.Assert => "[Assert] ",
                    LogType.Warning => "[Warning] ",
                    _ => string.Empty,
                };
                Console.Out.WriteLine(prefix + message);
                if (type is LogType.Exception && stackTrace.Length > 0)
                {
                    Console.Out.WriteLine(stackTrace);
                }
            }
        }
    }

    /// <summary>A copy of the kept entries, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Captured()
    {
        lock (s_lock)
        {
            return s_sink.ToArray();
        }
    }

    /// <summary>Empties the capture sink.</summary>
    public static void ClearCaptured()
    {
        lock (s_lock)
        {
            s_sink.Clear();
        }
    }
}
