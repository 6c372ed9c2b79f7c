/*
 * Builds the demo UI scene and checks its structure after loading, the draw commands it yields
 * when rendered by the frame loop, and the effect of clicking its button. The tests share no state
 * through fields: xUnit creates an instance per test, which sets up the content before the UI
 * scene and disposes of them in reverse. In each test the scene is built first and two frames are
 * run before layout, draw commands or counter text are read.
 */
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using UiSnapshot;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

public sealed class DemoSceneTests : IDisposable
{
    private readonly DemoContent _content = new();
    private readonly UiScene _ui = new();

    public void Dispose()
    {
        _ui.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Build_PackagedScene_LoadsEveryPartWithoutErrors()
    {
        // The captured log is static, so entries left by earlier code would fail the error check
        // below.
        EngineLog.ClearCaptured();
        var canvas = UiDemoScene.Build();
        _ui.Host.RunFrames(2);

        Assert.DoesNotContain(EngineLog.Captured(), e => e.Type is LogType.Error or LogType.Exception);
        Assert.Equal(new System.Numerics.Vector2(1334f, 750f), canvas.GetComponent<CanvasScaler>()!.ReferenceResolution);
        var badge = canvas.GetComponentsInChildren<Image>().Single(i => i.Name == "Badge");
        Assert.Equal(64f, badge.Sprite!.Rect.Z);
        var panel = canvas.GetComponentsInChildren<Image>().Single(i => i.Name == "Panel");
        Assert.Equal((ImageType.Sliced, new System.Numerics.Vector4(12f, 12f, 12f, 12f)), (panel.Type, panel.Sprite!.Border));
        var scroll = canvas.GetComponentInChildren<ScrollRect>()!;
        Assert.Equal(20, scroll.Content!.ChildCount);
        Assert.True(scroll.Content.Rect.Height > scroll.Viewport!.Rect.Height, "the list is longer than its viewport");
        var title = canvas.GetComponentsInChildren<UiText>().Single(t => t.Name == "ChineseTitle");
        Assert.Equal("界面工具包演示：中文文本", title.TextValue);
        Assert.Single(SceneObject.FindObjectsOfType<EventSystem>());
    }

    [Fact]
    public void Build_RenderedThroughTheLoop_DrawsImagesGlyphsAndClipsTheList()
    {
        var list = new DrawList();
        // The callback is set before the frames run and resets the list on each call, so the
        // assertions see one frame's commands, not the sum of both.
        _ui.Host.Loop.Render = () =>
        {
            list.Reset();
            UIRenderer.BuildDrawList(list, Screen.Width, Screen.Height);
        };
        var canvas = UiDemoScene.Build();
        _ui.Host.RunFrames(2);
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.PushClip);
        Assert.True(list.Commands.Count(c => ReferenceEquals(c.Texture, GlyphAtlas.Texture)) > 50);
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.TexturedQuad && !ReferenceEquals(c.Texture, GlyphAtlas.Texture));
        foreach (var text in canvas.GetComponentsInChildren<UiText>())
        {
            // The range is the CJK Unified Ideographs block. Resolving starts from the Latin font,
            // so a non-zero glyph shows that a font with the character was found; index 0 is the
            // missing glyph.
            foreach (char ch in text.TextValue.Where(c => c >= '\u4E00' && c <= '\u9FFF'))
            {
                FontLibrary.Resolve(FontLibrary.Latin, ch, out int glyph);
                Assert.True(glyph != 0, "no glyph for " + ch);
            }
        }
    }

    [Fact]
    public void Build_ButtonClicked_CounterCounts()
    {
        var canvas = UiDemoScene.Build();
        _ui.Host.RunFrames(2);
        var button = canvas.GetComponentInChildren<Button>()!;
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(c);
        // Corners 0 and 2 are diagonal opposites, so their average is the button's centre.
        var mid = (c[0] + c[2]) / 2f;
        _ui.Press(mid.X, mid.Y);
        _ui.Release(mid.X, mid.Y);
        var counter = canvas.GetComponentsInChildren<UiText>().Single(t => t.Name == "Counter");
        Assert.StartsWith("Clicks: 1", counter.TextValue, StringComparison.Ordinal);
    }
}
