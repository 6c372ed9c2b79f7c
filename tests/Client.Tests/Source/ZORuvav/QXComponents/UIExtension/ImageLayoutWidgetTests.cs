/*
 * Drives image, colour, dropdown, state, animation and layout widgets through real components and
 * checks the geometry, colours or logs they leave behind. A typical test builds objects with the
 * fixture's Add, attaches the widget, runs frames through Host so that layout and mesh building
 * happen, then reads the result back. Order matters where a widget acts on creation: the frame
 * animation test attaches its component to an inactive object so that fields are filled first.
 * Dropdown tests share NewDropdown and open the list with Press and Release at the canvas centre;
 * tests that check the log read it through LogFileText.
 */
using System.Numerics;
using Client.Tests.UIEventListener;
using Engine;
using Engine.UI;
using QXScript;
using RORariduv;
using ZORuvav;
using ZORuvav.PSUIImport;

namespace Client.Tests.UIExtension;

/// <summary>The image, colour and layout widgets on a 1920 x 1080 overlay canvas.</summary>
public sealed class ImageLayoutWidgetTests : PointerFixture
{
    /// <summary>
    /// Centre of the 1920 x 1080 canvas. Elements placed here have a predictable screen position,
    /// so the dropdown tests can press on this same point.
    /// </summary>
    private static readonly Vector2 s_centre = new(960, 540);

    /// <summary>
    /// Makes a sprite that covers its whole texture, with the pivot in the middle. With no geometry
    /// override it is a plain quad of two triangles, which the polygon tests rely on.
    /// </summary>
    private static Sprite NewSprite(int w, int h, string name = "s")
    {
        var s = Sprite.Create(new Texture2D(w, h), new Vector4(0, 0, w, h), new Vector2(0.5f, 0.5f));
        s.Name = name;
        return s;
    }

    /// <summary>
    /// The outcome depends on both aspects. With a 2:1 sprite in an 800 x 1000 parent the offsets
    /// add 600 on either side, giving 2000 x 1000, the sprite's own 2:1 shape. With a square
    /// sprite, parent aspects 1.8, 2.0 and 2.2 each get their own fixed offsets, while 1.5 leaves
    /// the starting offsets 7, 8, 9 and 10 untouched.
    /// </summary>
    [Theory]
    [InlineData(1800, 1000, 100, 100, -151, -131, 151, 131)]
    [InlineData(2000, 1000, 100, 100, -68, -131, 68, 131)]
    [InlineData(2200, 1000, 100, 100, -6, -131, 6, 131)]
    [InlineData(800, 1000, 200, 100, -600, 0, 600, 0)]
    [InlineData(1500, 1000, 100, 100, 7, 8, 9, 10)]
    public void ImageAspectFix_ParentAspect_OffsetsByClass(int pw, int ph, int sw, int sh, float x0, float y0, float x1, float y1)
    {
        var parent = Add<RectTransform>("Parent", s_centre, new Vector2(pw, ph));
        var image = Add<Image>("Bg", s_centre, new Vector2(10, 10), parent);
        image.Sprite = NewSprite(sw, sh);
        // With anchors stretched to the corners, the image's size is the parent's size plus
        // OffsetMax minus OffsetMin, so the offsets alone decide the final shape.
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = Vector2.One;
        // Four different starting values, so that the row expecting no change can tell untouched
        // offsets from ones reset to zero.
        image.RectTransform.OffsetMin = new Vector2(7, 8);
        image.RectTransform.OffsetMax = new Vector2(9, 10);
        image.SceneObject.AddComponent<ImageAspectFix>();
        Host.RunFrames(1);

        Assert.Equal(new Vector2(x0, y0), image.RectTransform.OffsetMin);
        Assert.Equal(new Vector2(x1, y1), image.RectTransform.OffsetMax);
        Assert.Equal((Vector2.Zero, Vector2.One), (image.RectTransform.AnchorMin, image.RectTransform.AnchorMax));
    }

    /// <summary>
    /// The clip rectangle reaches only the renderer whose material carries the ParticleMask tag. On
    /// an overlay canvas it is (-1, -1, 1, 1), whatever the mask's own 200 x 200 size.
    /// </summary>
    [Fact]
    public void MaskEx_OverlayCanvas_FullClipRectOnTaggedRenderersOnly()
    {
        var mask = Add<Image>("Mask", s_centre, new Vector2(200, 200)).SceneObject.AddComponent<MaskEx>();
        var shader = new Shader("Particles/Masked", []);
        var tagged = new Material(shader);
        tagged.SetOverrideTag("ParticleMask", "true");
        var fx = new SceneObject("Fx");
        fx.Transform.SetParent(mask.Transform, false);
        var r = fx.AddComponent<SpriteRenderer>();
        r.SharedMaterial = tagged;
        // This one uses the same shader but has no tag, and is inactive, so _ClipRect must stay
        // unset on its material.
        var plainObject = new SceneObject("Plain");
        plainObject.Transform.SetParent(mask.Transform, false);
        var plain = plainObject.AddComponent<SpriteRenderer>();
        plain.SharedMaterial = new Material(shader);
        plainObject.SetActive(false);
        Host.RunFrames(1);

        Assert.Equal(new Vector4(-1, -1, 1, 1), r.Material!.GetVector("_ClipRect"));
        Assert.False(plain.SharedMaterial.HasVector("_ClipRect"));
    }

    /// <summary>
    /// Tinting reaches the graphics under the root, inactive ones included, and also overwrites the
    /// gradient's top colour and the shadow's colour. The image that has a Mask stays white.
    /// Setting white is not a tint: it brings back the colours held before, so the image returns to
    /// (0.1, 0.2, 0.3) instead of turning white.
    /// </summary>
    [Fact]
    public void QXColor_TintsBelowThenWhiteRestores()
    {
        var root = Add<RectTransform>("Root", s_centre, new Vector2(10, 10));
        var image = Add<Image>("Img", s_centre, new Vector2(10, 10), root);
        image.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var masked = Add<Image>("Masked", s_centre, new Vector2(10, 10), root);
        masked.SceneObject.AddComponent<Mask>();
        var text = Add<Text>("Txt", s_centre, new Vector2(10, 10), root);
        text.Color = Color.Black;
        var gradient = text.SceneObject.AddComponent<Gradient>();
        var shadow = text.SceneObject.AddComponent<Shadow>();
        var inactive = Add<Image>("Hidden", s_centre, new Vector2(10, 10), root);
        inactive.SceneObject.SetActive(false);
        var tint = root.SceneObject.AddComponent<QXColor>();
        var red = new Color(1, 0, 0, 1);

        // The colour is set while tinting is still off; switching enableColor on then applies it
        // at once, with no frame run in between.
        tint.setColor(red);
        tint.enableColor = true;
        Assert.Equal((red, Color.White, red, red), (image.Color, masked.Color, text.Color, inactive.Color));
        Assert.Equal(new Color32(255, 0, 0, 255), gradient.TopColor);
        Assert.Equal(red, shadow.EffectColor);

        tint.setColor(Color.White);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), image.Color);
        Assert.Equal((Color.Black, Color.White), (text.Color, inactive.Color));
        // The test never sets the gradient's colours or the shadow's, so these are the values the
        // components had before tinting: white over black, and black at half alpha.
        Assert.Equal((new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 255)), (gradient.TopColor, gradient.BottomColor));
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), shadow.EffectColor);
    }

    /// <summary>
    /// Colour follows vertex height: the lowest vertex is pure blue, the highest pure red, and
    /// those between are mixed.
    /// </summary>
    [Fact]
    public void Gradient_TextLine_LowestBottomHighestTopOthersBetween()
    {
        var text = Add<Text>("G", s_centre, new Vector2(800, 100));
        text.FontSize = 40;
        // A capital and a letter with a descender give glyph quads of different heights, so some
        // vertices lie strictly between the extremes and get a red value between 0 and 255.
        text.TextValue = "Ag";
        var g = text.SceneObject.AddComponent<Gradient>();
        g.TopColor = new Color32(255, 0, 0, 255);
        g.BottomColor = new Color32(0, 0, 255, 255);
        Host.RunFrames(1);
        var stream = new List<UIVertex>();
        text.CanvasRenderer.Mesh.GetUIVertexStream(stream);
        var lowest = stream.MinBy(v => v.Position.Y);
        var highest = stream.MaxBy(v => v.Position.Y);
        Assert.Equal(new Color32(0, 0, 255, 255), lowest.Color);
        Assert.Equal(new Color32(255, 0, 0, 255), highest.Color);
        Assert.Contains(stream, v => v.Color.R is > 0 and < 255);
    }

    /// <summary>
    /// A zero-height image puts its vertices on one line, so there is no height range to
    /// interpolate over. The expected result is the bottom colour throughout.
    /// </summary>
    [Fact]
    public void Gradient_FlatMesh_BottomColour()
    {
        var image = Add<Image>("Flat", s_centre, new Vector2(100, 0));
        image.SceneObject.AddComponent<Gradient>().BottomColor = new Color32(1, 2, 3, 4);
        Host.RunFrames(1);
        var stream = new List<UIVertex>();
        image.CanvasRenderer.Mesh.GetUIVertexStream(stream);
        Assert.NotEmpty(stream);
        Assert.All(stream, v => Assert.Equal(new Color32(1, 2, 3, 4), v.Color));
    }

    /// <summary>
    /// Builds a two-option dropdown of the wanted type: caption, template and a toggle item inside
    /// the template. The template is switched off before it is assigned, so it serves only as the
    /// pattern for the list that appears on opening. The dropdown covers 200 x 40 around the
    /// centre, where the tests click.
    /// </summary>
    private T NewDropdown<T>()
        where T : Dropdown
    {
        var dd = Add<Image>("D", s_centre, new Vector2(200, 40)).SceneObject.AddComponent<T>();
        dd.CaptionText = Add<Text>("Caption", s_centre, new Vector2(200, 40), dd.Transform);
        var template = Add<Image>("Template", s_centre - new Vector2(0, 200), new Vector2(200, 300), dd.Transform);
        var item = Add<Toggle>("Item", s_centre - new Vector2(0, 100), new Vector2(200, 40), template.Transform);
        item.SceneObject.AddComponent<Image>();
        template.SceneObject.SetActive(false);
        dd.Template = template.RectTransform;
        dd.AddOptions(["One", "Two"]);
        return dd;
    }

    /// <summary>
    /// The template is 200 x 300; the opened list keeps the width of 200 but takes its height of
    /// 120 from fixedHeigth.
    /// </summary>
    [Fact]
    public void DropdownFixedHeigth_Open_ListTakesFixedHeightKeepsWidth()
    {
        var dd = NewDropdown<DropdownFixedHeigth>();
        dd.fixedHeigth = 120;
        Press(s_centre);
        Release(s_centre);
        // The list is looked up right after the click, without running a frame, so opening has to
        // create it during the click itself.
        var list = (RectTransform)dd.Transform.Find("Dropdown List")!;
        Assert.Equal(new Vector2(200, 120), list.Rect.Size);
    }

    /// <summary>
    /// The callback receives the item's sibling index and not the zero-based option index, so
    /// choosing "Item 0" reports 1. A handler that indexes into the options must allow for that
    /// difference.
    /// </summary>
    [Fact]
    public void DropdownEx_FirstOption_ReportsSiblingIndexOne()
    {
        var dd = NewDropdown<DropdownEx>();
        var got = new List<int>();
        dd.onOptionSelecCB = got.Add;
        Press(s_centre);
        Release(s_centre);
        var first = dd.Transform.Find("Dropdown List")!.SceneObject.GetComponentsInChildren<ClickBehaviour>()
            .Single(c => c.SceneObject.Name.StartsWith("Item 0", StringComparison.Ordinal));
        first.OnPointerClick(new PointerEventData(null));
        Assert.Equal([1], got);
        // SetCaptionText writes the caption directly, so it can show text that matches none of the
        // options.
        dd.SetCaptionText("x");
        Assert.Equal("x", dd.CaptionText!.TextValue);
    }

    /// <summary>
    /// SwitchState records the name it is given, shows that state's nodes and hides the others. An
    /// unknown name is still recorded, and it leaves both nodes hidden. SetStateActive changes
    /// visibility only: after "off" is turned on, CurrentState is still "on". ResetState sets the
    /// name back to null.
    /// </summary>
    [Fact]
    public void TemplateContentManager_SwitchState_ShowsOnlyThatStateAndRecordsUnknownNames()
    {
        var root = new SceneObject("Root");
        var manager = root.AddComponent<TemplateContentManager>();
        PSyncObject Node(string name)
        {
            var so = new SceneObject(name);
            so.Transform.SetParent(root.Transform, false);
            return so.AddComponent<PSyncObject>();
        }

        var a = Node("a");
        var b = Node("b");
        manager.states.Add(new StatedNodeCollection { state = "on", nodeList = [a] });
        manager.states.Add(new StatedNodeCollection { state = "off", nodeList = [b] });

        manager.SwitchState("on");
        Assert.Equal(("on", true, false), (manager.CurrentState, a.SceneObject.ActiveSelf, b.SceneObject.ActiveSelf));
        manager.SetStateActive("off", true);
        Assert.Equal(("on", true), (manager.CurrentState, b.SceneObject.ActiveSelf));
        manager.SwitchState("nosuch");
        Assert.Equal(("nosuch", false, false), (manager.CurrentState, a.SceneObject.ActiveSelf, b.SceneObject.ActiveSelf));
        manager.ResetState();
        Assert.Null(manager.CurrentState);
    }

    /// <summary>
    /// The object is active when the component is added, so its start-up check runs at once and the
    /// error is there before any frame. The message says that no sequence frames were added.
    /// </summary>
    [Fact]
    public void SequenceFrameAnim_NoSprites_ConsoleErrorAtCreation()
    {
        Add<Image>("Anim", s_centre, new Vector2(10, 10)).SceneObject.AddComponent<SequenceFrameAnim>();
        Assert.Contains(Errors, e => e.Message == "没有添加序列帧！！！");
    }

    /// <summary>
    /// Three frames of 0.2 s make 0.6 s, which passes the 0.5 s interval once, so the picture moves
    /// from f0 to f1. Play(7) lies beyond the three sprites and starts again at frame 0.
    /// </summary>
    [Fact]
    public void SequenceFrameAnim_StepsEveryIntervalAndWrapsPastTheEnd()
    {
        Host.StepSeconds = 0.2;
        var so = Add<Image>("Anim", s_centre, new Vector2(10, 10)).SceneObject;
        // Kept inactive until the sprites and interval are set; on an active object the component
        // would start with an empty list and log the error that the last line rules out.
        so.SetActive(false);
        var anim = so.AddComponent<SequenceFrameAnim>();
        anim.spritesList = [NewSprite(2, 2, "f0"), NewSprite(2, 2, "f1"), NewSprite(2, 2, "f2")];
        anim.stepInterval = 0.5f;
        so.SetActive(true);
        var image = so.GetComponent<Image>()!;
        Host.RunFrames(3);
        Assert.Equal("f1", image.Sprite!.Name);
        anim.Play(7);
        Assert.Equal(("f0", 0), (image.Sprite!.Name, anim.curFrame));
        Assert.DoesNotContain(Errors, e => e.Message.Contains("序列帧", StringComparison.Ordinal));
    }

    /// <summary>
    /// Children keep their sibling order A, B, C, but the first one ends up at the bottom. Sorting
    /// by falling Y therefore reads C, B, A.
    /// </summary>
    [Fact]
    public void ReverseVerticalLayoutGroup_PlacesChildrenReversed()
    {
        var group = Add<RectTransform>("List", s_centre, new Vector2(100, 300)).SceneObject.AddComponent<ReverseVerticalLayoutGroup>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            Add<Image>(name, s_centre, new Vector2(100, 100), group.Transform);
        }

        Host.RunFrames(1);
        var byHeight = Enumerable.Range(0, 3).Select(i => (RectTransform)group.Transform.GetChild(i))
            .OrderByDescending(rt => rt.AnchoredPosition.Y).Select(rt => rt.SceneObject.Name);
        Assert.Equal(["C", "B", "A"], byHeight);
    }

    /// <summary>
    /// Viewport space is pixels divided by the screen size. The element spans 192 x 108 around
    /// (960, 540), so its left edge is 960 - 96 = 864, and 864 / 1920 = 0.45; its width is 192 /
    /// 1920 = 0.1.
    /// </summary>
    [Fact]
    public void CanvasUtils_OverlayAndNoCanvas_DividedByScreen()
    {
        var element = Add<RectTransform>("E", s_centre, new Vector2(192, 108));
        var r = CanvasUtils.RectTransformToViewportSpace(element, null);
        Assert.Equal(0.45f, r.X, 4);
        Assert.Equal(0.45f, r.Y, 4);
        Assert.Equal(0.1f, r.Width, 4);

        // Without a canvas above it, the transform's own position is taken as pixels, so the same
        // numbers come out.
        var loose = new SceneObject("Loose").AddComponent<RectTransform>();
        loose.SizeDelta = new Vector2(192, 108);
        loose.LocalPosition = new Vector3(960, 540, 0);
        Assert.Equal(new Rect(0.45f, 0.45f, 0.1f, 0.1f), Round(CanvasUtils.RectTransformToViewportSpace(loose, null)));

        // Filling stretches the anchors to the parent's corners and clears the offsets, which
        // makes the element exactly as large as its parent.
        CanvasUtils.FillRectTransform(element);
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (element.AnchorMin, element.AnchorMax, element.OffsetMin, element.OffsetMax));
    }

    /// <summary>
    /// The corners of a 100 x 100 rect lie at plus or minus 50, and each offset is added to its own
    /// corner: left bottom (-50, -50) + (1, 2) = (-49, -48). The vertex order is left bottom, left
    /// top, right top, right bottom.
    /// </summary>
    [Fact]
    public void UIDeformImage_MovesEachCornerByItsOffset()
    {
        var image = Add<Image>("Deform", s_centre, new Vector2(100, 100));
        var deform = image.SceneObject.AddComponent<UIDeformImage>();
        deform.lbTrans = new Vector2(1, 2);
        deform.ltTrans = new Vector2(3, 4);
        deform.rtTrans = new Vector2(5, 6);
        deform.rbTrans = new Vector2(7, 8);
        Host.RunFrames(2);
        var mesh = image.CanvasRenderer.Mesh;
        var v = default(UIVertex);
        var got = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            mesh.PopulateUIVertex(ref v, i);
            got.Add(v.Position);
        }

        Assert.Equal([new(-49, -48, 0), new(-47, 54, 0), new(55, 56, 0), new(57, -42, 0)], got);
        Assert.Contains(" PolygonImage On Start", LogFileText());
    }

    /// <summary>
    /// A plain sprite has two triangles, which the widget turns down: it writes that to the log and
    /// leaves the ordinary four-vertex quad in place.
    /// </summary>
    [Fact]
    public void UIPolygonImage_PlainSprite_RefusedAndLogged()
    {
        var image = Add<Image>("Poly", s_centre, new Vector2(100, 100));
        image.Sprite = NewSprite(10, 10);
        image.SceneObject.AddComponent<UIPolygonImage>();
        Host.RunFrames(2);
        Assert.Equal(4, image.CanvasRenderer.Mesh.CurrentVertCount);
        var log = LogFileText();
        Assert.Contains(" PolygonImage  only 2 triangles", log);
        Assert.Contains(" PolygonImage On Start", log);
    }

    /// <summary>
    /// A sprite with more triangles supplies the mesh itself: five vertices and nine indices, with
    /// the sprite's UVs. Positions are scaled from the 10 x 10 sprite to the 100 x 200 rect around
    /// its centre, so (5, 10) becomes (0, 100) and (0, 5) becomes (-50, 0).
    /// </summary>
    [Fact]
    public void UIPolygonImage_OwnOutline_MeshFromSpriteTrianglesScaledToRect()
    {
        var sprite = NewSprite(10, 10);
        sprite.OverrideGeometry([new(0, 0), new(10, 0), new(10, 10), new(5, 10), new(0, 5)], [0, 1, 2, 0, 2, 3, 0, 3, 4]);
        var image = Add<Image>("Poly", s_centre, new Vector2(100, 200));
        image.Sprite = sprite;
        image.SceneObject.AddComponent<UIPolygonImage>();
        Host.RunFrames(1);
        var mesh = image.CanvasRenderer.Mesh;
        Assert.Equal((5, 9), (mesh.CurrentVertCount, mesh.CurrentIndexCount));
        var v = default(UIVertex);
        mesh.PopulateUIVertex(ref v, 3);
        Assert.Equal(new Vector3(0, 100, 0), v.Position);
        Assert.Equal(sprite.Uv[3], v.Uv0);
        mesh.PopulateUIVertex(ref v, 4);
        Assert.Equal(new Vector3(-50, 0, 0), v.Position);
    }

    /// <summary>
    /// Rounds to four decimals, so that float noise from the division does not break the exact Rect
    /// comparison.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 4), MathF.Round(r.Y, 4), MathF.Round(r.Width, 4), MathF.Round(r.Height, 4));

    /// <summary>
    /// Joins the text of all files under the log folder, subfolders included, so tests need not
    /// know which file a message went to.
    /// </summary>
    private string LogFileText() => string.Concat(Directory.GetFiles(LogFolder, "*", SearchOption.AllDirectories).Select(ReadAll));
}
