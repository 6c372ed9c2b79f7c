using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: position of the minimum corner plus size, in the caller's units.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect Zero => default;

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Min => new(XMin, YMin);

    public Vector2 Max => new(XMax, YMax);

    public float XMin => MathF.Min(X, X + Width);

    public float YMin => MathF.Min(Y, Y + Height);

    public float XMax => MathF.Max(X, X + Width);

    public float YMax => MathF.Max(Y, Y + Height);

    /// <summary>Builds a rectangle from two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>Builds a rectangle from two corners.</summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => MinMax(min.X, min.Y, max.X, max.Y);

    /// <summary>True when the point lies inside; the maximum edges are exclusive.</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>True when the two rectangles share interior area.</summary>
    public bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");
}
