namespace Engine.Rendering;

/// <summary>
/// An axis-aligned rectangle in draw-list space: pixels of the frame, origin at the top-left corner,
/// y growing downwards. For texture coordinates the same struct holds normalised UVs (0..1,
/// origin at the top-left of the image).
/// </summary>
public readonly record struct DrawRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole texture as UVs.</summary>
    public static DrawRect UnitUv => new(0f, 0f, 1f, 1f);

    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not overlap.</summary>
    public DrawRect Intersect(DrawRect other)
    {
        float x = Math.Max(X, other.X);
        float y = Math.Max(Y, other.Y);
        float right = Math.Min(Right, other.Right);
        float bottom = Math.Min(Bottom, other.Bottom);
        return new DrawRect(x, y, Math.Max(0f, right - x), Math.Max(0f, bottom - y));
    }
}
