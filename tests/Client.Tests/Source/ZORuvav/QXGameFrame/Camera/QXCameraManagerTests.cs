/*
 * Tests how the camera manager adopts a scene's camera, moves it to focus on a target and hands
 * control back to the plain controller. The constructor builds a camera under a rig under a world
 * object, and tests call InitSceneCamera before asking for a focus. Controllers sit on the rig and
 * move it, so the camera follows with its own offset. _entered and _exited count the manager's
 * start and end events, and the frame counts rest on a step of 0.05 s.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using ZORuvav;

namespace Client.Tests.Cameras;

[Collection("Diagnostic")]
public sealed class QXCameraManagerTests : EngineFixture
{
    private readonly QXCameraManager _manager;
    private readonly SceneObject _world;
    private readonly SceneObject _rig;
    private readonly Camera _camera;
    private readonly Transform _target;
    private int _entered;
    private int _exited;

    public QXCameraManagerTests()
        : base(0.05)
    {
        // Clears the registry before the manager exists, so the camera manager found there later
        // can only be this one.
        Services.ResetForTests();
        _manager = new SceneObject("system").AddComponent<QXCameraManager>();
        _manager.StartRoutine(_manager.Initialize());
        _manager.CamEnterMovingEvt += () => _entered++;
        _manager.CamExitMovingEvt += () => _exited++;

        _world = new SceneObject("World");
        _rig = new SceneObject("Rig");
        _rig.Transform.SetParent(_world.Transform, false);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.SetParent(_rig.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 2f, -3f);
        _camera = cameraObject.AddComponent<Camera>();
        _target = new SceneObject("Target").Transform;
        _target.Position = new Vector3(0f, 0f, 10f);
    }

    [Fact]
    public void InitSceneCamera_AdoptsTheCameraAndAPlainControllerOnItsParent()
    {
        _manager.InitSceneCamera(_world);

        Assert.Same(_manager, Services.getCameraManager());
        Assert.Same(_camera, _manager.UICamera);
        Assert.IsType<QXCameraController>(_manager.CameraController);
        Assert.Same(_rig, _manager.CameraController!.SceneObject);
        Assert.Same(_camera, _manager.CameraController.Cam);
        Assert.Equal((true, 1f), (_camera.Orthographic, _camera.OrthographicSize));
    }

    /// <summary>
    /// The missing camera is logged, not thrown, and leaves no controller, so the focus request
    /// that follows raises no enter event.
    /// </summary>
    [Fact]
    public void InitSceneCamera_NoCamera_AssertsAndFocusesDoNothing()
    {
        var empty = new SceneObject("empty");

        _manager.InitSceneCamera(empty);
        _manager.CameraFocusTarget(_target, 5f);

        Assert.NotEmpty(Console("can not find scene camera"));
        Assert.Null(_manager.CameraController);
        Assert.Null(_manager.GetCameraController<QXCameraController>());
        Assert.Equal(0, _entered);
    }

    [Fact]
    public void CameraFocusTarget_GlidesInHoldsAndGlidesBack_OneExitThenThePlainController()
    {
        _manager.InitSceneCamera(_world);
        // One unit above the target and 5 back along the camera's view: (0, 1, 10) - (0, 0, 5) =
        // (0, 1, 5). The rig then stands at (0, -1, 8), as the camera's offset from it is (0, 2,
        // -3).
        var focusPoint = _target.Position + Vector3.UnitY - (_camera.Transform.Forward * 5f);

        _manager.CameraFocusTarget(_target, 5f);
        Assert.Equal(1, _entered);
        Assert.IsType<QXCamTargetFocusNoDir>(_manager.CameraController);

        Host.RunFrames(3);
        AssertNear(focusPoint, _camera.Transform.Position);
        Host.RunFrames(20);
        AssertNear(focusPoint, _camera.Transform.Position);
        // No exit has been raised after 28 frames in all; the next frame finds the rig back at the
        // origin, and the single exit has come within three more.
        Host.RunFrames(5);
        Assert.Equal(0, _exited);
        Host.RunFrames(1);
        AssertNear(Vector3.Zero, _rig.Transform.Position);
        Host.RunFrames(3);

        Assert.Equal(1, _exited);
        Assert.IsType<QXCameraController>(_manager.CameraController);
        Assert.False(_rig.GetComponent<QXCamTargetFocusNoDir>()!.Enabled);
        AssertNear(Vector3.Zero, _rig.Transform.Position);
    }

    /// <summary>
    /// The rig jumps without a glide: it is placed 4 units from the point one above the target,
    /// along +Z pitched by 30 degrees, and turned to face that point. Its own 30 degree yaw plays
    /// no part in the position but must be restored afterwards. A life of 0 ends the focus on the
    /// first step, so enter and exit are each raised once.
    /// </summary>
    [Fact]
    public void DoCameraFocusTarget_OrbitWithLifeZero_JumpsLooksAtTheTargetAndRestoresAtTheFirstFrame()
    {
        _manager.InitSceneCamera(_world);
        _rig.Transform.Rotation = EngineMath.Euler(0f, 30f, 0f);
        var camParams = new QXCameraParams { camCtrl = ECameraCtrlType.ECam_Focus, distance = 4f, xAngle = 30f, lifeTime = 0f };

        _manager.DoCameraFocusTarget(camParams, _target);

        var focus = Assert.IsType<QXCameraTargetFocus>(_manager.CameraController);
        var q = EngineMath.Euler(30f, 0f, 0f);
        AssertNear(_target.Position + Vector3.UnitY + (EngineMath.Rotate(q, Vector3.UnitZ) * 4f), _rig.Transform.Position);
        AssertNear(Vector3.Normalize(_target.Position + Vector3.UnitY - _rig.Transform.Position), _rig.Transform.Forward);
        Assert.True(focus.Activity);

        Host.Step();

        Assert.False(focus.Activity);
        AssertNear(Vector3.Zero, _rig.Transform.Position);
        AssertNear(EngineMath.Rotate(EngineMath.Euler(0f, 30f, 0f), Vector3.UnitZ), _rig.Transform.Forward);
        Assert.Equal((1, 1), (_entered, _exited));
    }

    /// <summary>
    /// With the plain controller destroyed, the glide one still exists; asking for the plain type
    /// must give a new component instead of that one. Asking for the glide type again gives the
    /// same object.
    /// </summary>
    [Fact]
    public void GetCameraController_TakesOnlyExactlyThatType()
    {
        _manager.InitSceneCamera(_world);
        var plain = _manager.CameraController;
        var glide = _manager.GetCameraController<QXCamTargetFocusNoDir>();
        EngineObject.DestroyImmediate(plain!);

        var again = _manager.GetCameraController<QXCameraController>();

        Assert.NotSame(glide, again);
        Assert.Equal(typeof(QXCameraController), again!.GetType());
        Assert.Same(glide, _manager.GetCameraController<QXCamTargetFocusNoDir>());
    }

    /// <summary>
    /// The 0.2 s delay is 4 frames: after 3 (0.15 s) nothing has started, after 6 (0.3 s) the focus
    /// has. The second request falls within the delay and is dropped with one error.
    /// </summary>
    [Fact]
    public void CameraFocusTarget_Delayed_SecondRequestInTheDelayDropped_LaterOneAccepted()
    {
        _manager.InitSceneCamera(_world);
        var camParams = new QXCameraParams { camCtrl = ECameraCtrlType.ECam_FocusNoDir, delay = 0.2f, lifeTime = 1f, enterTime = 0.1f, exitTime = 0.1f, distance = 3f };

        _manager.CameraFocusTarget(camParams, _target);
        _manager.CameraFocusTarget(camParams, _target);

        Assert.Single(Console("has camera controller acitivty"), e => e.Type == LogType.Error);
        Host.RunFrames(3);
        Assert.Equal(0, _entered);
        Host.RunFrames(3);
        Assert.Equal(1, _entered);
        Assert.IsType<QXCamTargetFocusNoDir>(_manager.CameraController);

        // Only the delay is guarded: a request while the focus still moves is taken.
        _manager.CameraFocusTarget(camParams, _target);
        Host.RunFrames(6);
        Assert.Equal(2, _entered);
        Assert.Single(Console("has camera controller acitivty"));
    }

    /// <summary>
    /// The blur and the raycaster exist before InitSceneCamera, which points the blur at the camera
    /// object. After it, the stage's event switch also turns the camera's raycaster off and on.
    /// </summary>
    [Fact]
    public void InitSceneCamera_TargetsTheSystemBlur_AndStagesSwitchTheCameraRaycasterWithTheirEvents()
    {
        SystemManager.ResetForTests();
        var system = new SceneObject("app").AddComponent<IdleSystemManager>();
        var blur = new SceneObject("blur").AddComponent<BlurBackground>();
        system.PopManager!.blur = blur;
        var physics = _camera.SceneObject.AddComponent<Engine.UI.PhysicsRaycaster>();
        var stage = new SceneObject("[Stage]Test").AddComponent<TestStage>();
        var canvas = new SceneObject("UIList");
        canvas.AddComponent<Engine.UI.Canvas>();
        canvas.Transform.SetParent(stage.Transform, false);

        _manager.InitSceneCamera(_world);
        stage.setEventEnable(false);

        Assert.Same(_camera.SceneObject, blur.targetCameraObj);
        Assert.False(physics.Enabled);
        stage.setEventEnable(true);
        Assert.True(physics.Enabled);
        SystemManager.ResetForTests();
    }

    /// <summary>
    /// Compares by distance, since float rotations and glides need not land on exact values.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Its start-up routine ends at the first step, so the test gets a manager with a PopManager
    /// without running the real start-up.
    /// </summary>
    private sealed class IdleSystemManager : SystemManager
    {
        protected override System.Collections.IEnumerator InitSystem()
        {
            yield break;
        }
    }

    private sealed class TestStage : BaseStage
    {
    }
}
