/*
 * Dispatches Java-style calls to registered SimulatedJavaClass definitions. Class lookups, calls,
 * field reads and constructions go through Run, which executes a body, records its outcome and
 * lets failures out only as JavaException. For methods and fields the body asks Scripted first and
 * turns to the class only when no script is set. One lock guards the classes, scripts and trace,
 * but it is released before a script or member delegate runs, so these may call back into the
 * runtime without holding up other threads.
 */
using Engine;
using Engine.Java;

namespace DeviceSim;

/// <summary>
/// The Java runtime of the simulated phone. Thread-safe. Traces every call; tests script answers and
/// failures per class member, which take precedence over the class's own behaviour.
/// </summary>
public sealed class SimulatedJavaRuntime : IJavaRuntime
{
    private readonly object _lock = new();
    private readonly Dictionary<string, SimulatedJavaClass> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> _scripts = new(StringComparer.Ordinal);
    private readonly List<JavaCallRecord> _trace = [];

    /// <summary>A copy of the trace, oldest first.</summary>
    public IReadOnlyList<JavaCallRecord> Trace
    {
        get
        {
            lock (_lock)
            {
                return _trace.ToArray();
            }
        }
    }

    public void ClearTrace()
    {
        lock (_lock)
        {
            _trace.Clear();
        }
    }

    /// <summary>Adds or replaces a class.</summary>
    public SimulatedJavaClass Define(SimulatedJavaClass definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        lock (_lock)
        {
            _classes[definition.Name] = definition;
        }

        return definition;
    }

    /// <summary>Makes a static method or field answer through <paramref name="answer"/> (gets the call's arguments).</summary>
    public void ScriptAnswer(string className, string member, Func<object?[], object?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        lock (_lock)
        {
            // The key holds only class and member, so one script answers static and instance
            // access alike, and a method and a field of the same name. A later script for the same
            // key replaces the earlier one.
            _scripts[Key(className, member)] = answer;
        }
    }

    /// <summary>Makes a member fail with a Java exception of the given class.</summary>
    public void ScriptFailure(string className, string member, string javaExceptionClass, string message) =>
        ScriptAnswer(className, member, _ => throw new JavaException(javaExceptionClass, message));

    public void ClearScripts()
    {
        lock (_lock)
        {
            _scripts.Clear();
        }
    }

    public void FindClass(string className) => Run("findclass", className, string.Empty, [], () =>
    {
        // Called only for its ClassNotFoundException when the class is undefined; scripts play no
        // part here.
        Class(className);
        return null;
    });

    /// <summary>
    /// The class is looked up only when no script answers, so a scripted member works even on a
    /// class that was never defined.
    /// </summary>
    public object? CallStatic(string className, string method, object?[] args) =>
        Run("static", className, method, args, () => Scripted(className, method, args, out var v) ? v : Class(className).InvokeStatic(method, args));

    public object? GetStatic(string className, string field) =>
        Run("getstatic", className, field, [], () => Scripted(className, field, [], out var v) ? v : Class(className).ReadStatic(field));

    /// <summary>
    /// Construction goes straight to the class without asking for a script. An undefined class
    /// fails with ClassNotFoundException, and a class with no Constructor with NoSuchMethodError.
    /// </summary>
    public object NewObject(string className, object?[] args) =>
        Run("new", className, "<init>", args, () =>
        {
            var type = Class(className);
            var peer = type.Constructor ?? throw new JavaException("java.lang.NoSuchMethodError", className.Replace('/', '.') + ".<init>");
            return peer(args);
        })!;

    public object? Call(JavaObject target, string method, object?[] args)
    {
        // Checked before Run, so a null target reaches the caller as ArgumentNullException and
        // leaves no trace entry.
        ArgumentNullException.ThrowIfNull(target);
        return Run("call", target.ClassName, method, args, () => Scripted(target.ClassName, method, args, out var v) ? v : Class(target.ClassName).Invoke(target, method, args));
    }

    public object? Get(JavaObject target, string field)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Run("get", target.ClassName, field, [], () => Scripted(target.ClassName, field, [], out var v) ? v : Class(target.ClassName).Read(target, field));
    }

    /// <summary>
    /// Bypasses Run because there is no body to execute; the thread id comes from the caller, not
    /// from the current thread.
    /// </summary>
    public void ThreadAttachmentChanged(int managedThreadId, bool attached) =>
        Record(new JavaCallRecord(attached ? "attach" : "detach", string.Empty, string.Empty, [], managedThreadId, null));

    /// <summary>
    /// "com.a.B" and "x" give "com/a/B#x", the same as for "com/a/B", so scripts match whichever
    /// form a call uses.
    /// </summary>
    private static string Key(string className, string member) => className.Replace('.', '/') + "#" + member;

    private bool Scripted(string className, string member, object?[] args, out object? value)
    {
        Func<object?[], object?>? script;
        // Only the lookup is locked; the script itself runs after the lock is released.
        lock (_lock)
        {
            _scripts.TryGetValue(Key(className, member), out script);
        }

        value = script?.Invoke(args);
        // The result tells whether a script exists, not whether it gave a value: a script that
        // answers null still keeps the class from being asked.
        return script is not null;
    }

    private SimulatedJavaClass Class(string className)
    {
        lock (_lock)
        {
            return _classes.TryGetValue(className, out var c) ? c : throw new JavaException("java.lang.ClassNotFoundException", className.Replace('/', '.'));
        }
    }

    private object? Run(string kind, string className, string member, object?[] args, Func<object?> body)
    {
        try
        {
            var result = body();
            // Recorded after the body has finished, so a call made from inside a member appears in
            // the trace before the call that contains it.
            Record(new JavaCallRecord(kind, className, member, args, Environment.CurrentManagedThreadId, null));
            return result;
        }
        catch (JavaException e)
        {
            // Already a Java failure: it is recorded and rethrown unchanged, so scripted exception
            // classes reach the caller as they were set.
            Record(new JavaCallRecord(kind, className, member, args, Environment.CurrentManagedThreadId, e.Message));
            throw;
        }
#pragma warning disable CA1031 // Anything else thrown by a simulated member reaches the caller as a Java failure.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Record(new JavaCallRecord(kind, className, member, args, Environment.CurrentManagedThreadId, e.Message));
            // Only the message is carried over; the .NET exception's type and stack are not passed
            // on.
            throw new JavaException("java.lang.RuntimeException", e.Message);
        }
    }

    private void Record(JavaCallRecord record)
    {
        lock (_lock)
        {
            _trace.Add(record);
        }

        // Logging happens outside the lock, so slow console output does not block other threads'
        // calls.
        if (DeviceSimulator.TraceToConsole)
        {
            EngineLog.Log("[java] " + record.Kind + " " + record.ClassName + (record.Member.Length > 0 ? "." + record.Member : string.Empty) + (record.Failure is null ? string.Empty : " failed: " + record.Failure));
        }
    }
}
