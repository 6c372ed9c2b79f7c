/*
 * Blends the object's local position between two authored positions. The base classes choose the
 * pair and the factor at the first frame, call LerpValue, and assign the result to Value, which
 * writes the transform.
 */
using System.Numerics;

namespace ZORuvav;

/// <summary>Adapts the local position.</summary>
public class ScreenAdapterPositionFix : TypedScreenAdapter<Vector3>
{
#pragma warning disable CA1051, IDE1006 // Authored fields.
    public Vector3 position_16_9;
    public Vector3 position_4_3;
    public Vector3 position_2_1;
#pragma warning restore CA1051, IDE1006

    public override Vector3 NormalValue
    {
        get => position_16_9;
        set => position_16_9 = value;
    }

    public override Vector3 MiniValue
    {
        get => position_4_3;
        set => position_4_3 = value;
    }

    public override Vector3 LargeValue
    {
        get => position_2_1;
        set => position_2_1 = value;
    }

    public override Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>
    /// With clamped off, t can leave 0..1 and the position then passes beyond the end points.
    /// </summary>
    public override Vector3 LerpValue(Vector3 min, Vector3 max, float t) => min + ((max - min) * t);
}
