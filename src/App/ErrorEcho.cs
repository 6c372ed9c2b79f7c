using Engine;

namespace App;

/// <summary>
/// While the console echo is off, still writes errors, exceptions and failed asserts to the error stream,
/// so a failing run shows why. Lives for one run.
/// </summary>
internal sealed class ErrorEcho : IDisposable
{
    private readonly TextWriter _error;

    public ErrorEcho(TextWriter error)
    {
        _error = error;
        EngineLog.MessageReceived += OnMessage;
    }

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string text, string stackTrace, LogType type)
    {
        string? prefix = type switch
        {
            LogType.Error => "[Error] ",
            LogType.Exception => "[Exception] ",
            LogType.Assert => "[Assert] ",
            _ => null,
        };
        if (prefix is null)
        {
            return;
        }

        lock (_error)
        {
            _error.WriteLine(prefix + text);
            if (type is LogType.Exception && stackTrace.Length > 0)
            {
                _error.WriteLine(stackTrace);
            }
        }
    }
}
