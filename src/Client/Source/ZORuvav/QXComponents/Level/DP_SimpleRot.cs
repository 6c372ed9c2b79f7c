using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>Turns its object about its own axes by <see cref="_Axis"/> times <see cref="_RotSpeed"/> degrees per second, in physics steps.</summary>
#pragma warning disable CA1707, IDE1006 // Name as the scene data gives it.
public class DP_SimpleRot : Component
#pragma warning restore CA1707, IDE1006
{
#pragma warning disable CA1051, CA1707, IDE1006 // Scene data.
    public Vector3 _Axis = Vector3.UnitY;

    public float _RotSpeed;
#pragma warning restore CA1051, CA1707, IDE1006

    protected override void OnFixedFrame()
    {
        var step = _Axis * _RotSpeed * Time.DeltaTime;
        Transform.LocalRotation = EngineMath.Multiply(Transform.LocalRotation, EngineMath.Euler(step));
    }
}
