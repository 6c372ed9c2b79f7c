/*
 * Feeds scripted triangles to a VertexHelper and checks that its vertex stream and index count
 * give back the same sequence. Each vertex stores its own number as X, so the positions in the
 * stream reveal which indices were used.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class VertexHelperTests
{
    // Quads' indices are not stored while they follow the quad pattern: every mix must read back as added.
    // -1 empties the helper (and adds the eight vertices again).
    [Theory]
    [InlineData(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 })]
    [InlineData(new[] { 0, 1, 2, 2, 3, 0, 4, 6, 5 })]
    [InlineData(new[] { 0, 2, 1, 2, 3, 0, 4, 5, 6, 6, 7, 4 })]
    [InlineData(new[] { 0, 1, 2, 2, 3, 1 })]
    [InlineData(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 0 })]
    [InlineData(new[] { 4, 5, 6, -1, 0, 1, 2, 2, 3, 0 })]
    [InlineData(new[] { 0, 1, 2, 2, 3, 0, -1, 1, 2, 3 })]
    public void TriangleStream_MixedQuadAndOtherTriangles_ReadsBackAsAdded(int[] script)
    {
        var vh = new VertexHelper();
        AddVertices(vh);
        var expected = new List<int>();
        for (int k = 0; k < script.Length; k += 3)
        {
            if (script[k] < 0)
            {
                vh.Clear();
                AddVertices(vh);
                expected.Clear();
                // A -1 takes one script entry, not three: stepping back 2 before the loop adds 3
                // moves on by one. In the script 4, 5, 6, -1, 0 the marker is at k = 3 and reading
                // resumes at k = 4.
                k -= 2;
                continue;
            }

            vh.AddTriangle(script[k], script[k + 1], script[k + 2]);
            expected.AddRange(script.AsSpan(k, 3));
        }

        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(expected, stream.Select(v => (int)v.Position.X));
        Assert.Equal(expected.Count, vh.CurrentIndexCount);
    }

    private static void AddVertices(VertexHelper vh)
    {
        for (int i = 0; i < 8; i++)
        {
            vh.AddVert(new Vector3(i, 0f, 0f), new Color32(255, 255, 255, 255), Vector2.Zero);
        }
    }
}
