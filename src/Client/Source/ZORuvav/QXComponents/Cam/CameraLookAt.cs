/*
 * Places its object each frame on a sphere of radius distance around the target, from yaw angleY
 * and pitch angleX in degrees, and does nothing while no target is set.
 */
using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>Keeps its object orbiting <see cref="LookAt"/> at fixed angles and distance, facing it.</summary>
public class CameraLookAt : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public Transform? LookAt;

    public float distance;

    public float angleY;

    public float angleX;
#pragma warning restore CA1051, IDE1006

    private Transform? _self;

    protected override void OnFirstFrame() => _self = Transform;

    protected override void OnFrame()
    {
        if (LookAt is null)
        {
            return;
        }

        _self ??= Transform;
        var q = EngineMath.Multiply(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, angleY * MathF.PI / 180f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, angleX * MathF.PI / 180f));
        // With both angles 0 and distance 5, the object sits at the target's position plus (0, 0,
        // -5).
        _self.Position = LookAt.Position + (EngineMath.Rotate(q, -Vector3.UnitZ) * distance);
        _self.Rotation = q;
    }
}
