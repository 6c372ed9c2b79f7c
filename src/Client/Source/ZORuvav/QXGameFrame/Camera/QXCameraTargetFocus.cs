/*
 * Moves the transform that carries this controller, in one step with no glide, and later puts it
 * back. Both StartCameraFocus overloads end in StartStep, which saves the current pose and then
 * sets the orbit pose; OnFrame counts the time and restores the saved pose. QXCameraManager reads
 * Activity in its late frame and, once it is false, swaps in the plain controller.
 */
using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>Jumps to an orbit position around a target, looking at it, for a lifetime, then jumps back. Main thread only.</summary>
public class QXCameraTargetFocus : QXCameraController
{
    private static readonly Vector3 s_targetOffset = Vector3.UnitY;

#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    public Transform? FocusTarget;

    public float lifeTime;

    public float distanceTarget;

    public float xAngle;

    public float yAngle;

    public float secondSinceStarted;

    /// <summary>The target of a focus started at the first frame, from the scene data.</summary>
    public Transform? FocusTransform;
#pragma warning restore CA1051, IDE1006

    private Vector3 _initialPosition;
    private Quaternion _initialRotation;
    /// <summary>
    /// False until StartStep runs, so OnFrame leaves the transform alone before a first focus.
    /// </summary>
    private bool _activity;

    public override bool Activity => _activity;

    public void StartCameraFocus(QXCameraParams camParams, Transform target)
    {
        ArgumentNullException.ThrowIfNull(camParams);
        Enabled = false;
        StartCameraFocus(target, camParams.distance, camParams.xAngle, camParams.yAngle, camParams.lifeTime);
    }

    public void StartCameraFocus(Transform target, float distance, float xAngle, float yAngle, float life)
    {
        FocusTarget = target;
        distanceTarget = distance;
        this.xAngle = xAngle;
        this.yAngle = yAngle;
        lifeTime = life;
        secondSinceStarted = 0f;
        StartStep();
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
        if (!_activity)
        {
            return;
        }

        secondSinceStarted += Time.DeltaTime;
        // Strict comparison: with lifeTime 1 and frames of 0.5 s, the focus still holds at 1.0 and
        // ends at 1.5.
        if (lifeTime < secondSinceStarted)
        {
            _activity = false;
            Transform.Position = _initialPosition;
            Transform.Rotation = _initialRotation;
        }
    }

    private void StartStep()
    {
        _activity = true;
        Enabled = true;
        // Must be read before the jump below, since OnFrame returns to this pose.
        _initialPosition = Transform.Position;
        _initialRotation = Transform.Rotation;
        // Without a target the focus still runs its lifetime, holding the current pose.
        if (FocusTarget is null)
        {
            return;
        }

        // Offset and view direction are opposite axes of q, so the controller faces the point one
        // unit above the target. An unrotated target at the origin, zero angles and distance 5
        // give position (0, 1, 5), looking along -Z.
        var q = EngineMath.Multiply(FocusTarget.Rotation, EngineMath.Euler(xAngle, yAngle, 0f));
        Transform.Rotation = EngineMath.LookRotation(EngineMath.Rotate(q, -Vector3.UnitZ), Vector3.UnitY);
        Transform.Position = FocusTarget.Position + s_targetOffset + (EngineMath.Rotate(q, Vector3.UnitZ) * distanceTarget);
    }
}
