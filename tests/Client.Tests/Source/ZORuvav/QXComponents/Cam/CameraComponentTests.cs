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
        off.SetActive(false);
        new SceneObject("other base").AddComponent<Camera>();
        var main = new SceneObject("main").AddComponent<Camera>();
        var manager = main.SceneObject.AddComponent<OverlayCameraManager>();

        Host.Step();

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
        camera.AddComponent<Camera>().RenderType = CameraType.Overlay;
        camera.AddComponent<OverlayCameraManager>();

        EngineObject.Instantiate(camera);

        Assert.Single(Console("主相机的 Render Type 必须是 Base！"), e => e.Type == LogType.Error);
    }

    [Fact]
    public void CameraShake_Middle_ShakesATenthOfUnscaledSecondAtAmplitudeTwoTenthsThenRests()
    {
        Time.TimeScale = 0f;
        var cam = new SceneObject("cam");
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

        shake.SetShake((ShakeAmplitude)7);
        Assert.False(shake.Enabled);
        Time.TimeScale = 1f;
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
        Assert.Equal(-8f, SensorRotator.Limit(euler.X, 20f), 3);
        Assert.Equal(-4f, SensorRotator.Limit(euler.Y, 20f), 3);
        Assert.NotEmpty(Console("LodingSceneControl"));
    }
}
