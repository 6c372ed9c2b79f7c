using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Draws a sprite as a quad in the object's XY plane: its size is the sprite's pixel size over its pixels
/// per unit, placed by its pivot, tinted by <see cref="Color"/> (and a material's "_Color"). Main thread only.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly int[] s_quad = [0, 1, 2, 0, 2, 3];

    /// <summary>The sprite; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <inheritdoc/>
    public override Bounds LocalBounds
    {
        get
        {
            if (Sprite is null)
            {
                return default;
            }

            (Vector2 min, Vector2 max) = Corners(Sprite);
            return Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
        }
    }

    internal override void Emit(in CameraView view, DrawList list)
    {
        Sprite? sprite = Sprite;
        if (sprite is null || sprite.IsDestroyed || sprite.Texture.IsDestroyed)
        {
            return;
        }

        (Vector2 min, Vector2 max) = Corners(sprite);
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Span<Vector3> world =
        [
            Vector3.Transform(new Vector3(min.X, min.Y, 0f), m),
            Vector3.Transform(new Vector3(min.X, max.Y, 0f), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0f), m),
            Vector3.Transform(new Vector3(max.X, min.Y, 0f), m),
        ];

        // Sprite rectangles count from the texture's top-left; mesh UVs from its bottom-left.
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = sprite.Rect.X / tw, u1 = (sprite.Rect.X + sprite.Rect.Z) / tw;
        float v1 = 1f - (sprite.Rect.Y / th), v0 = 1f - ((sprite.Rect.Y + sprite.Rect.W) / th);
        Span<Vector2> uv = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        Material? material = SharedMaterial;
        (Color tint, _) = LookOf(material);
        view.EmitTriangles(list, world, uv, [], s_quad, Color * tint, sprite.Texture, BlendOf(material));
    }

    private static (Vector2 Min, Vector2 Max) Corners(Sprite sprite)
    {
        var size = new Vector2(sprite.Rect.Z, sprite.Rect.W) / sprite.PixelsPerUnit;
        Vector2 min = -sprite.Pivot * size;
        return (min, min + size);
    }
}
