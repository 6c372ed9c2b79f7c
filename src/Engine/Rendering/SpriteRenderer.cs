using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Draws a sprite's mesh (a quad unless the sprite has an outline of its own) in the object's XY plane: its size is the sprite's pixel size over its pixels
/// per unit, placed by its pivot, tinted by <see cref="Color"/> (and a material's "_Color"). Main thread only.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector3[] _world = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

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

        // The sprite's own mesh (two triangles for a plain sprite); UVs turned to the mesh's bottom-left origin.
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        var verts = sprite.Vertices;
        var tris = sprite.Triangles;
        if (_world.Length < verts.Length)
        {
            _world = new Vector3[verts.Length];
            _uv = new Vector2[verts.Length];
        }

        if (_triangles.Length != tris.Length)
        {
            _triangles = new int[tris.Length];
        }

        for (int i = 0; i < verts.Length; i++)
        {
            _world[i] = Vector3.Transform(new Vector3(verts[i], 0f), m);
            _uv[i] = new Vector2(sprite.Uv[i].X, 1f - sprite.Uv[i].Y);
        }

        for (int i = 0; i < tris.Length; i++)
        {
            _triangles[i] = tris[i];
        }

        Material? material = SharedMaterial;
        (Color tint, _) = LookOf(material);
        view.EmitTriangles(list, _world.AsSpan(0, verts.Length), _uv.AsSpan(0, verts.Length), [], _triangles, Color * tint, sprite.Texture, BlendOf(material));
    }

    private static (Vector2 Min, Vector2 Max) Corners(Sprite sprite)
    {
        var size = new Vector2(sprite.Rect.Z, sprite.Rect.W) / sprite.PixelsPerUnit;
        Vector2 min = -sprite.Pivot * size;
        return (min, min + size);
    }
}
