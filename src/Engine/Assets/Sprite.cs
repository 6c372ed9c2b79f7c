using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture drawn as a 2D image. Rectangles are in texture pixels with the origin at the
/// texture's top-left corner (x, y, width, height in a <see cref="Vector4"/>).
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The texture the sprite reads from.</summary>
    public Texture2D Texture { get; }

    /// <summary>Area of the texture in pixels: x, y (from the top-left), width, height.</summary>
    public Vector4 Rect { get; }

    /// <summary>Pivot relative to the rectangle, 0 to 1 on each axis ((0.5, 0.5) is the centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Makes a sprite over an area of a texture.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="texture"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The rectangle leaves the texture or <paramref name="pixelsPerUnit"/> is not positive.</exception>
    public static Sprite Create(Texture2D texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Z <= 0 || rect.W <= 0 || rect.X + rect.Z > texture.Width || rect.Y + rect.W > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), "The rectangle must lie inside the texture.");
        }

        if (!(pixelsPerUnit > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }
}
