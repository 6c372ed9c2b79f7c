/*
 * Runs Gui controls inside a headless host and observes them through panel components whose OnGui
 * is called as frames are stepped. Input is set on the host first and takes effect with the next
 * Step, so press and release are placed in separate frames. The drawing test reads the renderer's
 * DrawList after a step to check the order of camera, overlay and GUI commands.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class GuiTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FrameRenderer _renderer;

    public GuiTests()
    {
        EngineLog.WriteToStandardOutput = false;
        // The height matters: mouse Y counts from the bottom and Gui rectangles from the top, so
        // the tests convert with 100 - y.
        Screen.SetSize(200, 100);
        _renderer = FrameRenderer.Attach(_host.Loop);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Button_PressAndReleaseOver_ClickOnceOnRelease()
    {
        ButtonPanel panel = new SceneObject("panel").AddComponent<ButtonPanel>();
        _host.Input.MousePosition = new Vector2(50f, 80f); // 20 pixels from the top
        _host.Input.PressButton(0);
        _host.Step();
        Assert.Equal(0, panel.Clicks);
        _host.Input.ReleaseButton(0);
        _host.Step();
        // A further frame with no new input shows that the click is not reported again.
        _host.Step();

        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void Button_PressedOutsideReleasedOver_NoClick()
    {
        ButtonPanel panel = new SceneObject("panel").AddComponent<ButtonPanel>();
        // X = 150 lies right of the button, which spans 10 to 110, so the press does not land on
        // it and the later release over it must not count.
        _host.Input.MousePosition = new Vector2(150f, 10f);
        _host.Input.PressButton(0);
        _host.Step();
        _host.Input.MousePosition = new Vector2(50f, 80f);
        _host.Input.ReleaseButton(0);
        _host.Step();

        Assert.Equal(0, panel.Clicks);
    }

    [Fact]
    public void Box_AfterCamera_DrawnAfterTheCameraClear()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        new SceneObject("panel").AddComponent<BoxPanel>();
        _renderer.OverlayRendering += list => list.FillRect(new DrawRect(0, 0, 1, 1), DrawColor.White);

        _host.Step();

        var kinds = _renderer.DrawList.Commands.Select(c => c.Kind).ToArray();
        Assert.Equal(
            [DrawCommandKind.Clear, DrawCommandKind.SolidQuad, DrawCommandKind.SolidQuad, DrawCommandKind.PushClip, DrawCommandKind.Text, DrawCommandKind.PopClip],
            kinds);
        // Index 1 is the overlay handler's quad and index 2 the box background, so overlay
        // handlers draw beneath the GUI.
        Assert.Equal(new DrawRect(5, 6, 70, 20), _renderer.DrawList.Commands[2].Rect);
        Assert.Equal("盒子", _renderer.DrawList.Commands[4].Text);
        Assert.Equal(DrawFont.Cjk, _renderer.DrawList.Commands[4].FontId);
    }

    private sealed class ButtonPanel : Component
    {
        public int Clicks { get; private set; }

        protected override void OnGui()
        {
            if (Gui.Button(new Rect(10f, 10f, 100f, 30f), "Go"))
            {
                Clicks++;
            }
        }
    }

    private sealed class BoxPanel : Component
    {
        protected override void OnGui() => Gui.Box(new Rect(5f, 6f, 70f, 20f), "盒子");
    }
}
