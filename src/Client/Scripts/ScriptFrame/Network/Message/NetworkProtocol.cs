/*
 * Selects the transport in NetworkService.init; on a fresh service, KCP or TCP makes Create return
 * null.
 */
namespace zmhotfix.ScriptFrame.Network.Message;

public enum NetworkProtocol
{
    KCP = 0,
    TCP = 1,
    WebSocket = 2,
}
