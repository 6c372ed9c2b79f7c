using System.Net.WebSockets;
using ZORuvav;

namespace zmhotfix.ScriptFrame.Network.Message.WebSocket;

/// <summary>
/// A WebSocket client connection. Whole binary messages go out one at a time in queue order; whole messages
/// come in through a buffer that grows from 5120 bytes up to 65,536. A longer message is read to its end
/// without being kept, then refused with a close 1009. Main thread only: every asynchronous step resumes on
/// the main thread's synchronisation context.
/// </summary>
public class WChannel : AChannel
{
    /// <summary>First size of the receive buffer, in bytes.</summary>
    internal const int InitialBufferSize = 5120;

    /// <summary>Messages of this many bytes or more are refused; the buffer never grows beyond it.</summary>
    internal const int MaxMessageSize = 65536;

    private readonly ClientWebSocket _webSocket;
    private readonly Queue<byte[]> _queue = new();
    private CancellationTokenSource? _cancellationTokenSource = new();
    private bool _isSending;
    private bool _isConnected;

    public WChannel(ClientWebSocket _webSocket, AService service)
        : base(service, ChannelType.Connect)
    {
        ArgumentNullException.ThrowIfNull(_webSocket);
        this._webSocket = _webSocket;
    }

    /// <summary>Current size of the receive buffer, in bytes; 0 before the receive loop starts.</summary>
    internal int ReceiveBufferSize { get; private set; }

    /// <summary>Queues the array itself (not a copy) and, when connected, starts sending.</summary>
    public override void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _queue.Enqueue(data);
        if (_isConnected)
        {
            _ = StartSend();
        }
        else
        {
            GameLanch.LogWarning("[ws]WChannel send but not connected " + this);
        }
    }

    /// <summary>Queues a copy of the stream's bytes and, when connected, starts sending.</summary>
    public override void Send(MemoryStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _queue.Enqueue(stream.ToArray());
        if (_isConnected)
        {
            _ = StartSend();
        }
        else
        {
            GameLanch.LogWarning("[ws]WChannel send but not connected MemoryStream  " + this);
        }
    }

    /// <summary>Tells the connected callbacks, then starts the receive and send loops; refused before the connection is made.</summary>
    public override void Start()
    {
        GameLanch.LogWarning("[ws]WChannel Start " + this);
        if (!_isConnected)
        {
            GameLanch.LogError("[ws]WChannel Start not connected!!!!! " + this);
            return;
        }

        OnConnected();
        _ = StartRecv();
        _ = StartSend();
    }

    /// <summary>Connects, then starts the channel. A failure, also of a connected callback, reports 103004.</summary>
    public async Task ConnectAsync(string url)
    {
        GameLanch.LogWarning("[ws]WChannel ConnectAsync " + this);

        // Note: the outcome must come after the caller's Create has returned and hooked its error callback,
        // even for an address that fails at once.
        await Task.Yield();
        if (IsDisposed)
        {
            return;
        }

        try
        {
            await _webSocket.ConnectAsync(new Uri(url), _cancellationTokenSource!.Token);
            _isConnected = true;
            GameLanch.LogWarning("[ws]WChannel connect success " + this);
            Start();
        }
#pragma warning disable CA1031 // Every failure of the attempt is the connect error.
        catch (Exception e)
#pragma warning restore CA1031
        {
            if (IsDisposed)
            {
                return;
            }

            GameLanch.LogError("[ws]" + e.Message + "@" + this);
            OnError(ErrorCode.ERR_WebsocketConnectError);
        }
    }

    /// <summary>The receive loop: each whole message goes to the read callbacks; a close or a failure ends it.</summary>
    public async Task StartRecv()
    {
        GameLanch.LogWarning("[ws]WChannel StartRecv @" + this);
        byte[] buffer = new byte[InitialBufferSize];
        ReceiveBufferSize = buffer.Length;
        var stream = new MemoryStream(buffer, 0, buffer.Length, true, true);
        int count = 0;
        long total = 0;
        try
        {
            while (_cancellationTokenSource is { } source)
            {
                // Past the limit the message is refused anyway: the rest is read over the full buffer and only counted.
                bool draining = count >= MaxMessageSize;
                ValueWebSocketReceiveResult result = await _webSocket.ReceiveAsync(draining ? buffer.AsMemory() : buffer.AsMemory(count), source.Token);
                if (IsDisposed)
                {
                    return;
                }

                total += result.Count;
                if (!draining)
                {
                    count += result.Count;
                    if (count == buffer.Length && buffer.Length < MaxMessageSize)
                    {
                        byte[] larger = new byte[Math.Min(count * 2, MaxMessageSize)];
                        buffer.AsSpan(0, count).CopyTo(larger);
                        buffer = larger;
                        ReceiveBufferSize = buffer.Length;
                        stream = new MemoryStream(buffer, 0, buffer.Length, true, true);
                    }
                }

                if (!result.EndOfMessage)
                {
                    continue;
                }

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    OnError(ErrorCode.ERR_WebsocketPeerReset);
                    return;
                }

                if (total >= MaxMessageSize)
                {
                    await _webSocket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too big: " + total, source.Token);
                    OnError(ErrorCode.ERR_WebsocketMessageTooBig);
                    return;
                }

                stream.SetLength(count);
                OnRead(stream);
                stream.SetLength(buffer.Length);
                count = 0;
                total = 0;
            }
        }
#pragma warning disable CA1031 // Any failure ends the loop with the receive error.
        catch (Exception e)
#pragma warning restore CA1031
        {
            if (!IsDisposed)
            {
                GameLanch.LogError("[ws]WChannel StartRecv ERROR : " + e);
                OnError(ErrorCode.ERR_WebsocketRecvError);
            }
        }
    }

    /// <summary>The send loop: one queued array at a time as one binary message. A failed send stops it for good.</summary>
    public async Task StartSend()
    {
        if (IsDisposed || _isSending)
        {
            return;
        }

        _isSending = true;
        try
        {
            while (_cancellationTokenSource is { } source)
            {
                if (_queue.Count == 0)
                {
                    _isSending = false;
                    return;
                }

                byte[] data = _queue.Dequeue();
                try
                {
                    await _webSocket.SendAsync(data, WebSocketMessageType.Binary, true, source.Token);
                }
#pragma warning disable CA1031 // A failed send is the send error; later sends only queue.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    if (!IsDisposed)
                    {
                        GameLanch.LogError("[ws]WChannel SendAsync ERROR : " + e);
                        OnError(ErrorCode.ERR_WebsocketSendError);
                    }

                    return;
                }

                if (IsDisposed)
                {
                    return;
                }
            }
        }
#pragma warning disable CA1031 // The loop must not fault an unobserved task.
        catch (Exception e)
#pragma warning restore CA1031
        {
            GameLanch.LogError("[ws]WChannel StartSend ERROR : " + e);
        }
    }

    /// <summary>Once only: leaves the service, ends pending steps and disposes the client.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        base.Dispose();
        CancellationTokenSource? source = _cancellationTokenSource;
        _cancellationTokenSource = null;
        source?.Cancel();
        source?.Dispose();
        _webSocket.Dispose();
    }
}
