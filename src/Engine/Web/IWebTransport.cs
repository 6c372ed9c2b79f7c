namespace Engine;

/// <summary>
/// Sends web requests over the network. Called off the main thread. A transport failure (connection,
/// certificate, protocol) is reported by throwing; cancellation through the token must be honoured.
/// </summary>
public interface IWebTransport
{
    Task<WebTransportResponse> SendAsync(WebTransportRequest request, CancellationToken cancellationToken);
}
