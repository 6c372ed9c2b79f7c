/*
 * Tests the camera components by building small scenes, advancing them with Host.Step or
 * Host.RunFrames and reading back transforms, camera stacks and logged messages. The fixture is
 * given a frame length of 0.05 s, and the expected frame counts follow from it: a 0.2 s delay is
 * four frames. Components are usually configured before the first step, because that is when their
 * updates begin to act on the settings.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using ZORuvav;

namespace Client.Tests.Cameras;

[Collection("Diagnostic")]
public sealed class CameraComponentTests : EngineFixture
{
    public CameraComponentTests()
        : base(0.05)
    {
    }

    [Fact]
    public void OverlayCameraManager_StacksLiveOverlaysByDigitTextDescending()
    {
        foreach (var name in new[] { "ui_2", "ui_10", "ui_9" })
        {
            new SceneObject(name).AddComponent<Camera>().RenderType = CameraType.Overlay;
        }

        var off = new SceneObject("ui_5");
        off.AddComponent<Camera>().RenderType = CameraType.Overlay;
        // An inactive overlay and, below, a second camera that is not an overlay; neither may
        // appear in the stack.
        off.SetActive(false);
        new SceneObject("other base").AddComponent<Camera>();
        var main = new SceneObject("main").AddComponent<Camera>();
        var manager = main.SceneObject.AddComponent<OverlayCameraManager>();

        Host.Step();

        // The digits in the names are compared as text, so "9" comes before "2" and "2" before
        // "10"; as numbers, 10 would have come first.
        Assert.Equal(["ui_9", "ui_2", "ui_10"], main.CameraStack.Select(c => c.SceneObject.Name));
        Assert.Single(Console("Overlay 相机 'ui_10' 已添加到堆栈中。"));

        // Gone and inactive entries leave at the next update.
        main.CameraStack[0].SceneObject.SetActive(false);
        manager.UpdateCameraStack();
        Assert.Equal(["ui_2", "ui_10"], main.CameraStack.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void OverlayCameraManager_OnAnOverlayCamera_LogsTheError()
    {
        var camera = new SceneObject("cam", detached: true);
        // Set on a detached template, so the copy made by Instantiate comes to life with Overlay
        // already in place when the manager checks it.
        camera.AddComponent<Camera>().RenderType = CameraType.Overlay;
        camera.AddComponent<OverlayCameraManager>();

        EngineObject.Instantiate(camera);

        Assert.Single(Console("主相机的 Render Type 必须是 Base！"), e => e.Type == LogType.Error);
    }

    [Fact]
    public void CameraShake_Middle_ShakesATenthOfUnscaledSecondAtAmplitudeTwoTenthsThenRests()
    {
        // With scaled time stopped, the shake can run out just by counting unscaled time.
        Time.TimeScale = 0f;
        var cam = new SceneObject("cam");
        // The rest position: offsets are measured from here, and the camera must be back on it
        // exactly once the shake ends.
        cam.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var shake = cam.AddComponent<CameraShake>();

        shake.SetShake(ShakeAmplitude.Middle);
        Host.Step();

        Assert.Equal(0.2f, shake.shakeAmount);
        Assert.InRange(Vector3.Distance(new Vector3(1f, 2f, 3f), cam.Transform.LocalPosition), 0f, 0.2f);
        Assert.True(shake.Enabled);
        Host.Step();
        Assert.True(shake.Enabled);

        // 0.1 s in two frames of 0.05 s: the third frame finds none left.
        Host.Step();
        Assert.False(shake.Enabled);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.Transform.LocalPosition);

        // A value outside the handled amplitudes starts nothing, so the component stays disabled.
        shake.SetShake((ShakeAmplitude)7);
        Assert.False(shake.Enabled);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void QXCameraEffectsProxy_ShakesTheMainCameraAfterItsDelayThenResetsTheFactor()
    {
        // The proxy is given no reference to the shake; it has to reach it through the camera
        // tagged as main.
        var main = new SceneObject("main") { Tag = "MainCamera" };
        main.AddComponent<Camera>();
        var shake = main.AddComponent<CameraShake>();
        // Switched off first, so that Enabled turning true marks the moment the proxy starts the
        // shake.
        shake.Enabled = false;
        var template = new SceneObject("effect", detached: true);
        var proxy = template.AddComponent<QXCameraEffectsProxy>();
        proxy.shakeDelay = 0.2f;
        proxy.shakeTime = 0.3f;
        proxy.shakeAmount = 0.5f;
        proxy.decreaseFactor = 2f;

        EngineObject.Instantiate(template);
        // Three frames are 0.15 s, short of the 0.2 s delay; two more make 0.25 s, which is past
        // it.
        Host.RunFrames(3);
        Assert.False(shake.Enabled);
        Host.RunFrames(2);

        Assert.True(shake.Enabled);
        Assert.Equal((0.5f, 2f), (shake.shakeAmount, shake.decreaseFactor));
        // Eight frames are 0.4 s, longer than the 0.3 s shake, so it is over and the factor of 2
        // must have gone back to 1.
        Host.RunFrames(8);
        Assert.Equal(1f, shake.decreaseFactor);
    }

    [Fact]
    public void CameraLookAt_OrbitsTheTargetAtItsAnglesFacingIt()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(1f, 2f, 3f);
        var look = new SceneObject("cam").AddComponent<CameraLookAt>();
        look.LookAt = target;
        look.distance = 4f;
        look.angleY = 90f;
        look.angleX = 30f;

        Host.Step();

        var forward = look.Transform.Forward;
        // The camera sits four units behind the target along its own view direction, which checks
        // distance and facing together.
        Assert.True(Vector3.Distance(target.Position - (forward * 4f), look.Transform.Position) < 1e-4f);
        // A yaw of 90 and a pitch of 30 degrees give a forward of about (0.87, -0.5, 0), so
        // positive angleX looks down from above.
        Assert.True(forward.X > 0.8f && forward.Y < -0.4f, forward.ToString());
    }

    [Theory]
    [InlineData(30f, 20f)]
    [InlineData(350f, -10f)]
    [InlineData(200f, -20f)]
    [InlineData(-5f, -5f)]
    [InlineData(180f, 20f)]
    public void SensorRotator_Limit(float angle, float expected) => Assert.Equal(expected, SensorRotator.Limit(angle, 20f));

    [Fact]
    public void SensorRotator_Gravity_TiltsTheSceneWithinLimits()
    {
        var scene = new SceneObject("scene");
        var rotator = new SceneObject("rotator").AddComponent<SensorRotator>();
        rotator.ObjScene = scene;
        rotator.sensorEnable = true;
        Host.Input.GyroGravity = new Vector3(0.1f, -0.1f, -1f);

        Host.Step();

        // x: (-0.1 + 0.3) x -40 = -8; y: 0.1 x -40 = -4 (read back in [0, 360)).
        var euler = scene.Transform.LocalEulerAngles;
        // Limit also folds the read-back angle, so 352 compares as -8; both tilts lie within 20
        // and are not clamped.
        Assert.Equal(-8f, SensorRotator.Limit(euler.X, 20f), 3);
        Assert.Equal(-4f, SensorRotator.Limit(euler.Y, 20f), 3);
        Assert.NotEmpty(Console("LodingSceneControl"));
    }
}
