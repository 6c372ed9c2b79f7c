using System.Numerics;
using Engine;

namespace RORariduv;

/// <summary>UI rectangle helpers. Main thread.</summary>
public static class TransformExtension
{
    /// <summary>Stretches <paramref name="rect"/> over its parent exactly; a rectangle without a parent is left alone.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="rect"/> is absent.</exception>
    public static void AnchorToCorners(this RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect, "transform");
        if (rect.Parent is null)
        {
            return;
        }

        rect.LocalScale = Vector3.One;
        rect.LocalPosition = Vector3.Zero;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}
