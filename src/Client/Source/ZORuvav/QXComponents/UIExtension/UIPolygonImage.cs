/*
 * Replaces an image's quad by the triangle mesh of its sprite, stretched over the same rectangle.
 * ModifyMesh takes two opposite corners from the existing quad, clears it, maps each sprite vertex
 * into that rectangle and copies the triangles. When a check fails, it returns before clearing, so
 * the plain quad stays.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>Draws a simple image with its sprite's own outline (its triangles) instead of the plain quad.</summary>
public class UIPolygonImage : BaseMeshEffect
{
    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var image = SceneObject.GetComponent<Image>();
        if (image is null || image.Type != ImageType.Simple)
        {
            Diagnostic.Log(" PolygonImage  image is not simple");
            return;
        }

        var sprite = image.ActiveSprite;
        // Six indices make two triangles, no more than the quad already has; nine or more go on.
        if (sprite is null || sprite.Triangles.Length / 3 <= 2)
        {
            Diagnostic.Log(" PolygonImage  only 2 triangles");
            return;
        }

        int n = vh.CurrentVertCount;
        if (n != 4)
        {
            Diagnostic.Log(" PolygonImage  vertex count " + n);
        }

        Diagnostic.Log(" PolygonImage ModifyMesh");
        // Vertices 0 and 2 are read below, so at least three must exist, and both reads have to
        // come before Clear.
        if (n < 3)
        {
            return;
        }

        var v = default(UIVertex);
        vh.PopulateUIVertex(ref v, 0);
        var p0 = v.Position;
        vh.PopulateUIVertex(ref v, 2);
        var span = v.Position - p0;
        var bounds = sprite.Bounds;
        var centre = new Vector2(bounds.Center.X, bounds.Center.Y);
        var extent = new Vector2(bounds.Extents.X, bounds.Extents.Y);
        Color32 colour = image.Color;
        vh.Clear();
        var verts = sprite.Vertices;
        for (int i = 0; i < verts.Length; i++)
        {
            // Maps sprite space to 0..1: with centre 0 and extent 2, x = 1 gives 0.25, then 0.75
            // after the half is added, which is three quarters along the span.
            var d = (verts[i] - centre) / (2f * extent);
            var t = Vector2.Clamp(d + new Vector2(0.5f), Vector2.Zero, Vector2.One);
            vh.AddVert(new Vector3(p0.X + (span.X * t.X), p0.Y + (span.Y * t.Y), 0f), colour, sprite.Uv[i]);
        }

        var tris = sprite.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            vh.AddTriangle(tris[i], tris[i + 1], tris[i + 2]);
        }
    }

    protected override void OnFirstFrame() => Diagnostic.Log(" PolygonImage On Start");
}
