/*
 * Takes a session's incoming messages and its connected notice.
 */
namespace zmhotfix.ScriptFrame.Network.Message;

public interface IMessageDispatcher
{
    void Dispatch(Session session, ushort opcode, object message);

    /// <summary>
    /// An exception thrown here reaches WChannel.ConnectAsync, which reports 103004.
    /// </summary>
    void onConnected(Session session);
}
