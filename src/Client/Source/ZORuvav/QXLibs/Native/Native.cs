using Engine;
using Engine.Java;

namespace ZORuvav;

/// <summary>
/// Calls into the framework's Java utility class. Any thread: a call off the main thread attaches the
/// thread to the Java virtual machine for the call and detaches it afterwards. A failed Java call, or a
/// platform without Java, passes to the caller as a <see cref="JavaException"/>.
/// </summary>
public static class Native
{
    static Native() => ProcessState.Register(static () => ms_java_class = null);

    private const string UtilClassName = "com/quorine/zoruvav/utils/ZORuvavUtil";

    // Made on first use without a lock: making it twice is harmless.
#pragma warning disable IDE1006 // A name the system gives.
    private static JavaClass? ms_java_class;
#pragma warning restore IDE1006

    /// <summary>The handle to the utility class, made on first use.</summary>
    /// <exception cref="JavaException">No Java, the thread is not attached, or the class is missing.</exception>
    public static JavaClass java_class => ms_java_class ??= new JavaClass(UtilClassName);

    /// <summary>The process's total proportional memory figure.</summary>
    public static int GetTotalPssMemory() => JNICall(() => java_class.CallStatic<int>("GetTotalPssMemory"));

    /// <summary>The other (remaining) part of the proportional memory figure.</summary>
    public static int GetOtherPssMemory() => JNICall(() => java_class.CallStatic<int>("GetOtherPssMemory"));

    /// <summary>The native-heap part of the proportional memory figure.</summary>
    public static int GetNativePssMemory() => JNICall(() => java_class.CallStatic<int>("GetNativePssMemory"));

    /// <summary>Free space of the storage holding <paramref name="path"/>.</summary>
    public static long GetAvailableSize(string path) => JNICall(() => java_class.CallStatic<long>("GetAvailableSize", path));

    /// <summary>Total space of the storage holding <paramref name="path"/>.</summary>
    public static long GetTotalSize(string path) => JNICall(() => java_class.CallStatic<long>("GetTotalSize", path));

    /// <summary>Relaunches the application; the current process ends.</summary>
    public static void RestartApplication() => JNICall(() => java_class.CallStatic("RestartApplication"));

    /// <summary>Offers the platform's share sheet for the file at <paramref name="filePath"/>.</summary>
    public static void SendShareFile(string filePath) => JNICall(() => java_class.CallStatic("ShareFile", filePath));

    /// <summary>Attaches the calling thread to the Java virtual machine unless it is the main thread.</summary>
    /// <exception cref="JavaException">There is no Java virtual machine.</exception>
    public static void JNIAttachThread()
    {
        if (!QXApplication.IsMainThread())
        {
            JavaVM.AttachCurrentThread();
        }
    }

    /// <summary>Detaches the calling thread unless it is the main thread.</summary>
    public static void JNIDetachThread()
    {
        if (!QXApplication.IsMainThread())
        {
            JavaVM.DetachCurrentThread();
        }
    }

    /// <summary>Runs <paramref name="callback"/> attached (off the main thread); detaches also when it throws.</summary>
    public static void JNICall(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        JNIAttachThread();
        try
        {
            callback();
        }
        finally
        {
            JNIDetachThread();
        }
    }

    /// <summary>As <see cref="JNICall(Action)"/> around a function; returns its result.</summary>
    public static T JNICall<T>(Func<T> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        JNIAttachThread();
        try
        {
            return function();
        }
        finally
        {
            JNIDetachThread();
        }
    }
}
