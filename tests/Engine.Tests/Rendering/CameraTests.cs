/*
 * Runs cameras, sprites, meshes and a world canvas through a headless host and checks the draw
 * commands that come out. The constructor fixes the screen at 200 x 100 and attaches a
 * FrameRenderer to the host's loop, so each _host.Step() runs a frame whose commands are then read
 * from _renderer.DrawList. Tests build their scene first, step, and compare command kinds, colours
 * and pixel rectangles. A few skip the step and query Camera or FrameRenderer directly for drawing
 * order, coordinate conversion or the main camera. Dispose tears the host down after each test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FrameRenderer _renderer;

    public CameraTests()
    {
        EngineLog.WriteToStandardOutput = false;
        // The pixel numbers expected below rest on this size: a full-screen camera has aspect 2,
        // and one covering half the width has aspect 1.
        Screen.SetSize(200, 100);
        _renderer = FrameRenderer.Attach(_host.Loop);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DrawingOrder_BasesAndStack_BasesByDepthEachFollowedByItsOverlaysInStackOrder()
    {
        Camera high = MakeCamera("high", depth: 5);
        Camera low = MakeCamera("low", depth: -1);
        Camera overlayA = MakeCamera("overlayA", depth: -10, CameraType.Overlay);
        Camera overlayB = MakeCamera("overlayB", depth: 100, CameraType.Overlay);
        Camera loose = MakeCamera("loose", depth: 0, CameraType.Overlay);
        low.CameraStack.Add(overlayB);
        low.CameraStack.Add(overlayA);
        high.CameraStack.Add(overlayA);
        overlayA.SceneObject.SetActive(false);

        // Bases sort by depth, so low (-1) precedes high (5). Overlays follow the order they were
        // added to the stack and their own depth is ignored: overlayB at 100 comes before overlayA
        // at -10. The inactive overlayA is left out of both stacks.
        Assert.Equal(["low", "overlayB", "high"], FrameRenderer.DrawingOrder().Select(c => c.Name));
        overlayA.SceneObject.SetActive(true);
        // An overlay in two stacks is drawn once per base, so overlayA appears twice. The loose
        // overlay is in no stack and is not drawn at all.
        Assert.Equal(["low", "overlayB", "overlayA", "high", "overlayA"], FrameRenderer.DrawingOrder().Select(c => c.Name));
        Assert.DoesNotContain(loose, FrameRenderer.DrawingOrder());
    }

    [Fact]
    public void RenderFrame_BaseWithOverlay_BaseClearsOverlayDrawsAfterWithoutClear()
    {
        Camera main = MakeCamera("main", depth: 0);
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = Color.Red;
        // Base and overlay each see one layer, so each yields exactly one Triangles command. With
        // a wider mask the base would draw the "hud" sprite as well and the count would no longer
        // show who drew what.
        main.CullingMask = 1 << 0;
        Camera overlay = MakeCamera("ui", depth: 0, CameraType.Overlay);
        overlay.CullingMask = 1 << 5;
        main.CameraStack.Add(overlay);
        MakeSprite("world", layer: 0, z: 5f);
        MakeSprite("hud", layer: 5, z: 5f);

        _host.Step();

        var kinds = _renderer.DrawList.Commands.Select(c => c.Kind).ToArray();
        Assert.Equal([DrawCommandKind.Clear, DrawCommandKind.Triangles, DrawCommandKind.Triangles], kinds);
        Assert.Equal(new DrawColor(255, 0, 0), _renderer.DrawList.Commands[0].Color);
    }

    /// <summary>
    /// A mask of -1 has every bit set and so passes both sprites; 1 &lt;&lt; 3 passes only the one
    /// on layer 3, and 0 passes none.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(1 << 3, 1)]
    [InlineData(0, 0)]
    public void RenderFrame_CullingMask_DrawsOnlyRenderersOnMaskedLayers(int mask, int expected)
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.ClearFlags = CameraClearFlags.Nothing;
        cam.CullingMask = mask;
        MakeSprite("a", layer: 3, z: 5f);
        MakeSprite("b", layer: 4, z: 5f);

        _host.Step();

        Assert.Equal(expected, _renderer.DrawList.Commands.Count(c => c.Kind == DrawCommandKind.Triangles));
    }

    [Fact]
    public void RenderFrame_QueuesAndOrders_SortedByQueueThenSortingOrder()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.ClearFlags = CameraClearFlags.Nothing;
        // The glass is created first and has a lower sorting order than "top", yet is expected
        // last: queue 3000 outranks sorting order, which decides only within the same queue.
        var transparent = new Material(new Shader("Test/Transparent", [], renderQueue: 3000));
        SpriteRenderer glass = MakeSprite("glass", 0, 5f);
        glass.SharedMaterial = transparent;
        glass.Color = new Color(0f, 0f, 1f);
        SpriteRenderer top = MakeSprite("top", 0, 5f);
        top.SortingOrder = 10;
        top.Color = new Color(0f, 1f, 0f);
        SpriteRenderer bottom = MakeSprite("bottom", 0, 5f);
        bottom.Color = new Color(1f, 0f, 0f);

        _host.Step();

        // Each sprite has its own colour, so the first vertex of each command tells which sprite
        // it came from: red is bottom, green is top, blue is glass.
        var firstColours = _renderer.DrawList.Commands.Where(c => c.Kind == DrawCommandKind.Triangles).Select(c => c.Vertices![0].Color).ToArray();
        Assert.Equal([new DrawColor(255, 0, 0), new DrawColor(0, 255, 0), new DrawColor(0, 0, 255)], firstColours);
    }

    [Fact]
    public void RenderFrame_AdditiveShaderAndLodAboveGlobal_BlendsAdditivelyAndSkipsTheHeavyOne()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.ClearFlags = CameraClearFlags.Nothing;
        // Nothing but its name marks this shader as additive, so the blend mode must be derived
        // from the name.
        MakeSprite("glow", 0, 5f).SharedMaterial = new Material(new Shader("Particles/Additive", []));
        MakeSprite("heavy", 0, 5f).SharedMaterial = new Material(new Shader("Test/Heavy", [], maximumLod: 600));
        // The heavy shader's 600 exceeds this limit, so its sprite is skipped and only "glow" is
        // left to draw.
        Shader.GlobalMaximumLod = 500;

        _host.Step();

        DrawCommand only = Assert.Single(_renderer.DrawList.Commands, c => c.Kind == DrawCommandKind.Triangles);
        Assert.Equal(DrawBlend.Additive, only.Blend);
    }

    [Fact]
    public void WorldToScreenPoint_OrthographicCamera_MapsViewToPixelsAndBack()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);

        Vector3 screen = cam.WorldToScreenPoint(new Vector3(5f, 2.5f, 7f));

        // Viewport 100 x 100 pixels from x = 100: half height 5 world units, aspect 1.
        Assert.Equal(new Rect(100, 0, 100, 100), cam.PixelRect);
        // World x = 5 is the right edge of the view, so it lands at 100 + 100 = 200. World y = 2.5
        // is half of the upper half: (2.5 / 5 + 1) / 2 * 100 = 75, with y counted upwards. Z
        // carries the distance from the camera, which ScreenToWorldPoint needs to find the way
        // back.
        Assert.Equal(200f, screen.X, 3);
        Assert.Equal(75f, screen.Y, 3);
        Assert.Equal(7f, screen.Z, 3);
        Vector3 back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(5f, back.X, 3);
        Assert.Equal(2.5f, back.Y, 3);
    }

    [Fact]
    public void ScreenPointToRay_PerspectiveCentre_PointsForward()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.Transform.Position = new Vector3(1f, 2f, -10f);

        // The point (100, 50) is the centre of the 200 x 100 screen, so the ray has no sideways
        // part.
        Ray ray = cam.ScreenPointToRay(new Vector3(100f, 50f, 0f));

        Assert.Equal(0f, ray.Direction.X, 4);
        Assert.Equal(0f, ray.Direction.Y, 4);
        Assert.Equal(1f, ray.Direction.Z, 4);
        // The ray starts on the near plane, not at the camera's own position.
        Assert.Equal(-10f + cam.NearClipPlane, ray.Origin.Z, 4);
    }

    [Fact]
    public void Main_TaggedCameras_FirstEnabledMainCamera()
    {
        MakeCamera("plain", 0);
        Camera tagged = MakeCamera("tagged", 1);
        tagged.SceneObject.Tag = "MainCamera";

        Assert.Same(tagged, Camera.Main);
        // Disabling the only tagged camera leaves Main null, with no fallback to the untagged one.
        // It also takes the camera out of AllCameras, where just "plain" remains.
        tagged.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Single(Camera.AllCameras);
    }

    [Fact]
    public void Render_TargetTextureBetweenFrames_RecordedAtStartOfNextFrameIntoTheTarget()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        var rt = new RenderTexture(64, 32, 24);
        cam.TargetTexture = rt;
        // A disabled camera is not drawn by the frame itself, so the commands checked below can
        // come only from the explicit Render call.
        cam.Enabled = false;

        cam.Render();
        // The version goes up as soon as Render is called, before any step has put its commands
        // into a frame.
        Assert.Equal(1, rt.ContentVersion);
        _host.Step();

        var kinds = _renderer.DrawList.Commands.Select(c => c.Kind).ToArray();
        Assert.Equal([DrawCommandKind.BeginTarget, DrawCommandKind.Clear, DrawCommandKind.EndTarget], kinds);
        Assert.Same(rt.Handle, _renderer.DrawList.Commands[0].Target);
    }

    [Fact]
    public void RenderFrame_PerspectiveMeshInViewport_ProjectedToPixelsInsideClip()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.FieldOfView = 90f;
        cam.Rect = new Rect(0f, 0f, 0.5f, 1f);
        var o = new SceneObject("quad");
        o.Transform.Position = new Vector3(0f, 0f, 2f);
        var mesh = new Mesh { Vertices = [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)], Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)] };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>();
        // This copy lies behind the camera at the origin and must add no command; the exact list
        // of kinds below would show it.
        var behind = new SceneObject("behind");
        behind.Transform.Position = new Vector3(0f, 0f, -5f);
        behind.AddComponent<MeshFilter>().SharedMesh = mesh;
        behind.AddComponent<MeshRenderer>();

        _host.Step();

        // Viewport 100 x 100 pixels; at distance 2 with a 90° view the half height is 2 world units.
        var commands = _renderer.DrawList.Commands;
        // The viewport is the left half of the screen, and its clip rectangle comes first. The
        // background is then painted as a quad inside that clip, since a Clear would not be
        // limited to the viewport.
        Assert.Equal(new DrawRect(0, 0, 100, 100), commands[0].Rect);
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.SolidQuad, DrawCommandKind.Triangles, DrawCommandKind.PopClip], commands.Select(c => c.Kind));
        DrawVertex[] v = [.. commands[2].Vertices!];
        // One world unit is 25 pixels here, so the corner (-1, -1) lands 25 left of and 25 below
        // the centre (50, 50). Draw positions count y downwards, which turns world y = -1 into 75.
        // V is flipped in the same way: the mesh's (0, 0) arrives as (0, 1).
        Assert.Equal(new Vector2(25f, 75f), Round(v[0].Position));
        Assert.Equal(new Vector2(75f, 25f), Round(v[2].Position));
        Assert.Equal(new Vector2(0f, 1f), v[0].Uv);
    }

    [Fact]
    public void Render_BetweenFramesAfterTheFrameWasRead_GoesToTheNextFrame()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.ClearFlags = CameraClearFlags.Nothing;
        cam.TargetTexture = new RenderTexture(8, 8);
        cam.Enabled = false;
        _host.Step();
        Assert.Equal(0, _renderer.DrawList.Count);

        cam.Render();
        // The list of the finished frame must not change under a reader, so the late Render is
        // held back until the next step.
        Assert.Equal(0, _renderer.DrawList.Count);
        _host.Step();

        Assert.Equal([DrawCommandKind.BeginTarget, DrawCommandKind.EndTarget], _renderer.DrawList.Commands.Select(c => c.Kind));
    }

    /// <summary>
    /// Takes off the small float errors of projection so that whole vectors can be compared for
    /// equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void RenderFrame_ParticleMaskClipRect_ScissorAroundThatRendererOnly(string tag, bool clipped)
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.ClearFlags = CameraClearFlags.Nothing;
        var fx = MakeSprite("fx", layer: 0, z: 5f);
        var material = new Material(new Shader("Particles/Masked", []));
        material.SetOverrideTag("ParticleMask", tag);
        // The components are minimum x, minimum y, maximum x and maximum y in view coordinates
        // from -1 to 1. So x = -0.5 becomes (-0.5 + 1) / 2 * 200 = 50, and y = 0 to 1 covers the
        // upper 50 pixels.
        material.SetVector("_ClipRect", new Vector4(-0.5f, 0f, 0.5f, 1f));
        fx.SharedMaterial = material;
        // Being farther away, this sprite is drawn first, although it was made second. That puts
        // it outside the push and pop around "fx".
        MakeSprite("plain", layer: 0, z: 6f);

        _host.Step();

        var commands = _renderer.DrawList.Commands;
        var kinds = commands.Select(c => c.Kind).ToArray();
        if (!clipped)
        {
            // The clip rectangle is set in this case too, so the tag alone decides whether it is
            // used.
            Assert.DoesNotContain(DrawCommandKind.PushClip, kinds);
            return;
        }

        // The screen is 200 x 100: x from 50 to 150, the upper half.
        Assert.Equal([DrawCommandKind.Triangles, DrawCommandKind.PushClip, DrawCommandKind.Triangles, DrawCommandKind.PopClip], kinds);
        Assert.Equal(new DrawRect(50, 0, 100, 50), commands[1].Rect);
    }

    [Fact]
    public void SpriteRenderer_OwnOutline_DrawsItsTriangles()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.ClearFlags = CameraClearFlags.Nothing;
        var sr = MakeSprite("poly", layer: 0, z: 5f);
        sr.Sprite!.OverrideGeometry([new(0, 0), new(2, 0), new(1, 2)], [0, 1, 2]);

        _host.Step();

        var tri = Assert.Single(_renderer.DrawList.Commands, c => c.Kind == DrawCommandKind.Triangles);
        // Three indices are one triangle; the sprite's default rectangle would need two.
        Assert.Equal(3, tri.Indices!.Count);
    }

    /// <summary>
    /// The camera keeps its default place at the origin looking along positive z, so objects with a
    /// positive z are in front of it.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, CameraType type = CameraType.Base)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        cam.RenderType = type;
        return cam;
    }

    [Fact]
    public void RenderFrame_FlatWorldCanvas_DrawnThroughItsCameraBeforeTheRenderers()
    {
        Camera cam = MakeCamera("cam", depth: 0);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        MakeSprite("world", layer: 0, z: 5f);
        var canvasObject = new SceneObject("ground");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Engine.UI.Canvas>();
        canvas.RenderMode = Engine.UI.RenderMode.WorldSpace;
        canvasObject.Transform.Position = new Vector3(0f, 0f, 10f);
        var shadow = new SceneObject("shadow");
        shadow.AddComponent<RectTransform>().SizeDelta = new Vector2(2f, 2f);
        shadow.AddComponent<Engine.UI.Image>().Color = Color.Red;
        shadow.Transform.SetParent(canvasObject.Transform, false);

        _host.Step();

        var commands = _renderer.DrawList.Commands;
        var quad = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.SolidQuad && c.Color == new DrawColor(255, 0, 0));
        var sprite = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.Triangles);
        // Index 0 is the camera's clear, so the quad must come after it and before the sprite. A
        // missing quad gives -1 and fails here as well.
        Assert.InRange(quad, 1, sprite - 1);

        // A 2-unit square 10 units ahead through a 60-degree, 2:1 camera: about 17 pixels tall, centred.
        var rect = commands[quad].Rect;
        Assert.Equal(100f, rect.X + (rect.Width / 2f), 1);
        Assert.Equal(50f, rect.Y + (rect.Height / 2f), 1);
        // At distance 10 the view is about 11.55 units high, which makes 100 pixels about 8.66 per
        // unit.
        Assert.Equal(100f / (2f * 10f * MathF.Tan(MathF.PI / 6f)) * 2f, rect.Height, 1);

        // Another camera does not draw a canvas that names its own.
        canvas.WorldCamera = MakeCamera("other", depth: 1);
        _host.Step();
        // Both cameras could see the canvas, so a second red quad would mean that "cam" still
        // draws it.
        Assert.Single(_renderer.DrawList.Commands, c => c.Kind == DrawCommandKind.SolidQuad && c.Color == new DrawColor(255, 0, 0));
    }

    /// <summary>
    /// Places a sprite with a centred pivot straight ahead of a default camera. The layer is what
    /// culling masks test, and z sets how far away it is.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, int layer, float z)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(0f, 0f, z);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(new Texture2D(2, 2), new Vector4(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        return sr;
    }
}
