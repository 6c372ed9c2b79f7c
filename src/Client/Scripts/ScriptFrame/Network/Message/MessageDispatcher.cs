namespace zmhotfix.ScriptFrame.Network.Message;

/// <summary>A received message: session id, opcode (0 for WebSocket messages) and the message's bytes.</summary>
public delegate void MsgCallBack(long sessionId, ushort opcode, object message);

/// <summary>A session's connection is made.</summary>
public delegate void OnConnected(long sessionId);

/// <summary>Hands messages and connections to the owner's two callbacks by session id.</summary>
public class MessageDispatcher : IMessageDispatcher
{
    public MsgCallBack? msgCallBack { get; set; }

    public OnConnected? connectedCallBack { get; set; }

    public void Dispatch(Session session, ushort opcode, object message)
    {
        ArgumentNullException.ThrowIfNull(session);
        msgCallBack?.Invoke(session.Id, opcode, message);
    }

    public void onConnected(Session session)
    {
        ArgumentNullException.ThrowIfNull(session);
        connectedCallBack?.Invoke(session.Id);
    }
}
