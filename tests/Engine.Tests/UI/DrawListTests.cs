/*
 * Checks the draw commands that UI graphics turn into: clipping, colour, canvas order, cameras,
 * mesh effects and the sprite fill types. A test adds components under the canvas of a fresh
 * UiScene, calls Draw, and compares the commands with hand-computed values. Elements are placed
 * relative to the screen centre with y up, while draw rectangles have their origin at the top left
 * with y down; on the 1334 x 750 screen the centre is (667, 375) in both. Two small cameras supply
 * simple projections for the world text and camera canvas tests.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiDrawListTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Mask_ClipsChildrenToItsRect_InFramePixels()
    {
        var mask = UiScene.Add<Mask>("Mask", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 60f));
        mask.SceneObject.AddComponent<Image>().Color = Color.Blue;
        UiScene.Add<Image>("Inside", mask.Transform, Vector2.Zero, new Vector2(400f, 400f)).Color = Color.Red;
        UiScene.Add<Image>("After", _ui.Canvas.Transform, new Vector2(300f, 0f), new Vector2(10f, 10f));
        var cmds = _ui.Draw().Commands;
        // The mask's own image comes before the clip is pushed, so it is not clipped by it. The
        // clip is popped before the sibling that follows the mask.
        Assert.Equal(
            [DrawCommandKind.SolidQuad, DrawCommandKind.PushClip, DrawCommandKind.SolidQuad, DrawCommandKind.PopClip, DrawCommandKind.SolidQuad],
            cmds.Select(c => c.Kind));
        // Half the size is taken off the centre: 667 - 50 = 617 and 375 - 30 = 345.
        Assert.Equal(new DrawRect(617f, 345f, 100f, 60f), cmds[1].Rect);
        // The child's quad keeps its full 400 x 400 size; only the clip command around it limits
        // what shows.
        Assert.Equal(new DrawRect(467f, 175f, 400f, 400f), cmds[2].Rect);
        Assert.Equal(new DrawColor(255, 0, 0), cmds[2].Color);
    }

    [Fact]
    public void Mask_HiddenGraphic_OnlyClips()
    {
        var mask = UiScene.Add<Mask>("Mask", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 60f));
        // The image stays on the object but must emit no quad, so the expected list holds clip
        // commands only.
        mask.ShowMaskGraphic = false;
        mask.SceneObject.AddComponent<Image>();
        UiScene.Add<RectMask2D>("Inner", mask.Transform, new Vector2(50f, 0f), new Vector2(100f, 100f));
        var cmds = _ui.Draw().Commands;
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.PushClip, DrawCommandKind.PopClip, DrawCommandKind.PopClip], cmds.Select(c => c.Kind));
        // A nested clip is the intersection with the outer one. Inner covers x 667 to 767 and y
        // 325 to 425, the mask x 617 to 717 and y 345 to 405, which leaves 50 x 60 at (667, 345).
        Assert.Equal(new DrawRect(667f, 345f, 50f, 60f), cmds[1].Rect);
    }

    /// <summary>
    /// The throwing graphic sits between two good ones, so the test shows that the rebuild goes on
    /// after the exception as well as keeping what came before. The log entry must name both the
    /// object and the exception type.
    /// </summary>
    [Fact]
    public void Rebuild_OneGraphicThrows_LoggedForItAndTheOthersDraw()
    {
        EngineLog.ClearCaptured();
        UiScene.Add<Image>("Before", _ui.Canvas.Transform, new Vector2(-300f, 0f), new Vector2(10f, 10f));
        UiScene.Add<BrokenGraphic>("Broken", _ui.Canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        UiScene.Add<Image>("After", _ui.Canvas.Transform, new Vector2(300f, 0f), new Vector2(10f, 10f));
        var cmds = _ui.Draw().Commands;
        Assert.Equal(2, cmds.Count(c => c.Kind == DrawCommandKind.SolidQuad));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("Broken", StringComparison.Ordinal) && e.Message.Contains("FormatException", StringComparison.Ordinal));
    }

    [Fact]
    public void CanvasGroupAlphaAndColor_MultipliedIntoDrawColor()
    {
        var img = UiScene.Add<Image>("I", _ui.Canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        img.Color = new Color(1f, 0.5f, 0f, 1f);
        _ui.Canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var c = _ui.Draw().Commands.Single();
        // Green is 0.5 x 255 = 127.5, rounded up to 128. Alpha is the image's 1 times the group's
        // 0.5, which gives 128 too.
        Assert.Equal(new DrawColor(255, 128, 0, 128), c.Color);
    }

    /// <summary>
    /// High is created before Second but drawn last because of its order of 10. The fixture's
    /// canvas comes before Second although its image is added last, so the order in which the
    /// images were added does not decide.
    /// </summary>
    [Fact]
    public void Canvases_DrawnBySortOrderThenHierarchy()
    {
        var high = UiScene.NewCanvas("High", 10);
        var second = UiScene.NewCanvas("Second", 0);
        UiScene.Add<Image>("H", high.Transform, Vector2.Zero, new Vector2(10f, 10f)).Color = Color.Red;
        UiScene.Add<Image>("S", second.Transform, Vector2.Zero, new Vector2(10f, 10f)).Color = Color.Green;
        UiScene.Add<Image>("F", _ui.Canvas.Transform, Vector2.Zero, new Vector2(10f, 10f)).Color = Color.Blue;
        var colors = _ui.Draw().Commands.Select(c => c.Color).ToList();
        Assert.Equal([new DrawColor(0, 0, 255), new DrawColor(0, 255, 0), new DrawColor(255, 0, 0)], colors);
    }

    /// <summary>
    /// As an earlier sibling, Popup would be drawn under Later if it followed the hierarchy. Its
    /// own order of 3 puts it on top, and hits are listed front to back, so the raycast gives the
    /// reverse of the draw order.
    /// </summary>
    [Fact]
    public void NestedCanvas_OverrideSorting_DrawnByItsOwnOrderAndHitFirst()
    {
        var popup = UiScene.Add<Canvas>("Popup", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        popup.OverrideSorting = true;
        popup.SortingOrder = 3;
        popup.SceneObject.AddComponent<GraphicRaycaster>();
        popup.SceneObject.AddComponent<Image>().Color = Color.Red;
        UiScene.Add<Image>("Later", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f)).Color = Color.Green;
        var colors = _ui.Draw().Commands.Select(c => c.Color).ToList();
        Assert.Equal([new DrawColor(0, 255, 0), new DrawColor(255, 0, 0)], colors);
        var hits = new List<RaycastResult>();
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(667f, 375f) }, hits);
        Assert.Equal(["Popup", "Later"], hits.Select(h => h.SceneObject!.Name));
    }

    [Fact]
    public void TextMesh_WithWorldCamera_DrawsGlyphQuadsThroughIt()
    {
        var tm = new SceneObject("Label").AddComponent<TextMesh>();
        tm.Text = "Hi";
        tm.CharacterSize = 1f;
        UIRenderer.WorldCamera = new ShiftCamera();
        try
        {
            var quads = _ui.Draw().Commands.Where(c => c.Kind == DrawCommandKind.TexturedQuad).ToList();
            Assert.Equal(2, quads.Count);
            // The label is at the world origin, which the camera maps to y = 50 measured upwards.
            // In frame pixels that is 750 - 50 = 700, with 20 pixels either way for the glyph
            // shapes.
            Assert.All(quads, q => Assert.InRange(q.Rect.Y, 700f - 20f, 700f + 20f));
        }
        finally
        {
            // The camera is static, so it must be cleared even when an assertion fails, or later
            // draws would still use it.
            UIRenderer.WorldCamera = null;
        }
    }

    // Every setting the layout reads lays the text out again at the next read, not only a new string.
    [Theory]
    [InlineData("font")]
    [InlineData("rich text")]
    public void TextMesh_SettingChangedAfterLayout_NextReadLaysOutAgain(string setting)
    {
        var tm = new SceneObject("Label").AddComponent<TextMesh>();
        tm.Text = "<b>Hi</b>";
        // Reading the vertices triggers the first layout. ToList takes a copy, so the comparison
        // holds even if the mesh refills the same list.
        var before = tm.Vertices.ToList();
        if (setting == "font")
        {
            tm.Font = new Font("NotoSansCJKsc-Subset.otf", File.ReadAllBytes(Path.Combine(Engine.Text.FontLibrary.Directory, "NotoSansCJKsc-Subset.otf")));
        }
        else
        {
            // With rich text off the tags count as plain characters, so the layout gets more
            // glyphs.
            tm.RichText = false;
        }

        Assert.NotEqual(before, tm.Vertices.ToList());
    }

    /// <summary>
    /// The camera maps 100 pixels to one world unit and back again, so the image must end up at the
    /// same pixels as on an overlay canvas: 667 - 50 = 617 and 375 - 50 = 325. Comparisons use a
    /// tolerance because the values pass through the 0.01 scale.
    /// </summary>
    [Fact]
    public void CameraCanvas_PlacedInFrontOfCamera_DrawsAndHitsWhereOverlayWould()
    {
        var canvas = UiScene.NewCanvas("CamCanvas", 0);
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = new OrthoCamera();
        canvas.PlaneDistance = 5f;
        _ui.Canvas.Enabled = false;
        UiScene.Add<Image>("I", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var cmd = _ui.Draw().Commands.Single();
        Assert.Equal(617f, cmd.Rect.X, 2);
        Assert.Equal(325f, cmd.Rect.Y, 2);
        Assert.Equal(100f, cmd.Rect.Width, 2);
        // The camera is at the origin and looks along +z, so the plane distance is the canvas's z
        // position.
        Assert.Equal(5f, canvas.Transform.Position.Z, 3);
        var hits = new List<RaycastResult>();
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(700f, 400f) }, hits);
        Assert.Equal("I", Assert.Single(hits).SceneObject!.Name);
        // This point is 63 pixels right of the centre, past the image's half width of 50. The list
        // still holds the first hit, so the check for empty also needs RaycastAll to clear it.
        _ui.Events.RaycastAll(new PointerEventData(_ui.Events) { Position = new Vector2(730f, 400f) }, hits);
        Assert.Empty(hits);
    }

    /// <summary>Looks along +z from the origin; 0.01 world units per pixel.</summary>
    private sealed class OrthoCamera : IUICamera
    {
        public Rect PixelRect => new(0f, 0f, 1334f, 750f);

        public float Depth => 0f;

        public Quaternion Rotation => Quaternion.Identity;

        /// <summary>
        /// The inverse of ScreenToWorldPoint: a world x of 0.5 becomes 50 + 667 = 717, and 717 maps
        /// back to 0.5. Depth passes through unchanged.
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 world) => new((world.X / 0.01f) + 667f, (world.Y / 0.01f) + 375f, world.Z);

        public Vector3 ScreenToWorldPoint(Vector3 screen) => new((screen.X - 667f) * 0.01f, (screen.Y - 375f) * 0.01f, screen.Z);

        public Ray ScreenPointToRay(Vector2 screen) => new(new Vector3((screen.X - 667f) * 0.01f, (screen.Y - 375f) * 0.01f, 0f), Vector3.UnitZ);
    }

    /// <summary>
    /// Treats world units as pixels and adds a fixed shift of (100, 50), so a test can tell from
    /// the coordinates alone that a point went through the camera. Every world point gets depth 10,
    /// whatever its z.
    /// </summary>
    private sealed class ShiftCamera : IUICamera
    {
        public Rect PixelRect => new(0f, 0f, 1334f, 750f);

        public float Depth => 0f;

        public Quaternion Rotation => Quaternion.Identity;

        public Vector3 WorldToScreenPoint(Vector3 world) => new(world.X + 100f, world.Y + 50f, 10f);

        public Vector3 ScreenToWorldPoint(Vector3 screen) => new(screen.X - 100f, screen.Y - 50f, 0f);

        public Ray ScreenPointToRay(Vector2 screen) => new(new Vector3(screen, -10f), Vector3.UnitZ);
    }

    /// <summary>
    /// The shadow's y distance of -3 points down, so it is added in frame pixels: the image at
    /// (662, 370) has its shadow at (665, 373). The shadow comes first in the list and is therefore
    /// drawn underneath.
    /// </summary>
    [Fact]
    public void Shadow_MeshEffect_CopyDrawnFirstOffsetAndTinted()
    {
        var img = UiScene.Add<Image>("I", _ui.Canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        var shadow = img.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(3f, -3f);
        shadow.EffectColor = Color.Black;
        var cmds = _ui.Draw().Commands;
        Assert.Equal(2, cmds.Count);
        Assert.Equal(new DrawRect(665f, 373f, 10f, 10f), cmds[0].Rect);
        Assert.Equal(new DrawColor(0, 0, 0), cmds[0].Color);
        Assert.Equal(new DrawRect(662f, 370f, 10f, 10f), cmds[1].Rect);
        img.SceneObject.AddComponent<Outline>();
        // The outline adds four copies of what the shadow produced: 2 quads plus 4 x 2 makes 10.
        Assert.Equal(10, _ui.Draw().Commands.Count);
    }

    [Fact]
    public void Shadow_ChangedAfterDrawing_ShowsAtTheNextFrame()
    {
        var img = UiScene.Add<Image>("I", _ui.Canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        img.Color = Color.White with { A = 0.5f };
        var shadow = img.SceneObject.AddComponent<Shadow>();
        // The graphic is drawn once before the changes, so each later assertion shows that a
        // setter on the effect reaches a graphic whose mesh was already built.
        _ui.Draw();

        shadow.EffectColor = Color.Red;
        // By default the shadow's alpha is multiplied by the graphic's: 1 x 0.5 gives 128. With
        // UseGraphicAlpha off it keeps its own 255.
        Assert.Equal(new DrawColor(255, 0, 0, 128), _ui.Draw().Commands[0].Color);
        shadow.UseGraphicAlpha = false;
        Assert.Equal(new DrawColor(255, 0, 0, 255), _ui.Draw().Commands[0].Color);
        shadow.EffectDistance = new Vector2(3f, -3f);
        Assert.Equal(new DrawRect(665f, 373f, 10f, 10f), _ui.Draw().Commands[0].Rect);
    }

    [Fact]
    public void SlicedSprite_NineQuadsWithBorderUvs()
    {
        var tex = new Texture2D(30, 30);
        var sprite = Sprite.Create(tex, new Vector4(0f, 0f, 30f, 30f), new Vector2(0.5f, 0.5f), 100f, new Vector4(10f, 10f, 10f, 10f));
        var img = UiScene.Add<Image>("I", _ui.Canvas.Transform, Vector2.Zero, new Vector2(300f, 100f));
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var quads = _ui.Draw().Commands.Where(c => c.Kind == DrawCommandKind.TexturedQuad).ToList();
        // Borders on all four sides cut the sprite into a 3 x 3 grid, one quad per cell.
        Assert.Equal(9, quads.Count);
        // Top-left corner: 10 x 10 pixels at the rect's top-left, first third of the texture.
        Assert.Contains(quads, q => q.Rect == new DrawRect(517f, 325f, 10f, 10f) && MathF.Abs(q.Uv.Width - (1f / 3f)) < 1e-4f && q.Uv.X == 0f && q.Uv.Y == 0f);
        // The centre cell takes up the stretch: 300 - 20 = 280 wide and 100 - 20 = 80 high,
        // starting 10 pixels in from the rectangle's corner at (517, 325).
        Assert.Contains(quads, q => q.Rect == new DrawRect(527f, 335f, 280f, 80f));
    }

    [Fact]
    public void TiledSprite_RepeatsAtSpriteSizeAndCutsTheLastTile()
    {
        var tex = new Texture2D(20, 20);
        var sprite = Sprite.Create(tex, new Vector4(0f, 0f, 20f, 20f), new Vector2(0.5f, 0.5f));
        var img = UiScene.Add<Image>("I", _ui.Canvas.Transform, Vector2.Zero, new Vector2(50f, 20f));
        img.Sprite = sprite;
        img.Type = ImageType.Tiled;
        var quads = _ui.Draw().Commands.ToList();
        // A width of 50 holds two whole tiles of 20 and a remainder of 10. The last tile is cut
        // rather than squeezed, so its texture width is halved as well.
        Assert.Equal([20f, 20f, 10f], quads.Select(q => q.Rect.Width));
        Assert.Equal(0.5f, quads[2].Uv.Width, 4);
    }

    [Fact]
    public void RadialFill_Half_CoversAboutHalfTheArea()
    {
        var img = UiScene.Add<Image>("I", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.5f;
        // The commands are rectangles, so the half disc of fill can only be approximated by them.
        // The sum of their areas should be near half of 100 x 100, and 300 either way is allowed.
        float area = _ui.Draw().Commands.Sum(c => c.Rect.Width * c.Rect.Height);
        Assert.InRange(area, 4700f, 5300f);
    }

    /// <summary>
    /// Fails while its mesh is being filled, which is the point where the rebuild has to contain
    /// the error.
    /// </summary>
    private sealed class BrokenGraphic : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vh) => throw new FormatException("not a colour");
    }
}
