using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One camera's projection onto an area of its target, in draw-list pixels (origin top-left, y down).
/// Overlay cameras use their own projection on the base camera's area.
/// </summary>
internal readonly struct CameraView
{
    public CameraView(Camera camera, DrawRect area)
    {
        Camera = camera;
        Area = area;
        Aspect = area.Height > 0 ? area.Width / area.Height : 1f;
    }

    public Camera Camera { get; }

    public DrawRect Area { get; }

    public float Aspect { get; }

    /// <summary>Pixel position and view depth of a world point.</summary>
    public Vector3 Project(Vector3 world)
    {
        Vector3 v = Camera.ViewToViewport(Camera.WorldToView(world), Aspect);
        return new Vector3(Area.X + (v.X * Area.Width), Area.Y + ((1f - v.Y) * Area.Height), v.Z);
    }

    /// <summary>View depth of a world point.</summary>
    public float DepthOf(Vector3 world) => Camera.WorldToView(world).Z;

    /// <summary>
    /// Projects triangles and adds those lying wholly between the near and far planes to the list as one
    /// command, farthest first. Colours multiply <paramref name="tint"/>.
    /// </summary>
    public void EmitTriangles(DrawList list, ReadOnlySpan<Vector3> world, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector4> colors, ReadOnlySpan<int> triangles, Color tint, Texture? texture, DrawBlend blend)
    {
        if (triangles.Length < 3 || world.Length == 0)
        {
            return;
        }

        var projected = new Vector3[world.Length];
        for (int i = 0; i < world.Length; i++)
        {
            projected[i] = Project(world[i]);
        }

        float near = Camera.NearClipPlane;
        float far = Camera.FarClipPlane;
        var kept = new List<int>(triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (InRange(projected[a].Z, near, far) && InRange(projected[b].Z, near, far) && InRange(projected[c].Z, near, far))
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }

        if (kept.Count == 0)
        {
            return;
        }

        // Without a depth buffer, the triangles of one mesh go farthest first, so a closed shape shows its near faces.
        if (kept.Count > 3)
        {
            int count = kept.Count / 3;
            var order = new (float Depth, int First)[count];
            for (int i = 0; i < count; i++)
            {
                int t = i * 3;
                order[i] = (-(projected[kept[t]].Z + projected[kept[t + 1]].Z + projected[kept[t + 2]].Z), t);
            }

            Array.Sort(order, static (x, y) => x.Depth != y.Depth ? x.Depth.CompareTo(y.Depth) : x.First.CompareTo(y.First));
            var sorted = new List<int>(kept.Count);
            foreach (var (_, first) in order)
            {
                sorted.Add(kept[first]);
                sorted.Add(kept[first + 1]);
                sorted.Add(kept[first + 2]);
            }

            kept = sorted;
        }

        var vertices = new DrawVertex[world.Length];
        for (int i = 0; i < world.Length; i++)
        {
            Vector2 tex = i < uv.Length ? uv[i] : Vector2.Zero;
            Color col = i < colors.Length ? (Color)colors[i] * tint : tint;

            // Mesh UVs have their origin at the bottom of the image; the draw list's at the top.
            vertices[i] = new DrawVertex(new Vector2(projected[i].X, projected[i].Y), new Vector2(tex.X, 1f - tex.Y), DrawColor.FromFloats(col.R, col.G, col.B, col.A));
        }

        (DrawTexture? handle, DrawTarget? target) = TextureHandles.Get(texture);
        list.DrawTriangles(vertices, [.. kept], handle, target, blend);
    }

    private static bool InRange(float depth, float near, float far) => depth >= near && depth <= far;
}
