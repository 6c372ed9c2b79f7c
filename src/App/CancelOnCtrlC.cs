namespace App;

/// <summary>Turns Ctrl+C into a normal stop of the frame loop for as long as it lives.</summary>
internal sealed class CancelOnCtrlC : IDisposable
{
    private readonly Action? _onCancel;
    private volatile bool _requested;

    public CancelOnCtrlC(Action? onCancel = null)
    {
        _onCancel = onCancel;
        Console.CancelKeyPress += OnCancel;
    }

    public bool Requested => _requested;

    public void Dispose() => Console.CancelKeyPress -= OnCancel;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _requested = true;
        _onCancel?.Invoke();
    }
}
