using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Engine.UI.Demo;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

public sealed class DemoSceneTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Build_RenderedThroughTheLoop_DrawsImagesGlyphsAndClipsTheList()
    {
        var list = new DrawList();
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
        var mid = (c[0] + c[2]) / 2f;
        _ui.Press(mid.X, mid.Y);
        _ui.Release(mid.X, mid.Y);
        var counter = canvas.GetComponentsInChildren<UiText>().Single(t => t.Name == "Counter");
        Assert.StartsWith("Clicks: 1", counter.TextValue, StringComparison.Ordinal);
    }
}
