/*
 * Tests text widgets by comparing what the text generator laid out with what ends up in the canvas
 * mesh, in child images or in the field's value. Tests set the text, run frames so that the mesh
 * is built, and then read positions. Two vertex layouts are in use: the generator's list and
 * PopulateUIVertex have four vertices per character, while Stream returns triangles with six.
 * Effect tests take one stream before adding the effect and one after it, and compare the two.
 */
using System.Numerics;
using Client.Tests.UIEventListener;
using Engine;
using Engine.Text;
using Engine.UI;
using ZORuvav.Item;

namespace Client.Tests.UIExtension;

/// <summary>The link-image text, sprite-font label, spacing and bending effects and the emoji-refusing input, on a 1920 x 1080 overlay canvas.</summary>
public sealed class TextWidgetTests : PointerFixture
{
    private static readonly Vector2 s_centre = new(960, 540);

    /// <summary>
    /// The sprite loader is static and would carry over from one test to the next. A new instance
    /// is made for each test, so it is cleared here.
    /// </summary>
    public TextWidgetTests() => LinkImageText.funLoadSprite = null;

    /// <summary>
    /// Cuts a 200 x 30 texture into ten sprites of 20 x 30 named num_0 to num_9. The size test
    /// depends on these measures, and the value tests on the names.
    /// </summary>
    internal static Sprite[] Digits()
    {
        var tex = new Texture2D(200, 30);
        var sprites = new Sprite[10];
        for (int d = 0; d < 10; d++)
        {
            sprites[d] = Sprite.Create(tex, new Vector4(d * 20, 0, 20, 30), new Vector2(0.5f, 0.5f));
            sprites[d].Name = "num_" + d;
        }

        return sprites;
    }

    /// <summary>
    /// The link tag is replaced by a colour tag, and the link's range counts vertices in the
    /// rewritten text, tags included. "here" starts at character 4 + 12 = 16, so its range is 16 x
    /// 4 = 64 to 19 x 4 + 3 = 79.
    /// </summary>
    [Fact]
    public void LinkImageText_Href_BlueTagBoxesAndClick()
    {
        var text = Add<LinkImageText>("Link", s_centre, new Vector2(1600, 200));
        text.FontSize = 40;
        text.TextValue = "see <a href=shop>here</a>";
        var clicked = new List<string>();
        text.onHrefClick.AddListener(clicked.Add);
        Host.RunFrames(1);

        Assert.Equal("see <color=blue>here</color>", text.OutputText);
        var info = Assert.Single(text.HrefInfos);
        Assert.Equal(("shop", 64, 79), (info.name, info.startIndex, info.endIndex));
        var verts = text.CachedTextGenerator.Verts;
        Assert.Equal(new Color32(0, 0, 255, 255), verts[16 * 4].Color);
        var box = Assert.Single(info.boxes);
        // The click box runs from the left edge of the first linked character to the right edge of
        // the last one.
        Assert.Equal(verts[16 * 4].Position.X, box.XMin, 3);
        Assert.Equal(verts[19 * 4 + 1].Position.X, box.XMax, 3);

        // Box coordinates are relative to the text's centre, so adding the centre gives screen
        // pixels; the two 800 offsets cancel out.
        Press(s_centre + new Vector2(-800, 0) + box.Center - new Vector2(-800, 0));
        Release(s_centre + box.Center);
        Assert.Equal(["shop"], clicked);

        // A click 40 units left of the box falls on the plain text and must not raise the event
        // again.
        Press(s_centre + new Vector2(box.XMin - 40, box.Center.Y));
        Release(s_centre + new Vector2(box.XMin - 40, box.Center.Y));
        Assert.Single(clicked);
    }

    /// <summary>
    /// Each quad tag gets a child image, even if the loader returns null for its name. The image is
    /// centred on the space the tag reserves, and the tag's own quad is collapsed to a point so
    /// that nothing is drawn there.
    /// </summary>
    [Fact]
    public void LinkImageText_InlineImages_PooledPlacedOverCollapsedQuad()
    {
        var star = Sprite.Create(new Texture2D(8, 8), new Vector4(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        star.Name = "star";
        var asked = new List<string>();
        LinkImageText.funLoadSprite = n =>
        {
            asked.Add(n);
            return n == "star" ? star : null;
        };
        var text = Add<LinkImageText>("Img", s_centre, new Vector2(1600, 200));
        text.FontSize = 40;
        text.TextValue = "a<quad name=star size=30 width=1 />b<quad name=nosuch size=20 width=1 />c";
        Host.RunFrames(1);

        var images = text.SceneObject.GetComponentsInChildren<Image>(true);
        Assert.Equal(2, images.Length);
        Assert.Same(star, images[0].Sprite);
        Assert.Null(images[1].Sprite);
        Assert.Equal(new Vector2(30, 30), images[0].RectTransform.SizeDelta);
        Assert.All(images, i => Assert.True(i.Enabled));

        // The tag's quad reserves its width: "b" starts 30 units after the image's left edge.
        var verts = text.CachedTextGenerator.Verts;
        // Read from the generator, not the mesh, because the mesh quad has been collapsed. Vertex
        // 3 of character 1 is the bottom-left corner; adding 15, half of 30, gives the image's
        // centre.
        var quadLeft = verts[(1 * 4) + 3].Position;
        int bAt = text.OutputText.IndexOf('b', StringComparison.Ordinal);
        Assert.True(verts[bAt * 4].Position.X >= quadLeft.X + 30 - 0.01f);
        Assert.Equal(new Vector2(quadLeft.X + 15, quadLeft.Y + 15), images[0].RectTransform.AnchoredPosition);
        var mesh = text.CanvasRenderer.Mesh;
        var v = default(UIVertex);
        mesh.PopulateUIVertex(ref v, 4);
        var first = v.Position;
        for (int i = 5; i < 8; i++)
        {
            mesh.PopulateUIVertex(ref v, i);
            Assert.Equal(first, v.Position);
        }

        // With only one tag left, both images stay in the pool and the spare one is merely
        // disabled.
        text.TextValue = "only <quad name=star size=30 width=1 />";
        Host.RunFrames(1);
        Assert.Equal(2, text.SceneObject.GetComponentsInChildren<Image>(true).Length);
        Assert.False(images[1].Enabled);
    }

    /// <summary>
    /// A size in percent is refused with an error that quotes it, and its image is disabled. The
    /// rest of the text is still laid out, with four vertices per character.
    /// </summary>
    [Fact]
    public void LinkImageText_PercentSize_RefusedImageHiddenRestShown()
    {
        var text = Add<LinkImageText>("Pct", s_centre, new Vector2(1600, 200));
        text.TextValue = "x<quad name=a size=50% width=1 />y";
        Host.RunFrames(1);
        Assert.False(Assert.Single(text.SceneObject.GetComponentsInChildren<Image>(true)).Enabled);
        Assert.Contains(Errors, e => e.Message.Contains("size=50%", StringComparison.Ordinal));
        Assert.Equal(text.OutputText.Length * 4, text.CachedTextGenerator.Verts.Count);
    }

    /// <summary>
    /// Width is the tag's size times 0.9052734, and height follows the sprite's shape: 20 x 10
    /// gives half the width. An unknown sprite name leaves an inactive child, whereas LinkImageText
    /// keeps such an image enabled.
    /// </summary>
    [Fact]
    public void GraphicText_InlineSprite_SizedPlacedOnTagQuadUnknownHidden()
    {
        var star = Sprite.Create(new Texture2D(20, 10), new Vector4(0, 0, 20, 10), new Vector2(0.5f, 0.5f));
        star.Name = "star";
        var text = Add<GraphicText>("Graphic", s_centre, new Vector2(1600, 200));
        text.FontSize = 40;
        text.SpriteList = [star];
        text.TextValue = "a<quad sprite=star size=40 />b<quad sprite=nosuch size=40 />";
        Host.RunFrames(1);

        var images = text.SceneObject.GetComponentsInChildren<Image>(true);
        Assert.Equal(2, images.Length);
        Assert.Equal((true, false), (images[0].SceneObject.ActiveSelf, images[1].SceneObject.ActiveSelf));
        Assert.Same(star, images[0].Sprite);
        float w = 40 * 0.9052734f;
        Assert.Equal(new Vector2(w, w / 2), images[0].RectTransform.SizeDelta);
        var stream = new List<UIVertex>();
        text.CanvasRenderer.Mesh.GetUIVertexStream(stream);
        var corner = text.CachedTextGenerator.Verts[(1 * 4) + 3].Position; // bottom-left of the tag's quad, before it collapsed
        Assert.Equal(new Vector2(corner.X, corner.Y + 16 - (w / 4)), images[0].RectTransform.AnchoredPosition);
        // In the triangle stream, vertices 6 to 11 belong to character 1, the tag, and they must
        // coincide.
        Assert.All(stream.Skip(6).Take(6), v => Assert.Equal(stream[11].Position, v.Position));
    }

    /// <summary>
    /// Each character becomes one child, named after it. A character missing from the pattern still
    /// gets a child, without a sprite and without an error.
    /// </summary>
    [Theory]
    [InlineData("305", new[] { "3", "0", "5" })]
    [InlineData("", new string[0])]
    [InlineData("1a", new[] { "1", "a" })]
    public void ImageText_Value_OneChildPerCharacter(string value, string[] names)
    {
        var label = Add<RectTransform>("Label", s_centre, new Vector2(10, 10)).SceneObject.AddComponent<ImageText>();
        label.sprites = Digits();
        label.pattern = "0123456789";
        // A longer value is shown first, so children left over from it would be caught, also when
        // the new value is empty.
        label.SetValue("88888");
        Host.RunFrames(2);
        label.SetValue(value);
        Host.RunFrames(1);

        var t = label.Transform;
        Assert.Equal(names, Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var sprite = t.GetChild(i).SceneObject.GetComponent<Image>()!.Sprite;
            Assert.Equal(char.IsDigit(value[i]) ? "num_" + value[i] : null, sprite?.Name);
        }

        Assert.Empty(Errors);
    }

    /// <summary>
    /// In cache mode a shorter value reuses the first image and deactivates the others instead of
    /// removing them.
    /// </summary>
    [Fact]
    public void ImageText_CacheMode_ReusesAndHidesImages()
    {
        var label = Add<RectTransform>("Cached", s_centre, new Vector2(10, 10)).SceneObject.AddComponent<ImageText>();
        label.sprites = Digits();
        label.pattern = "0123456789";
        label.useCacheImage = true;
        label.SetValue("123");
        Host.RunFrames(2);
        Assert.Equal(["1", "2", "3"], label.images.Select(i => i.SceneObject.Name));
        label.SetValue("9");
        Host.RunFrames(1);
        Assert.Equal([true, false, false], label.images.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal("num_9", label.images[0].Sprite!.Name);
    }

    /// <summary>
    /// Padding is left 1, right 2, top 3, bottom 5. An empty label is therefore already 8 high, and
    /// "42" is 20 + 20 + 4 + 3 = 47 wide and 30 + 8 = 38 high. The label also writes this size to
    /// its own rect.
    /// </summary>
    [Fact]
    public void ImageText_GetSize_SumsChildrenWithSpacingAndPadding()
    {
        var label = Add<RectTransform>("Sized", s_centre, new Vector2(10, 10)).SceneObject.AddComponent<ImageText>();
        var group = label.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 4;
        group.Padding = new RectOffset(1, 2, 3, 5);
        Assert.Equal(8f, label.GetSize().Y);
        label.sprites = Digits();
        label.pattern = "0123456789";
        label.SetValue("42");
        Host.RunFrames(2);
        Assert.Equal(new Vector2(20 + 20 + 4 + 1 + 2, 30 + 8), label.GetSize());
        Assert.Equal(label.GetSize(), ((RectTransform)label.Transform).SizeDelta);
    }

    /// <summary>
    /// At 0.1 s per frame, the label is still transparent after 0.2 s. At 0.8 s the 0.5 s delay is
    /// over, the CanvasGroup is gone, and a number is part way through its count. At 2.0 s the full
    /// value is back. Text that is not a number is shown without counting.
    /// </summary>
    [Theory]
    [InlineData("12345", true)]
    [InlineData("abc", false)]
    public void ImageTextNumScrollAni_ShownAfterDelay_CountsOnlyNumbers(string value, bool counts)
    {
        Host.StepSeconds = 0.1;
        var so = Add<RectTransform>("Roll", s_centre, new Vector2(10, 10)).SceneObject;
        var label = so.AddComponent<ImageText>();
        label.value = value;
        var roll = so.AddComponent<ImageTextNumScrollAni>();
        roll.delay = 0.5f;
        roll.duration = 1f;
        Host.RunFrames(2);
        Assert.Equal(0f, so.GetComponent<CanvasGroup>()!.Alpha);
        Host.RunFrames(6);
        Assert.Null(so.GetComponent<CanvasGroup>());
        Assert.Equal(counts, roll.flag);
        if (counts)
        {
            Assert.True(int.Parse(label.value!, System.Globalization.CultureInfo.InvariantCulture) < 12345);
        }

        Host.RunFrames(12);
        Assert.Equal(value, label.value);
        Assert.False(roll.flag);
    }

    /// <summary>
    /// Spacing adds up along the line: A stays put and D, at position 3, moves 3 x 2 = 6 units.
    /// Index q x 6 picks the first vertex of each quad.
    /// </summary>
    [Fact]
    public void TextSpacing_SingleLine_NthCharacterMovesTwoN()
    {
        var text = Add<Text>("Spaced", s_centre, new Vector2(1600, 200));
        text.FontSize = 40;
        text.TextValue = "ABCD";
        Host.RunFrames(1);
        var plain = Stream(text);
        text.SceneObject.AddComponent<TextSpacing>().spacing_x = 2;
        Host.RunFrames(1);
        var spaced = Stream(text);
        for (int q = 0; q < 4; q++)
        {
            Assert.Equal(plain[q * 6].Position + new Vector3(2 * q, 0, 0), spaced[q * 6].Position);
        }
    }

    /// <summary>
    /// A quad that starts close to the line's left edge restarts the column count. C therefore gets
    /// no horizontal shift and D gets 2, while both drop by 5 for the second line.
    /// </summary>
    [Fact]
    public void TextSpacing_QuadWithinTenUnitsOfLineStart_StartsNewLine()
    {
        var text = Add<Text>("Lines", s_centre, new Vector2(1600, 400));
        text.FontSize = 40;
        text.TextValue = "AB\nCD";
        Host.RunFrames(1);
        var plain = Stream(text);
        var effect = text.SceneObject.AddComponent<TextSpacing>();
        effect.spacing_x = 2;
        effect.spacing_y = 5;
        Host.RunFrames(1);
        var spaced = Stream(text);

        // Quads: A, B, "\n" (at the pen, right of B), C (new line, column 0), D.
        Assert.Equal(plain[3 * 6].Position + new Vector3(0, -5, 0), spaced[3 * 6].Position);
        Assert.Equal(plain[4 * 6].Position + new Vector3(2, -5, 0), spaced[4 * 6].Position);
    }

    /// <summary>
    /// Centred alignment puts W at the middle of the arc. Its height is compared to the nearest
    /// whole unit, because the glyph is not exactly at x = 0.
    /// </summary>
    [Fact]
    public void CircleText_CharacterAtCentreStaysUprightRightOnesTurnClockwise()
    {
        var text = Add<Text>("Circle", s_centre, new Vector2(400, 100));
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.TextValue = "IWI";
        Host.RunFrames(1);
        var before = Stream(text);
        text.SceneObject.AddComponent<CircleText>().radius = 100;
        Host.RunFrames(1);
        var after = Stream(text);

        // The middle glyph sits near x = 0: it keeps its shape. The right one's top edge leans down to the right.
        Assert.Equal(before[6].Position.Y, after[6].Position.Y, 0);
        // The third glyph starts at vertex 12; its first two stream vertices are the top-left and
        // top-right corners.
        var tl = after[12].Position;
        var tr = after[13].Position;
        Assert.True(tr.Y < tl.Y);
    }

    /// <summary>
    /// The emoji arrives as two surrogate characters, and both must be refused. The Chinese
    /// character is a single UTF-16 unit and is kept, so the filter does not simply reject
    /// non-ASCII text.
    /// </summary>
    [Fact]
    public void InputFieldEx_Typed_RefusesSurrogatesKeepsOthers()
    {
        var field = Add<Image>("Field", s_centre, new Vector2(400, 100)).SceneObject.AddComponent<InputFieldEx>();
        // The click gives the field focus, so that the typed text reaches it on the next step.
        Press(s_centre);
        Release(s_centre);
        Host.Input.TypeText("a\uD83D\uDE00b中");
        Host.Step();
        Assert.Equal("ab中", field.Text);
    }

    /// <summary>
    /// Copies the mesh as a triangle list, six vertices per character quad, so character n starts
    /// at index 6 x n.
    /// </summary>
    private static List<UIVertex> Stream(Text text)
    {
        var list = new List<UIVertex>();
        text.CanvasRenderer.Mesh.GetUIVertexStream(list);
        return list;
    }
}
