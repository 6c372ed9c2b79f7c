/*
 * Answers real HTTP requests on the loopback interface so that web tests need no outside network.
 * The constructor starts listening and launches the accept loop, which serves each connection in
 * its own task: optional TLS handshake, one request read and recorded, handler called, answer
 * written, connection closed. One cancellation token ends both the loop and the connections left
 * waiting by a null answer. Tests inspect Received and HandshakeFailures to see what arrived.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>What the loopback server received.</summary>
internal sealed record ReceivedRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

/// <summary>A raw answer; a null answer from the handler leaves the client waiting until the server stops.</summary>
internal sealed record CannedResponse(int Status, string Reason, byte[] Body, params (string Name, string Value)[] Headers)
{
    /// <summary>No "Content-Length": the body ends when the connection closes.</summary>
    public bool Unannounced { get; init; }
}

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 (plain, or TLS with the given certificate).</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side. BaseUrl
    /// reads the chosen number back from the listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, CannedResponse?> _handler;
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public LoopbackServer(Func<ReceivedRequest, CannedResponse?> handler, X509Certificate2? certificate = null)
    {
        _handler = handler;
        _certificate = certificate;
        _listener.Start();
        // The loop runs at once up to its first await, so the listener has to be started and the
        // fields set before this call.
        _accepting = AcceptAsync();
    }

    public List<ReceivedRequest> Received { get; } = [];

    public List<Exception> HandshakeFailures { get; } = [];

    public string BaseUrl => (_certificate is null ? "http" : "https") + "://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases the pending accept and the waiting connections. The loop then
        // ends with one of the exceptions caught below, which is the normal way out. The token
        // source is disposed last because the loop still uses it until then.
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so the loop can take the next client while this one is still being
            // served or kept waiting.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            Stream stream = client.GetStream();
            try
            {
                if (_certificate is not null)
                {
                    var ssl = new SslStream(stream);
                    stream = ssl;
                    try
                    {
                        await ssl.AuthenticateAsServerAsync(_certificate);
                    }
                    catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
                    {
                        // Connections run concurrently, so additions lock the list. A failed
                        // handshake, for instance when the client rejects the certificate, is
                        // noted here and ends the connection before any request reaches Received.
                        lock (HandshakeFailures)
                        {
                            HandshakeFailures.Add(e);
                        }

                        return;
                    }
                }

                var request = await ReadRequestAsync(stream);
                lock (Received)
                {
                    Received.Add(request);
                }

                var response = _handler(request);
                if (response is null)
                {
                    // Ends only through cancellation, whose exception is caught below; leaving the
                    // using block then closes the connection.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(response.Status).Append(' ').Append(response.Reason).Append("\r\n");
                if (!response.Unannounced)
                {
                    head.Append("Content-Length: ").Append(response.Body.Length).Append("\r\n");
                }

                // Each connection carries one request. Closing it also marks the end of a body
                // sent without a length.
                head.Append("Connection: close\r\n");
                foreach (var (name, value) in response.Headers)
                {
                    head.Append(name).Append(": ").Append(value).Append("\r\n");
                }

                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                await stream.WriteAsync(response.Body);
                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<ReceivedRequest> ReadRequestAsync(Stream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads single bytes up to the blank line that ends the head, so no byte of the body is
        // consumed early. A read of 0 bytes means the client closed the connection.
        while (buffer.Count < 4 || !(buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("closed before the request head ended");
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon]] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length the body is empty. If the client sends fewer bytes than
        // announced, ReadExactlyAsync throws an EndOfStreamException, which is an IOException and
        // so is caught in ServeAsync; the request is then not recorded.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length, System.Globalization.CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(first[0], first[1], headers, body);
    }
}
