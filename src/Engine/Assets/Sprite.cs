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

    /// <summary>Mesh vertices in world units relative to the pivot; the rectangle's four corners unless overridden.</summary>
    public Vector2[] Vertices { get; private set; } = [];

    /// <summary>Three indices into <see cref="Vertices"/> per triangle; two triangles unless overridden.</summary>
    public ushort[] Triangles { get; private set; } = [];

    /// <summary>Texture coordinates of <see cref="Vertices"/> (0 to 1, origin at the texture's top-left, as the UI uses them).</summary>
    public Vector2[] Uv { get; private set; } = [];

    /// <summary>Bounds of <see cref="Vertices"/> in world units (z zero).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Replaces the mesh with an outline of its own.</summary>
    /// <param name="vertices">Pixels within the rectangle, origin at its bottom-left corner, y up.</param>
    /// <param name="triangles">Three vertex indices per triangle.</param>
    /// <exception cref="ArgumentException">A vertex lies outside the rectangle, an index outside the vertices, or the index count is not a multiple of three.</exception>
    public void OverrideGeometry(Vector2[] vertices, ushort[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertices.Length == 0 || triangles.Length == 0 || triangles.Length % 3 != 0)
        {
            throw new ArgumentException("A sprite mesh needs vertices and whole triangles.", nameof(triangles));
        }

        foreach (var v in vertices)
        {
            if (!(v.X >= 0 && v.Y >= 0 && v.X <= Rect.Z && v.Y <= Rect.W))
            {
                throw new ArgumentException("A sprite vertex lies outside its rectangle.", nameof(vertices));
            }
        }

        foreach (ushort t in triangles)
        {
            if (t >= vertices.Length)
            {
                throw new ArgumentException("A triangle index is not a vertex of the sprite.", nameof(triangles));
            }
        }

        SetGeometry(vertices, (ushort[])triangles.Clone());
    }

    private void SetGeometry(Vector2[] pixels, ushort[] triangles)
    {
        var origin = new Vector2(Pivot.X * Rect.Z, Pivot.Y * Rect.W);
        var verts = new Vector2[pixels.Length];
        var uv = new Vector2[pixels.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            verts[i] = (p - origin) / PixelsPerUnit;
            uv[i] = new Vector2((Rect.X + p.X) / Texture.Width, (Rect.Y + Rect.W - p.Y) / Texture.Height);
            min = Vector2.Min(min, verts[i]);
            max = Vector2.Max(max, verts[i]);
        }

        Vertices = verts;
        Uv = uv;
        Triangles = triangles;
        Bounds = Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
    }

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

        var sprite = new Sprite(texture, rect, pivot, pixelsPerUnit, border);
        sprite.SetGeometry([new(0, 0), new(0, rect.W), new(rect.Z, rect.W), new(rect.Z, 0)], [0, 1, 2, 2, 3, 0]);
        return sprite;
    }
}
