using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open, open, explorer). The process is started
/// directly, never through a shell, with the address as one argument.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            EngineLog.Warning("OpenUrl: cannot start " + program + ": " + e.Message);
        }
    }
}
