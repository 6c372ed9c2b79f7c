/*
 * Skews an image by adding a separate offset to each corner of its generated quad. ModifyMesh
 * changes the mesh in place, so the offsets apply to whatever positions the image has just
 * produced.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>Moves the four corners of a simple image quad by their own offsets.</summary>
public class UIDeformImage : BaseMeshEffect
{
#pragma warning disable CA1051, IDE1006 // Authored fields.
    public Vector2 ltTrans;
    public Vector2 rtTrans;
    public Vector2 lbTrans;
    public Vector2 rbTrans;
#pragma warning restore CA1051, IDE1006

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        int n = vh.CurrentVertCount;
        if (n != 4)
        {
            // Another count is logged, but only fewer than four stops the work; in a larger mesh
            // the first four vertices move and the rest stay.
            Diagnostic.Level_Log("UIDeformImage: {0} vertices, a simple image has 4", n);
        }

        if (n < 4)
        {
            return;
        }

        // Image quads run bottom-left, top-left, top-right, bottom-right.
        Move(vh, 0, lbTrans);
        Move(vh, 1, ltTrans);
        Move(vh, 2, rtTrans);
        Move(vh, 3, rbTrans);
    }

    protected override void OnFirstFrame() => Diagnostic.Log(" PolygonImage On Start");

    private static void Move(VertexHelper vh, int index, Vector2 by)
    {
        var v = default(UIVertex);
        vh.PopulateUIVertex(ref v, index);
        v.Position += new Vector3(by, 0f);
        // PopulateUIVertex fills a local struct, so the moved vertex has to be written back to the
        // mesh.
        vh.SetUIVertex(v, index);
    }
}
