using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>
/// Glides along the camera's own view line to a point in front of a target, stays, and glides back. The
/// controller (the camera's parent) moves, so that the camera reaches the point and the controller returns
/// to where it started; the rotation never changes. Main thread only.
/// </summary>
public class QXCamTargetFocusNoDir : QXCameraController
{
    private static readonly Vector3 s_targetOffset = Vector3.UnitY;

#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    public Transform? FocusTarget;

    public float enterTime;

    public float exitTime;

    public float lifeTime;

    public float distanceTarget;

    public float secondSinceStarted;

    /// <summary>The target of a focus started at the first frame, from the scene data.</summary>
    public Transform? FocusTransform;
#pragma warning restore CA1051, IDE1006

    // Where the controller starts and where it must stand for the camera to reach the focus point.
    private Vector3 _initialPosition;
    private Vector3 _initialDirection;
    private Vector3 _targetPosition;

    public override bool Activity => secondSinceStarted <= lifeTime + enterTime + exitTime;

    public void StartCameraFocus(QXCameraParams camParams, Transform target)
    {
        ArgumentNullException.ThrowIfNull(camParams);
        Enabled = false;
        StartCameraFocus(target, camParams.distance, camParams.enterTime, camParams.exitTime, camParams.lifeTime);
    }

    public void StartCameraFocus(Transform target, float distance, float enterTime, float exitTime, float life)
    {
        FocusTarget = target;
        secondSinceStarted = 0f;
        this.enterTime = enterTime;
        this.exitTime = exitTime;
        lifeTime = life;
        distanceTarget = distance;
        StartStep();
    }

    /// <summary>Sets the glide up from the camera's place and view line; the fields above must be set.</summary>
    internal void StartStep()
    {
        Enabled = true;
        var camera = Cam.Exists() ? Cam!.Transform : Transform;
        _initialPosition = Transform.Position;
        _initialDirection = -camera.Forward;
        if (FocusTarget is null)
        {
            _targetPosition = _initialPosition;
            return;
        }

        var cameraPoint = FocusTarget.Position + s_targetOffset + (_initialDirection * distanceTarget);
        _targetPosition = _initialPosition + (cameraPoint - camera.Position);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (FocusTransform is not null && cameraCtrlParams is not null)
        {
            StartCameraFocus(cameraCtrlParams, FocusTransform);
        }
    }

    protected override void OnFrame()
    {
        if (!Activity)
        {
            return;
        }

        var e = secondSinceStarted;
        var dt = Time.DeltaTime;
        if (e < enterTime)
        {
            secondSinceStarted = e + dt;
            var t = Math.Clamp(secondSinceStarted / enterTime, 0f, 1f);
            Transform.Position = _initialPosition + ((_targetPosition - _initialPosition) * t);
        }
        else if (e < enterTime + lifeTime)
        {
            secondSinceStarted = e + dt;
        }
        else
        {
            secondSinceStarted = e + dt;
            var t = exitTime > 0f ? Math.Clamp((secondSinceStarted - lifeTime - enterTime) / exitTime, 0f, 1f) : 1f;
            Transform.Position = _targetPosition + ((_initialPosition - _targetPosition) * t);
        }
    }
}
