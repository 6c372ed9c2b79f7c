/*
 * Times 256 echoes per invocation over two connections to one in-process server, both opened in
 * Setup. The raw path sends and awaits on a pool thread, while the session path stays on the
 * calling thread and steps the headless host until the dispatcher callback has raised _echoes.
 * Each path waits for an echo before sending again, so the figures show latency, not throughput.
 */
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using DevServer;
using Engine;
using Engine.Hosting;
using zmhotfix.ScriptFrame.Network.Message;
using ZORuvav;

namespace Bench;

/// <summary>
/// Echo round trips of a 64-byte message over one WebSocket to the dev server's "/ws": through the session
/// layer (send queue, receive loop resumed by the frame loop, dispatcher callback) against a raw
/// ClientWebSocket. Results are per round trip; the Ratio column is the session layer's cost.
/// </summary>
[MemoryDiagnoser]
public class WebSocketEchoBench
{
    /// <summary>
    /// Serves as both the loop count and OperationsPerInvoke; the two must match for results to be
    /// per round trip.
    /// </summary>
    private const int RoundTrips = 256;

    private readonly byte[] _message = new byte[64];
    private readonly byte[] _receive = new byte[1024];
    private string _root = string.Empty;
    private DevServerHost _server = null!;
    private HeadlessHost _host = null!;
    private NetworkService _service = null!;
    private Session _session = null!;
    private ClientWebSocket _raw = null!;
    /// <summary>
    /// Running total that is not reset between invocations, so ThroughNetworkService compares it
    /// with the value at its start.
    /// </summary>
    private int _echoes;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;

        // First: a new engine loop resets the process-wide state that the set-up below configures.
        _host = new HeadlessHost(1.0 / 60.0);
        _root = Path.Combine(Path.GetTempPath(), "morvane-wsbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "www"));
        Diagnostic.LogFileName = Path.Combine(_root, "log") + "/";
        // Port 0 lets the system pick a free port, so the address is read back from BaseUrl below.
        _server = Task.Run(() => DevServerHost.StartAsync(Path.Combine(_root, "www"), port: 0)).GetAwaiter().GetResult();
        var address = new Uri(_server.BaseUrl.Replace("http://", "ws://", StringComparison.Ordinal) + DevServerHost.WebSocketPath);
        bool connected = false;
        _service = new NetworkService();
        _service.init(NetworkProtocol.WebSocket);
        // Set before Create, so that connectedCallBack is in place when the connection opens and
        // can end the wait below.
        _service.MessageDispatcher = new MessageDispatcher
        {
            msgCallBack = (_, _, _) => _echoes++,
            connectedCallBack = _ => connected = true,
        };
        _session = _service.Create(address.ToString(), null)!;
        while (!connected)
        {
            _host.Step();
        }

        _raw = new ClientWebSocket();
        Task.Run(() => _raw.ConnectAsync(address, CancellationToken.None)).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        _raw.Dispose();
        _host.Dispose();
        // The server stops after its clients and before its folder is deleted.
        Task.Run(async () => await _server.DisposeAsync().ConfigureAwait(false)).GetAwaiter().GetResult();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public int RawClientWebSocket() => Task.Run(async () =>
    {
        int received = 0;
        for (int i = 0; i < RoundTrips; i++)
        {
            await _raw.SendAsync(_message, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
            ValueWebSocketReceiveResult result;
            // One message may arrive in several pieces; reading to EndOfMessage keeps leftovers
            // out of the next trip.
            do
            {
                result = await _raw.ReceiveAsync(_receive.AsMemory(), CancellationToken.None).ConfigureAwait(false);
                received += result.Count;
            }
            while (!result.EndOfMessage);
        }

        return received;
    }).GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public int ThroughNetworkService()
    {
        int start = _echoes;
        for (int i = 0; i < RoundTrips; i++)
        {
            _service.Send(_session, _message);
            // With start at 512 and i at 3, this steps while the count is 515 and leaves at 516.
            while (_echoes == start + i)
            {
                _host.Step();
            }
        }

        return _echoes - start;
    }
}
