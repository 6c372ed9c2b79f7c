using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>Cost of one frame step with many components or routines.</summary>
[MemoryDiagnoser]
public class FrameStepBench
{
    private HeadlessHost? _host;

    [Params(1000, 10000)]
    public int Components { get; set; }

    [GlobalSetup(Target = nameof(FrameWithComponents))]
    public void SetupComponents()
    {
        EngineLog.WriteToStandardOutput = false;
        _host = new HeadlessHost();
        var o = new SceneObject("bench");
        for (var i = 0; i < Components; i++)
        {
            o.AddComponent<EmptyFrame>();
        }

        _host.Step();
    }

    [GlobalSetup(Target = nameof(FrameWithRoutines))]
    public void SetupRoutines()
    {
        EngineLog.WriteToStandardOutput = false;
        _host = new HeadlessHost();
        var c = new SceneObject("bench").AddComponent<EmptyFrame>();
        for (var i = 0; i < 1000; i++)
        {
            c.StartRoutine(Forever());
        }

        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void FrameWithComponents() => _host!.Step();

    [Benchmark]
    public void FrameWithRoutines() => _host!.Step();

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    public sealed class EmptyFrame : Component
    {
        protected override void OnFrame()
        {
        }
    }
}
