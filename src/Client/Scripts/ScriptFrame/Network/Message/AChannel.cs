using System.Net;
using ZORuvav;

namespace zmhotfix.ScriptFrame.Network.Message;

/// <summary>One connection of a transport with its error, read and connected callbacks. Main thread only.</summary>
public abstract class AChannel : QXObject
{
    protected AChannel(AService service, ChannelType channelType)
    {
        Service = service;
        ChannelType = channelType;
    }

    public event Action<AChannel, int>? ErrorCallback;

    /// <summary>Called with a stream whose length is the message's length; valid only during the call.</summary>
    public event Action<MemoryStream>? ReadCallback;

    public event Action? ConnectedCallback;

    public ChannelType ChannelType { get; }

    public AService? Service { get; }

    /// <summary>The last error code; 0 at start.</summary>
    public int Error { get; set; }

    public IPEndPoint? RemoteAddress { get; protected set; }

    public abstract void Start();

    public abstract void Send(MemoryStream stream);

    public abstract void Send(byte[] data);

    /// <summary>Records the code and tells the error callbacks, unless the channel is disposed.</summary>
    public void OnError(int e)
    {
        Error = e;
        if (!IsDisposed)
        {
            ErrorCallback?.Invoke(this, e);
        }
    }

    /// <summary>Once only: marks the channel disposed, then leaves its service.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Note: marked first, so the service's removal, which disposes the channel again, ends at once.
        base.Dispose();
        Service?.Remove(Id);
    }

    protected void OnRead(MemoryStream stream) => ReadCallback?.Invoke(stream);

    protected void OnConnected() => ConnectedCallback?.Invoke();
}
