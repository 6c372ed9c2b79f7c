using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// One headless frame step with many components (an empty frame hook each) or many routines (yielding null),
/// per component or routine, against a plain loop calling the same empty virtual hook: the Ratio column is the
/// engine's cost per hook relative to a bare virtual call. A frame allocates nothing in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBench
{
    private const int Small = 1000;
    private const int Large = 10000;

    private HeadlessHost? _host;
    private Hook[] _plain = [];

    [GlobalSetup(Target = nameof(PlainLoop))]
    public void SetupPlain() => _plain = [.. Enumerable.Range(0, Small).Select(_ => new Hook())];

    [GlobalSetup(Target = nameof(Components1000))]
    public void SetupComponents1000() => SetupComponents(Small);

    [GlobalSetup(Target = nameof(Components10000))]
    public void SetupComponents10000() => SetupComponents(Large);

    [GlobalSetup(Target = nameof(Routines1000))]
    public void SetupRoutines1000() => SetupRoutines(Small);

    [GlobalSetup(Target = nameof(Routines10000))]
    public void SetupRoutines10000() => SetupRoutines(Large);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Small)]
    public void PlainLoop()
    {
        foreach (var h in _plain)
        {
            h.OnFrame();
        }
    }

    [Benchmark(OperationsPerInvoke = Small)]
    public void Components1000() => _host!.Step();

    [Benchmark(OperationsPerInvoke = Large)]
    public void Components10000() => _host!.Step();

    [Benchmark(OperationsPerInvoke = Small)]
    public void Routines1000() => _host!.Step();

    [Benchmark(OperationsPerInvoke = Large)]
    public void Routines10000() => _host!.Step();

    private void SetupComponents(int count)
    {
        EngineLog.WriteToStandardOutput = false;
        _host = new HeadlessHost();
        var o = new SceneObject("bench");
        for (var i = 0; i < count; i++)
        {
            o.AddComponent<EmptyFrame>();
        }

        _host.Step();
    }

    private void SetupRoutines(int count)
    {
        EngineLog.WriteToStandardOutput = false;
        _host = new HeadlessHost();
        var c = new SceneObject("bench").AddComponent<EmptyFrame>();
        for (var i = 0; i < count; i++)
        {
            c.StartRoutine(Forever());
        }

        _host.Step();
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    public class Hook
    {
        public virtual void OnFrame()
        {
        }
    }

    public sealed class EmptyFrame : Component
    {
        protected override void OnFrame()
        {
        }
    }
}
