using Client.Tests.Diagnostics;
using DevServer;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.Network;

/// <summary>A headless frame loop with one host component, the dev server in-process and the log in a temporary folder.</summary>
public abstract class HostFixture : DiagnosticFixture, IDisposable
{
    internal const string Key = "HttpTestKey0123456789abcdefghijk";

    private readonly string? _savedKey = CustomParamTool.mixkey;
    private readonly IWebTransport _savedTransport = WebRequest.Transport;

    protected HostFixture()
    {
        Application.PersistentDataPath = Path.Combine(Root, "data");
        Prefs.DeleteAll();
        HttpRequestService.ResetForTests();
        EngineLog.ClearCaptured();
        Directory.CreateDirectory(ServerRoot);

        // Started off this thread: the frame loop's context below is only pumped by frames.
        Server = Task.Run(async () =>
        {
            using var start = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            return await DevServerHost.StartAsync(ServerRoot, port: 0, mixkey: Key, start.Token).ConfigureAwait(false);
        }).GetAwaiter().GetResult();
        Host = new HeadlessHost(0.01);

        // After the loop is made: a new run forgets the key of the last one.
        CustomParamTool.mixkey = Key;
        HostObject = new SceneObject("http host");
        Behaviour = HostObject.AddComponent<TestHost>();
    }

    protected HeadlessHost Host { get; }

    protected SceneObject HostObject { get; }

    protected Component Behaviour { get; }

    protected DevServerHost Server { get; }

    protected string ServerRoot => Path.Combine(Root, "www");

    public new void Dispose()
    {
        Host.Dispose();
        Task.Run(async () => await Server.DisposeAsync().ConfigureAwait(false)).GetAwaiter().GetResult();
        HttpRequestService.ResetForTests();
        Prefs.DeleteAll();
        WebRequest.Transport = _savedTransport;
        CustomParamTool.mixkey = _savedKey;
        Application.ResetForTests();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected string Url(string path) => Server.BaseUrl.TrimEnd('/') + path;

    /// <summary>Runs frames until <paramref name="condition"/> holds; network answers come in real time, so each frame sleeps a little.</summary>
    protected void RunUntil(Func<bool> condition) => RealTimeFrames.RunUntil(Host, condition, 15);

    /// <summary>Runs frames for about <paramref name="milliseconds"/> of real time.</summary>
    protected void RunFor(int milliseconds) => RealTimeFrames.RunFor(Host, milliseconds);

    /// <summary>Console warnings that contain <paramref name="token"/>, in order.</summary>
    protected static List<string> Warnings(string token) =>
        [.. EngineLog.Captured().Where(e => e.Type == LogType.Warning && e.Message.Contains(token, StringComparison.Ordinal)).Select(e => e.Message)];

    protected static bool Logged(string token) => RealTimeFrames.Logged(token);

    public sealed class TestHost : Component
    {
    }
}
