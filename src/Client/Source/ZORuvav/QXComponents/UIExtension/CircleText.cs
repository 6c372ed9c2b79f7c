/*
 * Rewrites a text mesh so that each group of four vertices is moved onto a circle and turned as a
 * rigid piece, which keeps glyphs undistorted. The x of a quad's centre is used as arc length,
 * scaled by spaceCoff, and its y is kept as a radial-free vertical offset.
 */
using System.Numerics;
using Engine.UI;

/// <summary>Bends a line of text along the top of a circle: the character at x = 0 stays upright, those to the right turn clockwise.</summary>
public class CircleText : BaseMeshEffect
{
#pragma warning disable CA1051, IDE1006 // Authored fields.
    public int radius = 100;
    public float spaceCoff = 1f;
#pragma warning restore CA1051, IDE1006

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!IsActiveAndEnabled || radius == 0 || vh.CurrentVertCount < 4)
        {
            return;
        }

        var v = default(UIVertex);
        var a = default(UIVertex);
        var b = default(UIVertex);
        for (int k = 0; k + 3 < vh.CurrentVertCount; k += 4)
        {
            vh.PopulateUIVertex(ref a, k);
            vh.PopulateUIVertex(ref b, k + 2);
            var c = (a.Position + b.Position) / 2f;
            // With radius 100, spaceCoff 1 and a centre at x = 50, the quad turns 0.5 radians
            // clockwise and its centre lands near x = 47.9, about 12.2 below its old height.
            float theta = (MathF.PI / 2f) - (spaceCoff * c.X / radius);
            var rotation = Matrix3x2.CreateRotation(theta - (MathF.PI / 2f));
            var place = new Vector2(radius * MathF.Cos(theta), radius * MathF.Sin(theta));
            for (int i = k; i < k + 4; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                var p = Vector2.Transform(new Vector2(v.Position.X - c.X, v.Position.Y - c.Y), rotation) + place;
                v.Position = new Vector3(p.X, p.Y - radius + c.Y, v.Position.Z);
                vh.SetUIVertex(v, i);
            }
        }
    }
}
