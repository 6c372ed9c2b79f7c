using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using zmhotfix.ScriptFrame.Audio;
using ZORuvav;

namespace Bench;

/// <summary>
/// One headless frame with the media services busy: an audio manager holding 100 looping sounds (its frame
/// step scans them all) and a camera glide in progress, against an empty frame. The services' frame work
/// allocates nothing in steady state.
/// </summary>
[MemoryDiagnoser]
public class MediaFrameBench
{
    private HeadlessHost? _host;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        EngineLog.WriteToStandardOutput = false;
        _host = new HeadlessHost();
    }

    [GlobalSetup(Target = nameof(MediaFrame))]
    public void SetupMedia()
    {
        EngineLog.WriteToStandardOutput = false;
        _host = new HeadlessHost();
        var clip = AudioClip.Create("tone", new float[1000], 1, 1000);
        var audio = new SceneObject("audio").AddComponent<QXAudioPlayManager>();
        audio.canPlayEffectMusic = true;
        for (var i = 0; i < 100; i++)
        {
            audio.Play(clip, QXAudioPlayManagerType.LOOP, false, null);
        }

        var cameras = new SceneObject("system").AddComponent<QXCameraManager>();
        var rig = new SceneObject("rig");
        var camera = new SceneObject("camera");
        camera.Transform.SetParent(rig.Transform, false);
        camera.AddComponent<Camera>();
        cameras.InitSceneCamera(rig);
        var focus = cameras.GetCameraController<QXCamTargetFocusNoDir>()!;

        // A glide whose hold never ends, so every frame runs the controller and the manager's end-of-frame check.
        focus.StartCameraFocus(new SceneObject("target").Transform, 5f, 0.1f, 0.1f, float.MaxValue);
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host!.Step();

    [Benchmark]
    public void MediaFrame() => _host!.Step();
}
