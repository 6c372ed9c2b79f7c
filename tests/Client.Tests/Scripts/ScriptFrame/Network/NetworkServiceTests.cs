/*
 * Exercises NetworkService over real WebSocket connections to the in-process dev server. The
 * constructor installs a dispatcher whose callbacks write to _events and _messages, and the tests
 * compare those lists with what the server's peer saw. The client makes progress while frames run,
 * so the helpers step frames until a condition holds or a server task ends instead of blocking.
 * Most tests open a session with Connected, fetch the server's end with Peer and drive that end
 * through Do.
 */
using System.Net.WebSockets;
using Client.Tests.Network;
using DevServer;
using Engine;
using zmhotfix.ScriptFrame.Network.Message;
using zmhotfix.ScriptFrame.Network.Message.WebSocket;

namespace Client.Tests.Scripts.Network;

[Collection(SerialEngineCollection.Name)]
public sealed class NetworkServiceTests : HostFixture, IDisposable
{
    private readonly NetworkService _service = new();
    private readonly List<byte[]> _messages = [];
    private readonly List<string> _events = [];

    public NetworkServiceTests()
    {
        _service.init(NetworkProtocol.WebSocket);
        // Both callbacks write to one event list, so a test can check that the connection was
        // announced before the first message.
        _service.MessageDispatcher = new MessageDispatcher
        {
            msgCallBack = (_, opcode, message) =>
            {
                _events.Add("message:" + opcode);
                _messages.Add((byte[])message);
            },
            connectedCallBack = id => _events.Add("connected:" + id),
        };
    }

    /// <summary>
    /// Swaps the scheme and keeps the host and the port the server was given at start.
    /// </summary>
    private string WsUrl => Server.BaseUrl.Replace("http://", "ws://", StringComparison.Ordinal) + DevServerHost.WebSocketPath;

    /// <summary>
    /// The test runner disposes through the interface and so arrives here. The plain Dispose call
    /// at the end binds to the inherited method, because an explicit implementation cannot be
    /// called by its simple name, so this does not recurse. The frames in between let the closing
    /// proceed while the host still exists.
    /// </summary>
    void IDisposable.Dispose()
    {
        _service.Dispose();
        RunFor(20);
        Dispose();
    }

    [Fact]
    public void Create_SendsBeforeTheConnection_GoOutInOrderAfterTheConnectedCallbackAndEchoBack()
    {
        Session session = _service.Create(WsUrl, null)!;
        // The three sends use the three entry points: by id, by session and by stream. No frame
        // has run yet, so each has to be held until the connection is up.
        _service.Send(session.Id, [1]);
        _service.Send(session, [2, 2]);
        session.Send(new MemoryStream([3, 3, 3]));
        Assert.Empty(_events);

        RunUntil(() => _messages.Count == 3);

        Assert.Equal(["connected:" + session.Id, "message:0", "message:0", "message:0"], _events);
        Assert.Equal([[1], [2, 2], [3, 3, 3]], _messages);
        Assert.Equal(_messages, Peer(0).Received);
        Assert.True(Logged("[ws]WChannel connect success "));
        // The search text also matches the stream's warning, so that one is filtered out: two for
        // the byte arrays plus one for the stream makes three sends.
        Assert.Equal(2, Warnings("[ws]WChannel send but not connected ").Count(w => !w.Contains("MemoryStream", StringComparison.Ordinal)));
        Assert.Single(Warnings("[ws]WChannel send but not connected MemoryStream  "));
    }

    [Theory]
    [InlineData(5120, 1, 10240)]
    [InlineData(12000, 3, 20480)]
    [InlineData(65535, 1, 65536)]
    public void Receive_MessageBelowTheLimit_DeliveredWholeAndTheNextOneIntact(int size, int fragments, int buffer)
    {
        Session session = Connected();
        WebSocketPeer peer = Peer(0);
        byte[] big = Pattern(size);

        Do(() => peer.SendAsync(big, fragments));
        // A short message after the big one shows that the buffer starts afresh: leftover bytes
        // would appear in front of 9, 8, 7.
        Do(() => peer.SendAsync([9, 8, 7]));
        RunUntil(() => _messages.Count == 2);

        Assert.Equal(big, _messages[0]);
        Assert.Equal([9, 8, 7], _messages[1]);
        // The expected sizes are 5120 doubled until the message fits, up to a cap: 12000 needs
        // 5120 × 4 = 20480, while 65535 would need 5120 × 16 = 81920 and stops at 65536.
        Assert.Equal(buffer, ((WChannel)session.Channel!).ReceiveBufferSize);
    }

    [Theory]
    [InlineData(65536, 1)]
    [InlineData(4 * 1024 * 1024, 64)]
    public void Receive_MessageAtTheLimitOrBeyond_ClosedWith1009AndTheFullCountAndBufferBounded(int size, int fragments)
    {
        var errors = new List<int>();
        Session session = Connected((_, code) => errors.Add(code));
        WebSocketPeer peer = Peer(0);
        var channel = (WChannel)session.Channel!;

        // Unended first, so the client holds what it can while the message goes on.
        Do(() => peer.SendAsync(Pattern(size), fragments, endOfMessage: false));
        RunFor(100);
        Assert.True(channel.ReceiveBufferSize <= WChannel.MaxMessageSize);
        // Going over the limit raises nothing while the message is unfinished. The client reads on
        // and counts, which is how the close text below can give the full size, 4194304 in the
        // second row.
        Assert.Empty(errors);
        // An empty last fragment ends the message without adding to its size.
        Do(() => peer.SendAsync([], 1, endOfMessage: true));
        RunUntil(() => errors.Count == 1);
        Wait(peer.Closed);

        Assert.Equal([ErrorCode.ERR_WebsocketMessageTooBig], errors);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, peer.CloseStatus);
        Assert.Equal("message too big: " + size, peer.CloseDescription);
        Assert.Empty(_messages);
        Assert.Equal(WChannel.MaxMessageSize, channel.ReceiveBufferSize);
    }

    [Fact]
    public void Receive_ServerCloses_PeerResetAndNoCloseSentBack()
    {
        var errors = new List<int>();
        Session session = Connected((_, code) => errors.Add(code));
        WebSocketPeer peer = Peer(0);

        Do(() => peer.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye"));
        RunUntil(() => errors.Count == 1);
        // Gives a close reply time to arrive, so that the null CloseStatus below means that none
        // was sent.
        RunFor(100);

        Assert.Equal([ErrorCode.ERR_WebsocketPeerReset], errors);
        Assert.Equal(ErrorCode.ERR_WebsocketPeerReset, session.Error);
        Assert.Null(peer.CloseStatus);
    }

    [Fact]
    public void Receive_HandlerThrows_LoggedAndTheNextMessageStillDelivered()
    {
        // This dispatcher has no connectedCallBack, so Connected would wait for an event that
        // never comes. The test watches the server's peer count instead.
        _service.MessageDispatcher = new MessageDispatcher
        {
            msgCallBack = (_, _, message) =>
            {
                _messages.Add((byte[])message);
                // The message is recorded before the throw, so the list reaches two if the second
                // one is still delivered.
                if (_messages.Count == 1)
                {
                    throw new InvalidOperationException("handler broke");
                }
            },
        };
        Session session = _service.Create(WsUrl, null)!;
        RunUntil(() => Server.Sockets.Peers.Count == 1);

        session.Send([1]);
        session.Send(new MemoryStream([2]));
        RunUntil(() => _messages.Count == 2);

        Assert.Equal([[1], [2]], _messages);
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("[ws]Session OnRead ERROR : System.InvalidOperationException: handler broke", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ws://127.0.0.1:1/ws")]
    public void Create_AddressThatFails_ReturnsASessionAndTheErrorComesAfterTheCall(string address)
    {
        // One row is not an address at all and the other is well formed but refuses the
        // connection. Both must end in the same error code.
        var errors = new List<(long Channel, int Code)>();

        Session? session = _service.Create(address, (channel, code) => errors.Add((channel.Id, code)));

        Assert.NotNull(session);
        // No frame has run since Create, so the caller holds its session before the error callback
        // can fire.
        Assert.Empty(errors);
        RunUntil(() => errors.Count == 1);
        Assert.Equal((session.Channel!.Id, ErrorCode.ERR_WebsocketConnectError), errors[0]);
        Assert.Same(session, _service.Get(session.Id));
    }

    [Theory]
    [InlineData(NetworkProtocol.KCP)]
    [InlineData(NetworkProtocol.TCP)]
    public void Create_WithoutAWebSocketTransport_ErrorLineAndNoSession(NetworkProtocol protocol)
    {
        // Uses its own service because the shared one was already set up for WebSocket in the
        // constructor.
        var service = new NetworkService();
        service.init(protocol);

        Assert.Null(service.Create(WsUrl, null));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("[ws]NetworkService Create without a transport: " + WsUrl, StringComparison.Ordinal));
    }

    [Fact]
    public void Dispose_Twice_LogsTwiceDisposesTheSessionOnceAndTheConnectionEnds()
    {
        Session session = Connected();
        WebSocketPeer peer = Peer(0);
        var replies = new List<int>();
        // Stands for a request still waiting for its reply. Disposing the session answers it with
        // error 0, and the second Dispose must not answer it again.
        session.requestCallback[7] = r => replies.Add(r.Error);

        _service.Dispose();
        _service.Dispose();
        // Sending to a disposed session, and below to an id that was never issued, must pass
        // without an exception.
        _service.Send(session.Id, [1]);
        _service.Send(424242, [1]);
        Wait(peer.Closed);
        RunFor(50);

        Assert.Equal(2, Console("[ws] Dispose!!").Count());
        Assert.Single(Warnings("[ws]Session Dispose "));
        Assert.Equal([0], replies);
        Assert.True(session.Channel!.IsDisposed);
        // The transport forgets the channel, while the service still returns the disposed session
        // by its id.
        Assert.Null(_service.Service!.GetChannel(session.Channel.Id));
        Assert.Same(session, _service.Get(session.Id));
        var thrown = Assert.Throws<InvalidOperationException>(() => session.Reply(new ErrorResponse()));
        Assert.Equal("session已经被Dispose了", thrown.Message);
    }

    /// <summary>
    /// The period of 251 does not divide the power-of-two or 5120-based buffer sizes, so misplaced
    /// blocks show up: byte 5120 is 100, not 0 again.
    /// </summary>
    private static byte[] Pattern(int size) => [.. Enumerable.Range(0, size).Select(i => (byte)(i % 251))];

    private void Do(Func<Task> action) => Wait(Task.Run(action));

    /// <summary>Runs frames until the server-side task ends, so the client keeps reading meanwhile.</summary>
    private void Wait(Task task)
    {
        RunUntil(() => task.IsCompleted);
        // Rethrows a failure of the server-side task as its own exception, not wrapped in an
        // AggregateException.
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Depends on the dispatcher from the constructor, which records the connected event awaited
    /// here.
    /// </summary>
    private Session Connected(Action<AChannel, int>? errors = null)
    {
        Session session = _service.Create(WsUrl, errors)!;
        RunUntil(() => _events.Contains("connected:" + session.Id));
        return session;
    }

    private WebSocketPeer Peer(int index)
    {
        Task<WebSocketPeer> peer = Task.Run(() => Server.Sockets.WaitForPeerAsync(index));
        Wait(peer);
        return peer.Result;
    }
}
