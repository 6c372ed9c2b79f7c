/*
 * Follows UI text from markup through layout to mesh and draw commands. NewText places a label
 * under the scene's canvas and forces a canvas update, after which a test reads the generator's
 * vertices, the mesh or the draw list. Vertices come four per character of the string, tag
 * characters included, so the quad of character q starts at 4 * q. A test that changes a property
 * later forces another update before reading vertices, while preferred sizes are read without one.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The forced update lays the text out, so the vertices and the mesh are filled on return. It
    /// can be called repeatedly in one test; each call adds another label at the canvas centre.
    /// </summary>
    private UiText NewText(string value, float width = 600f, float height = 200f)
    {
        var t = UiScene.Add<UiText>("T", _ui.Canvas.Transform, Vector2.Zero, new Vector2(width, height));
        t.FontSize = 20;
        t.TextValue = value;
        Canvas.ForceUpdateCanvases();
        return t;
    }

    /// <summary>
    /// The quad number is the character's index in the string. Corners are compared exactly,
    /// without a tolerance, so a zero-size quad must have all four on one point.
    /// </summary>
    private static bool ZeroSize(List<UIVertex> v, int quad) =>
        v[4 * quad].Position == v[(4 * quad) + 1].Position && v[4 * quad].Position == v[(4 * quad) + 2].Position && v[4 * quad].Position == v[(4 * quad) + 3].Position;

    [Fact]
    public void Layout_StringWithTags_OneQuadPerCharacterTagsZeroSizeAtPen()
    {
        // Character indices here: "<b>" is 0 to 2, H is 3, i is 4, "</b>" is 5 to 8, the blank is
        // 9, the colour tag is 10 to 24 and A is 25, so A's first vertex is 100.
        const string Markup = "<b>Hi</b> <color=#ff0000>A</color>";
        var t = NewText(Markup);
        var v = t.CachedTextGenerator.Verts;
        Assert.Equal(Markup.Length * 4, v.Count);
        for (int q = 0; q < 3; q++)
        {
            Assert.True(ZeroSize(v, q), "tag char " + q);
        }

        Assert.False(ZeroSize(v, 3)); // H
        Assert.False(ZeroSize(v, 4)); // i
        // "</b>" sits at the pen after "i": at or right of the i glyph's left edge, on one point.
        int closeB = Markup.IndexOf("</b>", StringComparison.Ordinal);
        Assert.True(ZeroSize(v, closeB));
        Assert.True(v[4 * closeB].Position.X >= v[4 * 4].Position.X);
        int a = Markup.IndexOf('A', StringComparison.Ordinal);
        Assert.Equal(new Color32(255, 0, 0, 255), v[4 * a].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), v[4 * 3].Color);
        // Corner order: top-left, top-right, bottom-right, bottom-left (y up).
        var tl = v[4 * 3].Position;
        var tr = v[(4 * 3) + 1].Position;
        var br = v[(4 * 3) + 2].Position;
        var bl = v[(4 * 3) + 3].Position;
        Assert.True(tr.X > tl.X && tl.Y == tr.Y && br.Y < tr.Y && bl.X == tl.X && bl.Y == br.Y);
    }

    [Fact]
    public void Mesh_TriangleStream_SixVerticesPerQuadInCornerOrder()
    {
        var t = NewText("ab");
        var stream = new List<UIVertex>();
        t.CanvasRenderer.Mesh.GetUIVertexStream(stream);
        var quads = t.CachedTextGenerator.Verts;
        Assert.Equal(12, stream.Count);
        // Two triangles share the diagonal from corner 0 to corner 2. Two characters give 2 * 6 =
        // 12 stream vertices, of which the first quad's six are compared.
        int[] order = [0, 1, 2, 2, 3, 0];
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(quads[order[i]].Position, stream[i].Position);
        }
    }

    // The mesh shows the generator's vertices without a copy: each side's later writes must leave the other as it was.
    [Theory]
    [InlineData("generator laid out again by hand")]
    [InlineData("mesh rewritten by an effect")]
    [InlineData("mesh vertex set by hand")]
    public void MeshAndGeneratorVertices_WrittenOnOneSide_OtherUnchanged(string change)
    {
        var t = NewText("ab");
        // Same text, size and rect, so its generator holds the same vertices. It serves as the
        // untouched reference, because the list returned by Verts is refilled in place and could
        // not serve as a snapshot.
        var twin = NewText("ab");
        var settings = t.GetGenerationSettings(t.RectTransform.Rect);
        var mesh = new List<UIVertex>();
        var before = new List<UIVertex>();
        t.CanvasRenderer.Mesh.GetUIVertexStream(before);
        var drawn = _ui.Draw().Commands.ToList();
        switch (change)
        {
            case "generator laid out again by hand":
                // Three characters give 12 generator vertices, which proves the new layout
                // happened, while the mesh must still return the stream taken for "ab".
                t.CachedTextGenerator.Populate("xyz", settings);
                Assert.Equal(12, t.CachedTextGenerator.Verts.Count);
                t.CanvasRenderer.Mesh.GetUIVertexStream(mesh);
                Assert.Equal(before, mesh);
                Assert.Equal(drawn, _ui.Draw().Commands);
                break;
            case "mesh rewritten by an effect":
                // The shadow adds a second copy of the mesh, so the stream grows from 12 to 24
                // vertices, while the generator must keep the plain text's 8.
                t.SceneObject.AddComponent<Shadow>();
                Canvas.ForceUpdateCanvases();
                t.CanvasRenderer.Mesh.GetUIVertexStream(mesh);
                Assert.Equal(2 * before.Count, mesh.Count);
                Assert.Equal(twin.CachedTextGenerator.Verts, t.CachedTextGenerator.Verts);
                break;
            default:
                // The with expression yields a changed copy, so the twin's list stays intact as
                // the reference. Afterwards, of the mesh's eight vertices only number 0 may differ
                // from it.
                var moved = twin.CachedTextGenerator.Verts[0] with { Position = new Vector3(-5f, 0f, 0f) };
                t.CanvasRenderer.Mesh.SetUIVertex(moved, 0);
                Assert.Equal(twin.CachedTextGenerator.Verts, t.CachedTextGenerator.Verts);
                var v = default(UIVertex);
                for (int k = 0; k < 8; k++)
                {
                    t.CanvasRenderer.Mesh.PopulateUIVertex(ref v, k);
                    Assert.Equal(k == 0 ? moved : twin.CachedTextGenerator.Verts[k], v);
                }

                break;
        }
    }

    [Fact]
    public void Verts_ListTakenBeforeALayout_HoldsTheNewLayout()
    {
        var t = NewText("ab");
        var verts = t.CachedTextGenerator.Verts;
        t.TextValue = "abcd";
        Canvas.ForceUpdateCanvases();
        // A layout refills the same list instead of replacing it, so whoever needs the earlier
        // vertices has to copy them first. Four characters give 16.
        Assert.Same(verts, t.CachedTextGenerator.Verts);
        Assert.Equal(16, verts.Count);
        Assert.Equal(4, t.CachedTextGenerator.CharacterCount);
    }

    [Fact]
    public void PreferredSize_Wrapping_WidthOfOneLineAndHeightOfWrappedLines()
    {
        var t = NewText("aaa bbb ccc", 1000f);
        float oneLineWidth = t.PreferredWidth;
        float lineHeight = t.PreferredHeight;
        Assert.True(oneLineWidth > 0f && lineHeight > 0f);

        var twoWords = NewText("aaa bbb", 1000f).PreferredWidth;
        // There is room for "aaa bbb" plus one unit of slack, so "ccc" moves to a second line. The
        // preferred width still has to be that of the unwrapped line.
        t.RectTransform.SizeDelta = new Vector2(twoWords + 1f, 200f);
        Assert.Equal(oneLineWidth, t.PreferredWidth, 3);
        Assert.Equal(2f * lineHeight, t.PreferredHeight, 3);
        // Half the width of two words holds one word at a time, which makes three lines. With
        // Overflow the rect's width no longer matters and the height returns to one line.
        t.RectTransform.SizeDelta = new Vector2(twoWords / 2f, 200f);
        Assert.Equal(3f * lineHeight, t.PreferredHeight, 3);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(lineHeight, t.PreferredHeight, 3);
    }

    [Fact]
    public void PreferredHeight_ChineseWithoutBlanks_WrapsBetweenCharacters()
    {
        var t = NewText("中文中文", 1000f);
        float w = t.PreferredWidth;
        float h = t.PreferredHeight;
        // Half of the four characters' width, plus one unit of slack, fits two characters per line
        // and so gives two lines, although the string has no blank to break at.
        t.RectTransform.SizeDelta = new Vector2((w / 2f) + 1f, 200f);
        Assert.Equal(2f * h, t.PreferredHeight, 3);
    }

    [Fact]
    public void Draw_CommonChineseFoundInNoFileOfOurs_EveryCharacterHasAGlyph()
    {
        // Common characters and punctuation (GB 2312, CJK punctuation, full-width forms) that no text of ours uses.
        const string Sentence = "春眠无觉晓，处处闻啼鸟。夜来风雨声，花落知多少《静夜思》、（床前明月光！）";
        // Resolve is called for its out value; "is var _" always matches and only lets the call
        // stand in the condition. Glyph 0 is a font's missing-character glyph, so any character
        // that ends up there is listed.
        var missing = Sentence.Where(c => FontLibrary.Resolve(FontLibrary.Latin, c, out int glyph) is var _ && glyph == 0).ToArray();
        Assert.Empty(missing);

        NewText(Sentence, 2000f);
        var glyphs = _ui.Draw().Commands.Count(c => c.Kind == DrawCommandKind.TexturedQuad && ReferenceEquals(c.Texture, GlyphAtlas.Texture));
        // The sentence contains no blanks, so the number of atlas quads must equal its length,
        // punctuation included.
        Assert.Equal(Sentence.Length, glyphs);
    }

    [Fact]
    public void Draw_ChineseAndLatin_GlyphQuadsFromTheAtlas()
    {
        NewText("中文 OK");
        var list = _ui.Draw();
        var glyphs = list.Commands.Where(c => c.Kind == DrawCommandKind.TexturedQuad && ReferenceEquals(c.Texture, GlyphAtlas.Texture)).ToList();
        // Five characters yield four quads, because the blank draws nothing.
        Assert.Equal(4, glyphs.Count);
        Assert.All(glyphs, g => Assert.True(g.Rect.Width > 2f && g.Rect.Height > 2f));
        Assert.DoesNotContain(list.Commands, c => c.Kind == DrawCommandKind.Text);
    }

    [Fact]
    public void Rebuild_TextSwappedWhileFillingMesh_RebuiltOnce()
    {
        var t = UiScene.Add<SwappingText>("S", _ui.Canvas.Transform, Vector2.Zero, new Vector2(300f, 50f));
        t.TextValue = "raw";
        Canvas.ForceUpdateCanvases();
        // The second update would fill the mesh again if changing the text during the first fill
        // had left the element marked for a rebuild.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1, t.Fills);
        Assert.Equal("raw", t.TextValue);
        Assert.Equal("shown".Length * 4, t.CachedTextGenerator.Verts.Count);
    }

    private sealed class SwappingText : UiText
    {
        public int Fills { get; private set; }

        /// <summary>
        /// Shows another string only while the base class fills the mesh, then puts the own text
        /// back. So TextValue reads "raw" while the vertices belong to "shown". The counter turns
        /// an endless rebuild into an exception instead of a hang.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            if (++Fills > 10)
            {
                throw new InvalidOperationException("rebuild loop");
            }

            var own = TextValue;
            TextValue = "shown";
            base.OnPopulateMesh(vh);
            TextValue = own;
        }
    }

    [Fact]
    public void Layout_UnreadableFont_FallsBackToPackagedFont()
    {
        var t = NewText("Hi");
        // Four arbitrary bytes are not a readable font. Two characters must still give 8 vertices,
        // and the first quad must have a width, so real glyph measures were used.
        t.Font = new Font("broken", [1, 2, 3, 4]);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(8, t.CachedTextGenerator.Verts.Count);
        Assert.True(t.CachedTextGenerator.Verts[1].Position.X > t.CachedTextGenerator.Verts[0].Position.X);
    }

    [Fact]
    public void Layout_Alignment_CentersLineInRect()
    {
        var t = NewText("Hello", 400f, 100f);
        t.Alignment = TextAnchor.MiddleCenter;
        Canvas.ForceUpdateCanvases();
        var v = t.CachedTextGenerator.Verts;
        float left = v[0].Position.X;
        // The last quad's corners are ^4 to ^1 in the usual order, so ^3 is its top-right one.
        // Precision 0 rounds to whole units, which allows about half a unit off centre.
        float right = v[^3].Position.X;
        Assert.Equal(0f, (left + right) / 2f, 0);
    }

    [Fact]
    public void Layout_SizeTag_TallerGlyphs()
    {
        var t = NewText("a<size=40>a</size>");
        var v = t.CachedTextGenerator.Verts;
        float small = v[0].Position.Y - v[3].Position.Y;
        // The enlarged "a" has index 10, so its vertices start at 40. Size 40 against the label's
        // 20 should double the height; the factor 1.8 leaves a margin.
        int big = "a<size=40>".Length;
        float large = v[4 * big].Position.Y - v[(4 * big) + 3].Position.Y;
        Assert.True(large > 1.8f * small);
    }

    [Fact]
    public void Layout_QuadTag_ReservesSquareAtPen()
    {
        const string Markup = "a<quad size=30 width=1 />b";
        var t = NewText(Markup);
        var v = t.CachedTextGenerator.Verts;
        Assert.Equal(Markup.Length * 4, v.Count);
        // The tag's first character, index 1, carries the square in vertices 4 to 7, and 4 and 6
        // are opposite corners. The next tag character, quad 2, is already zero-size, and "b" must
        // start at or beyond the square's right edge.
        var tl = v[4].Position;
        var br = v[6].Position;
        Assert.Equal(30f, br.X - tl.X, 3);
        Assert.Equal(30f, tl.Y - br.Y, 3);
        Assert.True(ZeroSize(v, 2));
        int b = Markup.IndexOf('b', StringComparison.Ordinal);
        Assert.True(v[4 * b].Position.X >= br.X);
    }
}
