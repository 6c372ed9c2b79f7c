/*
 * Builds the screen, canvas and event system that pointer tests need, and turns simulated input
 * into frames. A derived test places elements with Add and then calls the input helpers, each of
 * which sets the input state and steps the host once, so one call is one frame. Screen size is
 * static state, so it is saved at the start and put back on disposal.
 */
using System.Numerics;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using RORariduv;

namespace Client.Tests.UIEventListener;

/// <summary>A 1920 x 1080 screen with one overlay canvas in pixels (its graphic raycaster ours) and an event system.</summary>
public abstract class PointerFixture : EngineFixture, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so these hold the size from before the
    /// fixture changed anything.
    /// </summary>
    private readonly int _oldWidth = Screen.Width;
    private readonly int _oldHeight = Screen.Height;

    protected PointerFixture(double stepSeconds = 1.0 / 30.0)
        : base(stepSeconds)
    {
        Screen.SetSize(1920, 1080);
        ZORuvav.UIEventListenerMgr.ResetForTests();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvasObject.AddComponent<QXGraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
    }

    protected Canvas Canvas { get; }

    /// <summary>An element centred at screen point <paramref name="center"/>.</summary>
    protected T Add<T>(string name, Vector2 center, Vector2 size, Transform? parent = null)
        where T : Component
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent ?? Canvas.Transform, false);
        // With both anchors at the lower left corner, a position on the canvas is a plain pixel
        // coordinate: (960, 540) is the middle of the screen.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = parent is null ? center : center - new Vector2(960, 540);
        return so.AddComponent<T>();
    }

    protected void Press(Vector2 at)
    {
        Host.Input.MousePosition = at;
        Host.Input.PressButton(0);
        Host.Step();
    }

    protected void MoveTo(Vector2 at)
    {
        Host.Input.MousePosition = at;
        Host.Step();
    }

    protected void Release(Vector2 at)
    {
        Host.Input.MousePosition = at;
        Host.Input.ReleaseButton(0);
        Host.Step();
    }

    protected void Touch(Vector2 at, TouchPhase phase)
    {
        // The mouse position follows the touch, so both kinds of input point at the same place.
        Host.Input.MousePosition = at;
        Host.Input.SetTouches([new Touch(0, at, Vector2.Zero, phase)]);
        Host.Step();
    }

    /// <summary>
    /// Disposal through the interface lands here; the last call then runs the inherited Dispose.
    /// </summary>
    void IDisposable.Dispose()
    {
        Host.Dispose();
        Screen.SetSize(_oldWidth, _oldHeight);
        Dispose();
    }
}
