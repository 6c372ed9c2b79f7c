using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM (a logout, a process manager) into a normal stop of the frame loop
/// for as long as it lives, so the run still ends with its dump, quit hooks and saved prefs.
/// </summary>
internal sealed class StopOnSignal : IDisposable
{
    private readonly Action? _onStop;
    private readonly PosixSignalRegistration? _terminate;
    private volatile bool _requested;

    public StopOnSignal(Action? onStop = null)
    {
        _onStop = onStop;
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
        {
            _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        }
    }

    /// <summary>True once a stop signal came. Any thread.</summary>
    public bool Requested => _requested;

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _terminate?.Dispose();
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Stop();
    }

    private void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        Stop();
    }

    private void Stop()
    {
        _requested = true;
        _onStop?.Invoke();
    }
}
