/*
 * Runs a dev server and a headless engine host in one process and times 512 POSTs per invocation
 * to the same echo address by two routes. ThroughService starts requests from callbacks and steps
 * frames on the calling thread until all have completed. HttpClientDirect runs 64 asynchronous
 * workers that draw from a shared counter. Both rely on the server, client, host and encoded body
 * that Setup creates, and both return the summed length of the answers.
 */
using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using DevServer;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Bench;

/// <summary>
/// Encoded JSON POSTs to the in-process dev server with 64 in flight: through the request service (routines,
/// frame loop, log lines, envelope rebuild) against the same bodies sent straight with HttpClient. Results
/// are per request; the Ratio column is the service's cost relative to HttpClient.
/// </summary>
[MemoryDiagnoser]
public class HttpRequestBench
{
    private const int InFlight = 64;
    private const int Requests = 512;
    /// <summary>
    /// Setup gives this one key to the client-side tool, to the server and to the encoding of the
    /// direct body; the three must stay the same.
    /// </summary>
    private const string Key = "BenchKey0123456789abcdefghijklmn";
    private const string Form = "{\"user\":\"bench\",\"n\":42,\"items\":[1,2,3]}";

    private string _root = string.Empty;
    private DevServerHost _server = null!;
    private HeadlessHost _host = null!;
    private Component _behaviour = null!;
    private HttpClient _client = null!;
    private string _url = string.Empty;
    private byte[] _body = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToStandardOutput = false;
        _root = Path.Combine(Path.GetTempPath(), "morvane-httpbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "www"));
        Diagnostic.LogFileName = Path.Combine(_root, "log") + "/";
        CustomParamTool.mixkey = Key;
        // Starting on the thread pool keeps this blocking wait from deadlocking on a
        // synchronization context of the calling thread.
        _server = Task.Run(() => DevServerHost.StartAsync(Path.Combine(_root, "www"), port: 0, mixkey: Key)).GetAwaiter().GetResult();
        _url = _server.BaseUrl.TrimEnd('/') + "/api/echo";
        // Encoded once here, so the direct route's time covers sending the body but not encoding
        // it.
        _body = CustomParamTool.encode(Form, Key);
        _client = new HttpClient();
        _host = new HeadlessHost(1.0 / 60.0);
        _behaviour = new SceneObject("bench host").AddComponent<BenchHost>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host and client go before the server they talk to, and the folder goes last because
        // the server is started on its www directory.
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
        // The loop below starts 64 requests; when all succeed, the other 448 are started by the
        // success callback, which stops once started reaches 512.
        void StartOne()
        {
            started++;
            HttpRequestService.HttpPostRequestNew(_url, Form, answer =>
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

        // A failed request turns the run into an exception, so its time is not reported as a valid
        // result.
        return failed == 0 ? length : throw new InvalidOperationException(failed + " requests failed");
    }

    private async Task<int> SendDirectAsync()
    {
        int next = 0;
        int length = 0;
        async Task Worker()
        {
            // Increment returns the new value, so numbers 1 to 512 each send one request. Each of
            // the 64 workers then draws one number too many and stops, leaving next at 576.
            while (Interlocked.Increment(ref next) <= Requests)
            {
                // The content wraps the shared array without copying it, so _body must not be
                // changed while workers are sending.
                using var content = new ByteArrayContent(_body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using HttpResponseMessage response = await _client.PostAsync(new Uri(_url), content).ConfigureAwait(false);
                byte[] answer = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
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
