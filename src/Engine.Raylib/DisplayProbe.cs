using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that a window can be made before Raylib tries: a failed window start inside Raylib ends the
/// process instead of reporting an error.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a window can be tried, else the reason it cannot.</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
        {
            return "OpenGL (libGL.so.1) is not installed.";
        }

        NativeLibrary.Free(gl);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "No X display: DISPLAY is not set (run under xvfb-run, or use --headless).";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return "The X client library (libX11.so.6) is not installed.";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            {
                return "The X client library lacks XOpenDisplay.";
            }

            IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return "Cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY") + ".";
            }

            _ = ((delegate* unmanaged<IntPtr, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
