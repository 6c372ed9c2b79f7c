namespace Engine.Java;

/// <summary>
/// Thread attachment. The main thread is always attached; any other thread must attach before calling
/// Java and should detach when done (a call from an unattached thread fails).
/// </summary>
public static class JavaVM
{
    [ThreadStatic]
#pragma warning disable IDE1006 // Thread-static: t_ prefix.
    private static bool t_attached;
#pragma warning restore IDE1006
    private static int s_mainThreadId = -1;

    /// <summary>True on the main thread and on attached threads.</summary>
    public static bool IsCurrentThreadAttached => t_attached || Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Attaches the calling thread; harmless when already attached.</summary>
    /// <exception cref="JavaException">There is no Java virtual machine.</exception>
    public static void AttachCurrentThread()
    {
        var runtime = JavaRuntime.Current ?? throw new JavaException("no Java virtual machine on this platform (" + Application.Platform + ")");
        if (IsCurrentThreadAttached)
        {
            return;
        }

        t_attached = true;
        runtime.ThreadAttachmentChanged(Environment.CurrentManagedThreadId, true);
    }

    /// <summary>Detaches the calling thread; does nothing on the main thread or when not attached.</summary>
    public static void DetachCurrentThread()
    {
        if (!t_attached)
        {
            return;
        }

        t_attached = false;
        JavaRuntime.Current?.ThreadAttachmentChanged(Environment.CurrentManagedThreadId, false);
    }

    internal static void SetMainThread(int managedThreadId) => s_mainThreadId = managedThreadId;
}
