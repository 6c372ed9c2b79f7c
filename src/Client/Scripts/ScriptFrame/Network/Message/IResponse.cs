/*
 * Shapes the reply given to Session.requestCallback entries; on dispose they get one with only
 * Error set, so RpcId is 0.
 */
namespace zmhotfix.ScriptFrame.Network.Message;

public interface IResponse : IMessage
{
    int Error { get; set; }

#pragma warning disable CA1819 // The message body is raw bytes by design.
    byte[]? Message { get; set; }
#pragma warning restore CA1819

    int RpcId { get; set; }
}
