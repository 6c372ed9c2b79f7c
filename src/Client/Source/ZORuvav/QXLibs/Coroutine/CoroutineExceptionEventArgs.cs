namespace ZORuvav;

/// <summary>Carries an exception raised by a routine.</summary>
public class CoroutineExceptionEventArgs(Exception exception) : EventArgs
{
    public Exception Exception { get; } = exception;
}
