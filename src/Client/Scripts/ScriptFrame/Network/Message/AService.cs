using System.Net;
using ZORuvav;

namespace zmhotfix.ScriptFrame.Network.Message;

/// <summary>A transport: makes channels and keeps them by id. Main thread only.</summary>
public abstract class AService : QXObject
{
    public event Action<AChannel>? AcceptCallback;

    public abstract AChannel? GetChannel(long id);

    public abstract AChannel ConnectChannel(IPEndPoint ipEndPoint);

    public abstract AChannel ConnectChannel(string address);

    public abstract void Remove(long channelId);

    /// <summary>A per-tick step; nothing calls it.</summary>
    public abstract void OnFrame();

    public void OnAccept(AChannel channel) => AcceptCallback?.Invoke(channel);
}
