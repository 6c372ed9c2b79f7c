using System.Net;
using ZORuvav;

namespace zmhotfix.ScriptFrame.Network.Message;

/// <summary>One conversation over a channel: hands each whole message to the dispatcher as bytes with opcode 0. Main thread only.</summary>
public class Session : QXObject
{
    private AChannel? _channel;

    public IMessageDispatcher? messageDispatcher { get; set; }

    /// <summary>Reply callbacks by RPC id; answered with an error when the session is disposed.</summary>
    public Dictionary<int, Action<IResponse>> requestCallback { get; } = [];

    public AChannel? Channel => _channel;

    public int Error
    {
        get => _channel?.Error ?? 0;
        set
        {
            if (_channel is not null)
            {
                _channel.Error = value;
            }
        }
    }

    public ChannelType ChannelType => _channel?.ChannelType ?? ChannelType.Connect;

    public IPEndPoint? RemoteAddress => _channel?.RemoteAddress;

    /// <summary>Keeps the channel and hooks its error, read and connected callbacks.</summary>
    public void OnCreated(AChannel aChannel)
    {
        ArgumentNullException.ThrowIfNull(aChannel);
        GameLanch.LogWarning("[ws]Session Awake " + this);
        _channel = aChannel;
        requestCallback.Clear();
        _channel.ErrorCallback += (c, code) => GameLanch.Log("[ws]Session ErrorCallback Session:" + this + " Channel:" + c + " code:" + code);
        _channel.ReadCallback += OnRead;
        _channel.ConnectedCallback += OnConnected;
    }

    public void Start()
    {
        GameLanch.LogWarning("[ws]Session Start " + this);
        _channel?.Start();
    }

    public void OnConnected()
    {
        GameLanch.LogWarning("[ws]Session OnConnected " + this);
        messageDispatcher?.onConnected(this);
    }

    /// <summary>Dispatches the message; a handler's failure is logged and goes no further.</summary>
    public void OnRead(MemoryStream stream)
    {
        try
        {
            Run(stream);
        }
#pragma warning disable CA1031 // The receive loop goes on after a handler's failure.
        catch (Exception e)
#pragma warning restore CA1031
        {
            GameLanch.LogError("[ws]Session OnRead ERROR : " + e);
        }
    }

    public void Run(MemoryStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (messageDispatcher is null)
        {
            GameLanch.Log("[ws][Session]receive a msg, but MessageDispatcher is null." + this);
            return;
        }

        byte[] message = stream.GetBuffer().AsSpan(0, (int)stream.Length).ToArray();
        messageDispatcher.Dispatch(this, 0, message);
    }

    public void Send(byte[] bytes) => _channel?.Send(bytes);

    public void Send(MemoryStream stream) => _channel?.Send(stream);

    public void Send(IMessage message) => _ = message;

    public void Send(ushort opcode, object message) => _ = (opcode, message);

    public void AddErrorCallback(Action<AChannel, int> callback)
    {
        if (_channel is not null)
        {
            _channel.ErrorCallback += callback;
        }
    }

    /// <summary>Does nothing on a live session.</summary>
    /// <exception cref="InvalidOperationException">The session is disposed.</exception>
    public void Reply(IResponse response)
    {
        _ = response;
        if (IsDisposed)
        {
            throw new InvalidOperationException("session已经被Dispose了");
        }
    }

    public void init()
    {
    }

    /// <summary>Once only: answers the waiting requests with the channel's error and disposes the channel. The session stays in its service's table.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        GameLanch.LogWarning("[ws]Session Dispose " + this);
        base.Dispose();
        int error = Error;
        foreach (Action<IResponse> reply in requestCallback.Values.ToArray())
        {
            reply(new ErrorResponse { Error = error });
        }

        _channel?.Dispose();
        requestCallback.Clear();
    }
}
