using zmhotfix.ScriptFrame.Network.Message.WebSocket;
using ZORuvav;

namespace zmhotfix.ScriptFrame.Network.Message;

/// <summary>
/// The script layer's network entry: a transport, the sessions by id and the dispatcher every new session
/// reports to. Main thread only; the WebSocket steps resume on the main thread.
/// </summary>
public class NetworkService : QXObject
{
    private readonly Dictionary<long, Session> _sessions = [];

    public AService? Service { get; private set; }

    public IMessageDispatcher? MessageDispatcher { get; set; }

    /// <summary>WebSocket makes the transport; the other protocols leave the service without one.</summary>
    public void init(NetworkProtocol protocol)
    {
        if (protocol == NetworkProtocol.WebSocket)
        {
            Service = new WService();
        }
    }

    /// <summary>
    /// A new session whose channel connects to <paramref name="address"/>. The outcome of the attempt comes
    /// only after this call returns. Null, with an error line, when the service has no transport.
    /// </summary>
    public Session? Create(string address, Action<AChannel, int>? errorCallBack)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (Service is null)
        {
            GameLanch.LogError("[ws]NetworkService Create without a transport: " + address);
            return null;
        }

        AChannel channel = Service.ConnectChannel(address);
        if (errorCallBack is not null)
        {
            channel.ErrorCallback += errorCallBack;
        }

        var session = new Session { messageDispatcher = MessageDispatcher };
        session.OnCreated(channel);
        _sessions[session.Id] = session;
        return session;
    }

    public Session? Get(long id) => _sessions.GetValueOrDefault(id);

    public virtual void Remove(long id)
    {
        if (_sessions.Remove(id, out Session? session))
        {
            session.Dispose();
        }
    }

    public void Send(Session? session, byte[] data) => session?.Channel?.Send(data);

    public void Send(long sessionId, byte[] data) => Send(Get(sessionId), data);

    public void AddErrorCallback(long sessionId, Action<AChannel, int> callback) => Get(sessionId)?.AddErrorCallback(callback);

    /// <summary>Accept role: a session for an accepted channel, registered and started.</summary>
    public void OnAccept(AChannel channel)
    {
        var session = new Session { messageDispatcher = MessageDispatcher };
        session.OnCreated(channel);
        _sessions[session.Id] = session;
        session.Start();
    }

    /// <summary>Logs every call; the first disposes every session, then the transport.</summary>
    public override void Dispose()
    {
        GameLanch.Log("[ws] Dispose!!");
        if (IsDisposed)
        {
            return;
        }

        base.Dispose();
        foreach (Session session in _sessions.Values.ToArray())
        {
            session.Dispose();
        }

        Service?.Dispose();
    }
}
