/*
 * Blends the object's local rotation between two authored sets of angles. The base classes choose
 * the pair and the factor, and Value writes what LerpValue returns to the transform.
 */
using System.Numerics;

namespace ZORuvav;

/// <summary>Adapts the local Euler angles: each axis interpolated in radians, without clamping, and made positive.</summary>
public class ScreenAdapterRotationFix : TypedScreenAdapter<Vector3>
{
#pragma warning disable CA1051, IDE1006 // Authored fields.
    public Vector3 rotation_16_9;
    public Vector3 rotation_4_3;
    public Vector3 rotation_2_1;
#pragma warning restore CA1051, IDE1006

    public override Vector3 NormalValue
    {
        get => rotation_16_9;
        set => rotation_16_9 = value;
    }

    public override Vector3 MiniValue
    {
        get => rotation_4_3;
        set => rotation_4_3 = value;
    }

    public override Vector3 LargeValue
    {
        get => rotation_2_1;
        set => rotation_2_1 = value;
    }

    public override Vector3 Value
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    /// <summary>
    /// Angles blend as plain numbers, not along the shorter turn: from 350 to 10 at t = 0.5 the
    /// result is 180, not 0.
    /// </summary>
    public override Vector3 LerpValue(Vector3 min, Vector3 max, float t)
    {
        var a = min * 0.017453292f;
        var b = max * 0.017453292f;
        var degrees = (a + ((b - a) * t)) * 57.29578f;
        return new Vector3(Positive(degrees.X), Positive(degrees.Y), Positive(degrees.Z));
    }

    /// <summary>
    /// The remainder keeps the sign of its left operand, so -30 needs the added turn to become 330,
    /// while 370 simply becomes 10.
    /// </summary>
    private static float Positive(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
