namespace Engine.Java;

/// <summary>
/// The registry of the Java runtime. Without a registered runtime (the desktop) every call fails with a
/// <see cref="JavaException"/>, as on a machine without Java.
/// </summary>
public static class JavaRuntime
{
    /// <summary>The engine's Android player class; its static object field "currentActivity" is the activity.</summary>
    public const string PlayerClassName = "org.morvane.engine.MorvanePlayer";

    /// <summary>Name of the player class's static field that holds the activity.</summary>
    public const string CurrentActivityField = "currentActivity";

    private static volatile IJavaRuntime? s_current;

    /// <summary>The registered runtime, or null.</summary>
    public static IJavaRuntime? Current => s_current;

    public static bool IsAvailable => s_current is not null;

    /// <summary>
    /// Makes <paramref name="runtime"/> the one all calls go to. The calling thread becomes the main
    /// thread, which needs no attaching.
    /// </summary>
    public static void Register(IJavaRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        JavaVM.SetMainThread(Environment.CurrentManagedThreadId);
        s_current = runtime;
    }

    /// <summary>Removes the runtime; later calls fail again.</summary>
    public static void Unregister() => s_current = null;

    /// <summary>The runtime for a call from the current thread.</summary>
    /// <exception cref="JavaException">No runtime, or the thread is not attached.</exception>
    internal static IJavaRuntime Require()
    {
        var runtime = s_current ?? throw new JavaException("no Java virtual machine on this platform (" + Application.Platform + ")");
        if (!JavaVM.IsCurrentThreadAttached)
        {
            throw new JavaException("thread " + Environment.CurrentManagedThreadId + " is not attached to the Java virtual machine; call JavaVM.AttachCurrentThread() first");
        }

        return runtime;
    }

    internal static string Normalize(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        return className.Replace('.', '/');
    }

    internal static T? ConvertResult<T>(object? value, string what)
    {
        if (value is null)
        {
            if (default(T) is null)
            {
                return default;
            }

            throw new JavaException("java.lang.NullPointerException", what + " answered null for " + typeof(T).Name);
        }

        if (value is T typed)
        {
            return typed;
        }

        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (value is IConvertible && (target.IsPrimitive || target == typeof(string)))
        {
            try
            {
                return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
            {
                throw new JavaException("java.lang.ClassCastException", what + " answered " + value.GetType().Name + ", not " + typeof(T).Name);
            }
        }

        throw new JavaException("java.lang.ClassCastException", what + " answered " + value.GetType().Name + ", not " + typeof(T).Name);
    }
}
