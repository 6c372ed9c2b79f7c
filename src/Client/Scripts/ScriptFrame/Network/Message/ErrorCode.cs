/*
 * Names the plain int codes that a channel stores in Error and passes to its error callbacks;
 * Session.Dispose copies the stored code into the reply for each waiting request.
 */
namespace zmhotfix.ScriptFrame.Network.Message;

/// <summary>Error codes of the network layer; the WebSocket channel raises the 1030xx ones.</summary>
public static class ErrorCode
{
    /// <summary>
    /// Waiting requests also get this value when their session is disposed before its channel
    /// recorded an error.
    /// </summary>
    public const int ERR_Success = 0;
    public const int ERR_MyErrorCode = 100000;
    public const int ERR_NotFoundActor = 100002;
    public const int ERR_ActorNoMailBoxComponent = 100003;
    public const int ERR_ActorRemove = 100004;
    public const int ERR_PacketParserError = 100005;
    public const int ERR_ConnectGateKeyError = 100006;
    public const int ERR_RpcFail = 102001;
    public const int ERR_ReloadFail = 102003;
    public const int ERR_KcpCantConnect = 102005;
    public const int ERR_ActorNotOnline = 102005;
    public const int ERR_KcpChannelTimeout = 102006;
    public const int ERR_KcpRemoteDisconnect = 102007;
    public const int ERR_PeerDisconnect = 102008;
    public const int ERR_SocketCantSend = 102009;
    public const int ERR_SocketError = 102010;
    public const int ERR_KcpWaitSendSizeTooLarge = 102011;
    public const int ERR_WebsocketPeerReset = 103001;
    /// <summary>
    /// Raised after the 1009 close, once a message totals 65,536 bytes or more.
    /// </summary>
    public const int ERR_WebsocketMessageTooBig = 103002;
    public const int ERR_WebsocketError = 103003;
    public const int ERR_WebsocketConnectError = 103004;
    public const int ERR_WebsocketSendError = 103005;
    /// <summary>
    /// A message handler's exception does not lead here, because Session.OnRead catches and logs it
    /// first.
    /// </summary>
    public const int ERR_WebsocketRecvError = 103006;
    /// <summary>
    /// Still inside the range of IsRpcNeedThrowException: 200000 gives true, while 200102 gives
    /// false.
    /// </summary>
    public const int ERR_Exception = 200000;
    public const int ERR_AccountOrPasswordError = 200102;
    public const int ERR_ActorLocationNotFound = 200103;

    /// <summary>True for every non-zero code below 200001, negative ones included.</summary>
    public static bool IsRpcNeedThrowException(int e) => e != 0 && e < 200001;
}
