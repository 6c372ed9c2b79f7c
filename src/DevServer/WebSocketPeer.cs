using System.Net.WebSockets;

namespace DevServer;

/// <summary>
/// The server side of one WebSocket connection: what the client sent (whole messages, kept up to 1 MiB each
/// and counted beyond), how it closed, and sends and closes for tests. Thread-safe.
/// </summary>
public sealed class WebSocketPeer
{
    private const int MaxKeptMessage = 1024 * 1024;

    private readonly WebSocket _socket;
    private readonly bool _echo;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly Lock _lock = new();
    private readonly List<byte[]> _received = [];
    private readonly List<long> _lengths = [];
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly SemaphoreSlim _arrived = new(0);

    internal WebSocketPeer(WebSocket socket, bool echo)
    {
        _socket = socket;
        _echo = echo;
    }

    /// <summary>Whole messages received, in order (each cut at 1 MiB).</summary>
    public IReadOnlyList<byte[]> Received
    {
        get
        {
            lock (_lock)
            {
                return [.. _received];
            }
        }
    }

    /// <summary>The full length of each message received, in order.</summary>
    public IReadOnlyList<long> ReceivedLengths
    {
        get
        {
            lock (_lock)
            {
                return [.. _lengths];
            }
        }
    }

    /// <summary>The status of the client's close message; null until one came.</summary>
    public WebSocketCloseStatus? CloseStatus { get; private set; }

    /// <summary>The description of the client's close message; null until one came.</summary>
    public string? CloseDescription { get; private set; }

    /// <summary>Completes when the connection ends: the client closed, the server closed, or it broke.</summary>
    public Task Closed => _closed.Task;

    /// <summary>The <paramref name="index"/>-th message received (from 0), once it is in.</summary>
    public async Task<byte[]> WaitForMessageAsync(int index, CancellationToken cancellationToken = default)
    {
        while (true)
        {
            lock (_lock)
            {
                if (index < _received.Count)
                {
                    return _received[index];
                }
            }

            await _arrived.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Sends <paramref name="data"/> as one binary message split into <paramref name="fragments"/> frames; the last frame ends the message only when <paramref name="endOfMessage"/>.</summary>
    public async Task SendAsync(byte[] data, int fragments = 1, bool endOfMessage = true, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(fragments, 1);
        await _sendLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            int size = (data.Length + fragments - 1) / fragments;
            for (int i = 0; i < fragments; i++)
            {
                int start = Math.Min(i * size, data.Length);
                int end = Math.Min(start + size, data.Length);
                bool last = i == fragments - 1;
                await _socket.SendAsync(data.AsMemory(start, end - start), WebSocketMessageType.Binary, last && endOfMessage, cancellationToken).ConfigureAwait(false);
            }
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>Sends a close message and does not wait for the client's answer.</summary>
    public async Task CloseAsync(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string? description = null, CancellationToken cancellationToken = default)
    {
        await _sendLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await _socket.CloseOutputAsync(status, description, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    internal async Task RunAsync(CancellationToken cancellationToken)
    {
        byte[] buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        long length = 0;
        try
        {
            while (true)
            {
                ValueWebSocketReceiveResult result = await _socket.ReceiveAsync(buffer.AsMemory(), cancellationToken).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    CloseStatus = _socket.CloseStatus;
                    CloseDescription = _socket.CloseStatusDescription;
                    if (_socket.State == WebSocketState.CloseReceived)
                    {
                        await CloseAsync(WebSocketCloseStatus.NormalClosure, null, cancellationToken).ConfigureAwait(false);
                    }

                    return;
                }

                length += result.Count;
                int keep = (int)Math.Min(result.Count, Math.Max(0, MaxKeptMessage - message.Length));
                message.Write(buffer, 0, keep);
                if (!result.EndOfMessage)
                {
                    continue;
                }

                byte[] whole = message.ToArray();
                message.SetLength(0);
                lock (_lock)
                {
                    _received.Add(whole);
                    _lengths.Add(length);
                }

                length = 0;
                _arrived.Release();
                if (_echo)
                {
                    await SendAsync(whole, 1, true, cancellationToken).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The connection broke or the server stops: the peer is closed.
        }
        finally
        {
            _closed.TrySetResult();
        }
    }
}
