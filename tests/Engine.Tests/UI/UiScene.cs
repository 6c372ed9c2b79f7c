/*
 * Sets up the engine state that UI tests share and offers helpers to build elements, simulate the
 * pointer and collect draw commands. The screen size is global, so the constructor changes it
 * before creating host and canvas, and Dispose puts the earlier size back. Pointer helpers set the
 * input first and then step the host, so the change is there when the step runs.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a 1334 x 750 screen, one overlay canvas (scale 1, so canvas units are pixels) and an event system.</summary>
internal sealed class UiScene : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before
    /// SetSize.
    /// </summary>
    private readonly int _oldWidth = Screen.Width;
    private readonly int _oldHeight = Screen.Height;

    public UiScene(int width = 1334, int height = 750)
    {
        Screen.SetSize(width, height);
        Host = new HeadlessHost();
        Canvas = NewCanvas("Canvas", 0);
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public static Canvas NewCanvas(string name, int sortingOrder)
    {
        var so = new SceneObject(name);
        var c = so.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        so.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>An element anchored at its parent's centre; <paramref name="center"/> relative to that centre.</summary>
    public static T Add<T>(string name, Transform parent, Vector2 center, Vector2 size)
        where T : Component
    {
        var so = new SceneObject(name);
        // The rect is parented, sized and placed before T is added, so T starts on an element that
        // already has its final geometry.
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        return so.AddComponent<T>();
    }

    public DrawList Draw()
    {
        // Brings pending layout and mesh changes up to date, so a test may change properties and
        // draw at once.
        Canvas.ForceUpdateCanvases();
        var list = new DrawList();
        UIRenderer.BuildDrawList(list, Screen.Width, Screen.Height);
        return list;
    }

    public void MoveTo(float x, float y)
    {
        Host.Input.MousePosition = new Vector2(x, y);
        Host.Step();
    }

    /// <summary>
    /// The button stays down until Release, so a MoveTo in between acts as a drag.
    /// </summary>
    public void Press(float x, float y)
    {
        Host.Input.MousePosition = new Vector2(x, y);
        Host.Input.PressButton(0);
        Host.Step();
    }

    public void Release(float x, float y)
    {
        Host.Input.MousePosition = new Vector2(x, y);
        Host.Input.ReleaseButton(0);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.SetSize(_oldWidth, _oldHeight);
    }
}
