/*
 * Drives the headless host frame by frame and checks input, the scene dump, frame counting and the
 * wait for web requests. The tests share one host per test instance and act on it through Step,
 * RunFrames, RunUntil and Run. The network tests send real requests to SlowServer, a small local
 * server that answers late or not at all, because the host's wait between frames is what they
 * measure. The server must be started before a request is made, and its Dispose ends its thread.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Input_TapWithinFrame_DownAndUpSeen()
    {
        _host.Input.TapKey(KeyCode.Escape);
        _host.Input.PressButton(0);
        _host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        // Down and up of a tap both show in the same frame, so the key no longer counts as held
        // when the frame reads it.
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        _host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        // The mouse button was pressed without a release, so it stays held in the second frame,
        // while the key's down edge lasts one frame.
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void DumpScene_LiveTree_NamesAndComponents()
    {
        var root = new SceneObject("Root") { Tag = "MainCamera" };
        new SceneObject("Child").Transform.SetParent(root.Transform);
        using var doc = JsonDocument.Parse(HeadlessHost.DumpScene());
        var r = doc.RootElement.GetProperty("scenes")[0].GetProperty("roots")[0];
        Assert.Equal("Root", r.GetProperty("name").GetString());
        Assert.Equal("MainCamera", r.GetProperty("tag").GetString());
        Assert.Equal("Engine.Transform", r.GetProperty("components")[0].GetProperty("type").GetString());
        Assert.Equal("Child", r.GetProperty("children")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void RunUntil_NeverTrue_False()
    {
        Assert.False(_host.RunUntil(() => false, 3));
        // The second argument is a frame limit: a condition that stays false costs exactly 3
        // frames and yields false.
        Assert.Equal(3, Time.FrameCount);
    }

    /// <summary>
    /// In the first row the answer comes after 300 ms, a Timeout of 0 does not cut it off, and
    /// Error stays null. In the second the request gives up after 1 second and Error carries the
    /// text. Either way a single Step is enough, since the host waits for the request.
    /// </summary>
    [Theory]
    [InlineData(300, 0, null)]
    [InlineData(-1, 1, "Request timeout")]
    public void Step_WebRequestInFlight_ItsAnswerOrFailureArrivesAtTheNextFrameHoweverSlow(int answerAfterMs, int timeoutSeconds, string? error)
    {
        // A server that never answers: only the request's own time-out ends it.
        using var server = new SlowServer(answerAfterMs);
        using var request = WebRequest.Get(server.BaseUrl + "/slow");
        request.Timeout = timeoutSeconds;
        var operation = request.SendWebRequest();

        _host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public void Step_NotWaitingForWebRequests_FrameGoesOnWhileTheRequestRuns()
    {
        using var server = new SlowServer(-1);
        using var request = WebRequest.Get(server.BaseUrl + "/never");
        var operation = request.SendWebRequest();
        // With the wait switched off the frames run on at once, so the count reaches 3 with the
        // request still open.
        _host.WaitForWebRequests = false;

        _host.RunFrames(3);

        Assert.False(operation.IsDone);
        Assert.Equal(3, Time.FrameCount);
    }

    [Fact]
    public void Run_StopWhileWaitingForAnUnansweredRequest_EndsWithoutWaitingForIt()
    {
        using var server = new SlowServer(-1);
        using var request = WebRequest.Get(server.BaseUrl + "/never");
        var operation = request.SendWebRequest();
        var clock = Stopwatch.StartNew();

        // The stop condition turns true after about 200 ms, while the host is held up by the open
        // request. Run must therefore test it during that wait, not just between frames.
        _host.Run(5, () => clock.ElapsedMilliseconds > 200);

        Assert.False(operation.IsDone);
        // Half the host's own limit is the bound: a Run that sat out the whole network wait would
        // exceed it.
        Assert.True(clock.Elapsed < HeadlessHost.NetworkWorkLimit / 2, "waited " + clock.Elapsed);
    }

    /// <summary>
    /// A one-connection-at-a-time HTTP server on 127.0.0.1 on a thread of its own, without awaits: the host
    /// blocks the frame thread while it waits, so nothing of the server may need that thread.
    /// </summary>
    private sealed class SlowServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so servers of different tests do not collide;
        /// BaseUrl reads the chosen one back.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Filled by the server thread and walked by Dispose on the test's thread, so both lock it.
        /// </summary>
        private readonly List<TcpClient> _clients = [];
        private readonly Thread _thread;

        /// <param name="answerAfterMs">Delay before the answer; negative: never answer.</param>
        public SlowServer(int answerAfterMs)
        {
            _listener.Start();
            _thread = new Thread(() => Serve(answerAfterMs)) { IsBackground = true };
            _thread.Start();
        }

        public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

        public void Dispose()
        {
            // The order matters: Stop breaks a blocked accept, disposing the clients breaks a
            // blocked read, and only then can Join return.
            _listener.Stop();
            lock (_clients)
            {
                _clients.ForEach(c => c.Dispose());
            }

            _thread.Join();
        }

        private void Serve(int answerAfterMs)
        {
            // Closing the sockets from Dispose surfaces here as one of the caught exceptions,
            // which is how the endless loop ends.
            try
            {
                while (true)
                {
                    var client = _listener.AcceptTcpClient();
                    lock (_clients)
                    {
                        _clients.Add(client);
                    }

                    var stream = client.GetStream();
                    var head = new List<byte>();
                    // Reads up to the blank line that closes the request head. It ends in
                    // \r\n\r\n, so the last byte and the third from the end are both \n.
                    while (head.Count < 4 || head[^1] != '\n' || head[^3] != '\n')
                    {
                        int b = stream.ReadByte();
                        // ReadByte gives -1 when the client closes early; the break leaves only
                        // the head loop.
                        if (b < 0)
                        {
                            break;
                        }

                        head.Add((byte)b);
                    }

                    // With a negative delay the connection stays open and unanswered while the
                    // loop accepts the next one; Dispose closes it.
                    if (answerAfterMs >= 0)
                    {
                        Thread.Sleep(answerAfterMs);
                        // Content-Length is 4 for the body "late"; the two must change together.
                        stream.Write("HTTP/1.1 200 OK\r\nContent-Length: 4\r\nConnection: close\r\n\r\nlate"u8);
                        client.Dispose();
                    }
                }
            }
            catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
            {
            }
        }
    }
}
