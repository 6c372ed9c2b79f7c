using BenchmarkDotNet.Attributes;
using DevServer;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Bench;

/// <summary>
/// Text GETs of one small file from the in-process dev server with 64 in flight: through the request
/// service (routines, frame loop, numbered log lines) against the same GETs straight through HttpClient.
/// Results are per request; the Ratio column is the service's cost relative to HttpClient. The two
/// subclasses set the console up as the Release and the Dev build do.
/// </summary>
[MemoryDiagnoser]
public abstract class HttpGetBench
{
    private const int InFlight = 64;
    private const int Requests = 512;

    private string _root = string.Empty;
    private DevServerHost _server = null!;
    private HeadlessHost _host = null!;
    private Component _behaviour = null!;
    private HttpClient _client = null!;
    private string _url = string.Empty;

    /// <summary>Switches the console as the build's application component does.</summary>
    protected abstract void ConfigureLogging();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        // First: a new engine loop resets the process-wide state that the set-up below configures.
        // Frames go on while requests run, as in the window; the headless wait for them would time frame barriers.
        _host = new HeadlessHost(1.0 / 60.0) { WaitForWebRequests = false };
        _root = Path.Combine(Path.GetTempPath(), "morvane-httpbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "www"));
        File.WriteAllText(Path.Combine(_root, "www", "answer.txt"), new string('a', 1500));
        Diagnostic.LogFileName = Path.Combine(_root, "log") + "/";
        _server = Task.Run(() => DevServerHost.StartAsync(Path.Combine(_root, "www"), port: 0)).GetAwaiter().GetResult();
        _url = _server.BaseUrl.TrimEnd('/') + "/answer.txt";
        _client = new HttpClient();
        _behaviour = new SceneObject("bench host").AddComponent<BenchHost>();
        ConfigureLogging();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLog.Enabled = true;
        _host.Dispose();
        _client.Dispose();
        Task.Run(async () => await _server.DisposeAsync().ConfigureAwait(false)).GetAwaiter().GetResult();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public int HttpClientDirect() => Task.Run(SendDirectAsync).GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = Requests)]
    public int ThroughService()
    {
        int started = 0;
        int completed = 0;
        int length = 0;
        int failed = 0;
        void StartOne()
        {
            started++;
            HttpRequestService.HttpGetRequest(_url, answer =>
            {
                completed++;
                length += answer.Length;
                if (started < Requests)
                {
                    StartOne();
                }
            }, 0, _ =>
            {
                completed++;
                failed++;
            }, _behaviour);
        }

        for (int i = 0; i < InFlight; i++)
        {
            StartOne();
        }

        while (completed < Requests)
        {
            _host.Step();
        }

        return failed == 0 ? length : throw new InvalidOperationException(failed + " requests failed");
    }

    private async Task<int> SendDirectAsync()
    {
        int next = 0;
        int length = 0;
        async Task Worker()
        {
            while (Interlocked.Increment(ref next) <= Requests)
            {
                string answer = await _client.GetStringAsync(new Uri(_url)).ConfigureAwait(false);
                Interlocked.Add(ref length, answer.Length);
            }
        }

        await Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => Worker())).ConfigureAwait(false);
        return length;
    }

    public sealed class BenchHost : Component
    {
    }
}

/// <summary>Release: the engine logger is off, so no line is built or written.</summary>
public class HttpGetReleaseBench : HttpGetBench
{
    protected override void ConfigureLogging()
    {
        EngineLog.SetStackTraceMode(LogType.Warning, StackTraceMode.None);
        EngineLog.Enabled = false;
    }
}

/// <summary>Dev: every request's lines go to the console and the day's file, warnings and errors with script stack traces.</summary>
public class HttpGetDevBench : HttpGetBench
{
    protected override void ConfigureLogging()
    {
        EngineLog.Enabled = true;
        EngineLog.SetStackTraceMode(LogType.Log, StackTraceMode.None);
        EngineLog.SetStackTraceMode(LogType.Warning, StackTraceMode.ScriptOnly);
        EngineLog.SetStackTraceMode(LogType.Error, StackTraceMode.ScriptOnly);
    }
}
