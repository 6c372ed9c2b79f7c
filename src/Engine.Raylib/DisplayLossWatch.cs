using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Catches the loss of the X display under an open window (a killed X server, a closed session). The X
/// client library ends the process by itself on such a loss; its I/O error hook is the last point where
/// the run can still end properly. The process then exits with code 1 from inside the hook, as the
/// library cannot go on without its display.
/// </summary>
internal static unsafe class DisplayLossWatch
{
    private const int ExitCode = 1;
    private static IntPtr s_x11;
    private static Action? s_onLost;
    private static int s_fired;

    /// <summary>Installs the hook (once per process; a later call replaces the action). Frame thread, after the window opened.</summary>
    public static void Install(Action onLost)
    {
        s_onLost = onLost;
        if (!OperatingSystem.IsLinux() || s_x11 != IntPtr.Zero)
        {
            return;
        }

        // Note: the handle is never freed; the hook lives inside the library for the rest of the process.
        if (!NativeLibrary.TryLoad("libX11.so.6", out s_x11) || !NativeLibrary.TryGetExport(s_x11, "XSetIOErrorHandler", out IntPtr set))
        {
            return;
        }

        _ = ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)set)(&OnIoError);
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(IntPtr display)
    {
        if (Interlocked.Exchange(ref s_fired, 1) == 0)
        {
            try
            {
                s_onLost?.Invoke();
            }
#pragma warning disable CA1031 // Nothing may leave a native hook; the exit below must still happen.
            catch (Exception e)
#pragma warning restore CA1031
            {
                EngineLog.Exception(e);
            }
        }

        Environment.Exit(ExitCode);
        return 0;
    }
}
