/*
 * Spreads the letters and lines of a text by shifting its finished glyph quads. ModifyMesh reads
 * the mesh as a triangle stream, guesses line breaks from each quad's left edge, adds an offset
 * per column and line, and writes the stream back.
 */
using System.Numerics;
using Engine.UI;

/// <summary>Letter and line spacing for a UI text: moves each glyph quad after layout.</summary>
public class TextSpacing : BaseMeshEffect
{
    /// <summary>
    /// Vertices per glyph in the triangle stream: two triangles of three.
    /// </summary>
    public const int VERTEXT_RANGE = 6;

    // A quad whose left edge is at most this far right of the line's first quad starts a new line.
    private const float NewLineReach = 10f;

#pragma warning disable IDE1006 // A name the system gives.
    private readonly List<UIVertex> mVertexList = [];
#pragma warning restore IDE1006

#pragma warning disable CA1051, IDE1006 // Authored fields.
    public float spacing_x;
    public float spacing_y;
#pragma warning restore CA1051, IDE1006

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if ((spacing_x == 0f && spacing_y == 0f) || !IsActiveAndEnabled || vh.CurrentVertCount == 0)
        {
            return;
        }

        vh.GetUIVertexStream(mVertexList);
        int quads = mVertexList.Count / VERTEXT_RANGE;
        float lineStart = MinX(0);
        int line = 0;
        int column = 1;
        // Quad 0 is the anchor and stays put. With left edges 0, 20, 40, 0 and spacings 5 and 3,
        // the next quads move by (5, 0), (10, 0) and (0, -3).
        for (int q = 1; q < quads; q++)
        {
            float m = MinX(q);
            if (lineStart - m >= -NewLineReach)
            {
                lineStart = m;
                line++;
                column = 0;
            }

            var offset = new Vector3(column * spacing_x, -line * spacing_y, 0f);
            for (int k = q * VERTEXT_RANGE; k < (q + 1) * VERTEXT_RANGE; k++)
            {
                var v = mVertexList[k];
                v.Position += offset;
                // UIVertex is copied out of the list, so the changed copy has to be stored back.
                mVertexList[k] = v;
            }

            column++;
        }

        vh.Clear();
        vh.AddUIVertexTriangleStream(mVertexList);
        mVertexList.Clear();
    }

    private float MinX(int quad)
    {
        float m = float.MaxValue;
        for (int k = quad * VERTEXT_RANGE; k < (quad + 1) * VERTEXT_RANGE && k < mVertexList.Count; k++)
        {
            m = MathF.Min(m, mVertexList[k].Position.X);
        }

        return m;
    }
}
