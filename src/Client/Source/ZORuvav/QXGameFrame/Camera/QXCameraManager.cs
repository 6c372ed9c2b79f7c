using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The camera service: keeps the current stage's scene camera and one current controller on the camera's
/// parent, starts focuses at once or after a delay, tells listeners when a focus starts and ends, and falls
/// back to the plain controller once a focus has ended (at the end of that frame). Main thread only.
/// </summary>
public class QXCameraManager : ServiceBehaviour
{
    private Transform? _controllerTransform;
    private SceneCoroutine? _delayRoutine;

    /// <summary>Raised when a focus starts.</summary>
    public event Action? CamEnterMovingEvt;

    /// <summary>Raised when the current focus has ended.</summary>
    public event Action? CamExitMovingEvt;

    /// <summary>The current controller; null before a scene camera was adopted.</summary>
    public QXCameraController? CameraController { get; private set; }

    /// <summary>The scene camera adopted last.</summary>
    public Camera? UICamera { get; set; }

    /// <summary>Adopts the first camera under <paramref name="camParent"/>; its parent carries the controllers.</summary>
    public void InitSceneCamera(SceneObject camParent)
    {
        ArgumentNullException.ThrowIfNull(camParent);
        UICamera = camParent.GetComponentInChildren<Camera>(true);
        _controllerTransform = UICamera?.Transform.Parent;
        Diagnostic.Level_Assert(UICamera is not null, "can not find scene camera");
        if (_controllerTransform is null)
        {
            CameraController = null;
            return;
        }

        CameraController = _controllerTransform.SceneObject.GetComponent<QXCameraController>()
            ?? _controllerTransform.SceneObject.AddComponent<QXCameraController>();

        var cameraObject = UICamera!.SceneObject;
        if (SystemManager.getInstance()?.PopManager?.blur is { } systemBlur && systemBlur.Exists())
        {
            systemBlur.targetCameraObj = cameraObject;
        }

        if ((SystemManager.getInstance()?.GetStage() as BaseStage)?.PopMgr?.blur is { } stageBlur && stageBlur.Exists())
        {
            stageBlur.targetCameraObj = cameraObject;
        }
    }

    /// <summary>Starts a glide at once: 0.15 s in, 1 s held, 0.3 s back.</summary>
    public void CameraFocusTarget(Transform target, float distance)
    {
        SwitchOffCurrent();
        var focus = GetCameraController<QXCamTargetFocusNoDir>();
        if (focus is null)
        {
            return;
        }

        focus.FocusTarget = target;
        focus.distanceTarget = distance;
        focus.lifeTime = 1f;
        focus.enterTime = 0.15f;
        focus.exitTime = 0.3f;
        focus.secondSinceStarted = 0f;
        focus.StartStep();
        CameraController = focus;
        focus.Enabled = true;
        CamEnterMovingEvt?.Invoke();
    }

    /// <summary>Starts the focus <paramref name="camParams"/> describes after its delay; refused while another delay runs.</summary>
    public void CameraFocusTarget(QXCameraParams camParams, Transform target)
    {
        ArgumentNullException.ThrowIfNull(camParams);
        if (_delayRoutine is not null && !_delayRoutine.IsFinished)
        {
            Diagnostic.Error("has camera controller acitivty", true);
            return;
        }

        _delayRoutine = SceneCoroutine.StartCoroutine(this, DelayedFocus(camParams, target));
    }

    /// <summary>Starts the focus <paramref name="camParams"/> describes at once.</summary>
    public void DoCameraFocusTarget(QXCameraParams camParams, Transform target)
    {
        ArgumentNullException.ThrowIfNull(camParams);
        SwitchOffCurrent();
        QXCameraController? started = null;
        switch (camParams.camCtrl)
        {
            case ECameraCtrlType.ECam_Focus when GetCameraController<QXCameraTargetFocus>() is { } orbit:
                orbit.StartCameraFocus(camParams, target);
                started = orbit;
                break;
            case ECameraCtrlType.ECam_FocusNoDir when GetCameraController<QXCamTargetFocusNoDir>() is { } glide:
                glide.StartCameraFocus(camParams, target);
                started = glide;
                break;
        }

        CameraController = started;
        CamEnterMovingEvt?.Invoke();
    }

    /// <summary>The last component of exactly type <typeparamref name="T"/> on the controller transform, added when missing; null before a camera was adopted.</summary>
    public T? GetCameraController<T>()
        where T : QXCameraController
    {
        if (_controllerTransform is null || !_controllerTransform.SceneObject.Exists())
        {
            return null;
        }

        T? found = null;
        foreach (var component in _controllerTransform.SceneObject.GetComponents<QXCameraController>())
        {
            if (component.GetType() == typeof(T))
            {
                found = (T)component;
            }
        }

        return found ?? _controllerTransform.SceneObject.AddComponent<T>();
    }

    public override IEnumerator BindService()
    {
        Services.AddService<QXCameraManager>(this);
        yield return base.BindService();
    }

    /// <summary>A focus that has ended is switched off and replaced by the plain controller.</summary>
    protected override void OnLateFrame()
    {
        if (CameraController is not { } current || !current.Exists() || current.Activity)
        {
            return;
        }

        current.Enabled = false;
        CamExitMovingEvt?.Invoke();
        CameraController = GetCameraController<QXCameraController>();
    }

    private IEnumerator DelayedFocus(QXCameraParams camParams, Transform target)
    {
        yield return Coroutine.WaitForSeconds(camParams.delay);
        DoCameraFocusTarget(camParams, target);
    }

    private void SwitchOffCurrent()
    {
        if (CameraController.Exists())
        {
            CameraController!.Enabled = false;
        }
    }
}
