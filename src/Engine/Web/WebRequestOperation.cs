namespace Engine;

/// <summary>
/// The running send of a <see cref="WebRequest"/>. Routines may yield it. It completes on the main
/// thread, in the frame loop's poll, after the network work (on a worker thread) has finished.
/// </summary>
public sealed class WebRequestOperation : AsyncOperation
{
    private static readonly List<WebRequestOperation> s_inFlight = [];

    internal WebRequestOperation(WebRequest request)
    {
        WebRequest = request;
        lock (s_inFlight)
        {
            s_inFlight.Add(this);
        }
    }

    /// <summary>The request being sent.</summary>
    public WebRequest WebRequest { get; }

    /// <summary>Polls every unfinished operation once; the frame loop calls this on the main thread.</summary>
    internal static void PollAll()
    {
        WebRequestOperation[] pending;
        lock (s_inFlight)
        {
            pending = s_inFlight.ToArray();
        }

        foreach (var operation in pending)
        {
            operation.Poll();
        }
    }

    protected internal override void Poll()
    {
        if (IsDone || !WebRequest.TryFinish())
        {
            return;
        }

        lock (s_inFlight)
        {
            s_inFlight.Remove(this);
        }

        Complete();
    }
}
