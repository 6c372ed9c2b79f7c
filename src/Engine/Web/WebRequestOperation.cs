namespace Engine;

/// <summary>
/// The running send of a <see cref="WebRequest"/>. Routines may yield it. It completes on the main
/// thread, in the frame loop's poll of operations, after the network work (on a worker thread) has finished.
/// </summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request)
    {
        WebRequest = request;
    }

    /// <summary>The request being sent.</summary>
    public WebRequest WebRequest { get; }

    internal override Task? LocalWork => WebRequest.Sending;

    internal override bool IsNetworkWork => WebRequest.IsNetworkSend;

    // A little past the request's own time-out, which ends the send itself.
    internal override TimeSpan? NetworkWorkLimit => WebRequest.Timeout > 0 ? TimeSpan.FromSeconds(WebRequest.Timeout + 2) : null;

    protected internal override void Poll()
    {
        if (!IsDone && WebRequest.TryFinish())
        {
            Complete();
        }
    }
}
