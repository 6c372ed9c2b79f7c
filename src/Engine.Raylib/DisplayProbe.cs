using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that a window can be made before Raylib tries: a failed window start inside Raylib ends the
/// process instead of reporting an error. The probe's display connection stays open until disposed, which
/// the caller does once the window holds its own: an X server started without -noreset (xvfb-run's) resets
/// when its last client leaves, and a window opened during that reset fails inside Raylib.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private readonly IntPtr _x11;
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private IntPtr _display;

    private DisplayProbe(IntPtr x11, delegate* unmanaged<IntPtr, int> close, IntPtr display)
    {
        _x11 = x11;
        _close = close;
        _display = display;
    }

    /// <summary>Connects to the display, held until disposed.</summary>
    /// <exception cref="InvalidOperationException">No window can be made; the message says why.</exception>
    public static DisplayProbe Connect()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayProbe(IntPtr.Zero, null, IntPtr.Zero);
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
        {
            throw Problem("OpenGL (libGL.so.1) is not installed.");
        }

        NativeLibrary.Free(gl);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw Problem("No X display: DISPLAY is not set (run under xvfb-run, or use --headless).");
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            throw Problem("The X client library (libX11.so.6) is not installed.");
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            NativeLibrary.Free(x11);
            throw Problem("The X client library lacks XOpenDisplay.");
        }

        IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            throw Problem("Cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY") + ".");
        }

        return new DisplayProbe(x11, (delegate* unmanaged<IntPtr, int>)close, display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
        {
            return;
        }

        _ = _close(_display);
        _display = IntPtr.Zero;
        NativeLibrary.Free(_x11);
    }

    private static InvalidOperationException Problem(string reason) => new("Could not open a window: " + reason);
}
