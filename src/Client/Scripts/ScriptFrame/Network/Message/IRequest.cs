/*
 * Adds to a message an RpcId, which IResponse carries too.
 */
namespace zmhotfix.ScriptFrame.Network.Message;

public interface IRequest : IMessage
{
    int RpcId { get; set; }
}
