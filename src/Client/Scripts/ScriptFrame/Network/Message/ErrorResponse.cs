namespace zmhotfix.ScriptFrame.Network.Message;

/// <summary>The reply handed to waiting requests when their session goes away.</summary>
public class ErrorResponse : IResponse
{
    public int Error { get; set; }

#pragma warning disable CA1819 // The message body is raw bytes by design.
    public byte[]? Message { get; set; }
#pragma warning restore CA1819

    public int RpcId { get; set; }
}
