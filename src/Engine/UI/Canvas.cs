using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Root of a tree of UI elements. A root overlay canvas covers the screen: its rectangle is the screen size
/// divided by <see cref="ScaleFactor"/>, its world units are screen pixels. Camera and world canvases need an
/// <see cref="IUICamera"/>; without one they are drawn and hit-tested as overlay canvases. Main thread.
/// </summary>
public sealed class Canvas : Component
{
    static Canvas() => ProcessState.Register(static () => s_active.Clear());

    internal static readonly List<Canvas> s_active = [];
    private float _scaleFactor = 1f;
    private CanvasTreeOrder? _treeOrder;

    /// <summary>Raised once per frame before canvases are laid out and rebuilt.</summary>
    public static event Action? WillRenderCanvases;

    public RenderMode RenderMode { get; set; }

    /// <summary>Order among root canvases (higher draws on top and is hit first).</summary>
    public int SortingOrder { get; set; }

    public int SortingLayerId { get; set; }

    /// <summary>Name of the sorting layer: "Default" for layer 0, else the id (the engine defines no other names).</summary>
    public string SortingLayerName => SortingLayerId == 0 ? "Default" : SortingLayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stored for the inspectors; the renderer already draws on whole pixels.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>Nested canvases only: sort as a root canvas by its own order (drawn inline otherwise).</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Camera of a screen-space-camera or world-space canvas (null: overlay behaviour).</summary>
    public IUICamera? WorldCamera { get; set; }

    /// <summary>Distance of a screen-space-camera canvas in front of its camera, world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Scale of a root screen canvas (set by its <see cref="CanvasScaler"/>).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The top-most canvas of this tree (this one when root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>Root canvases and nested ones with <see cref="OverrideSorting"/> are sorted and drawn on their own.</summary>
    internal bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    /// <summary>True when the canvas is drawn like an overlay (overlay mode, or no camera).</summary>
    public bool IsOverlayLike => RenderMode == RenderMode.ScreenSpaceOverlay || WorldCamera is null;

    /// <summary>The camera used for events and drawing, null for overlay behaviour (also when no camera is set).</summary>
    public IUICamera? EventCamera => RenderMode == RenderMode.ScreenSpaceOverlay ? null : WorldCamera;

    /// <summary>The screen area the canvas covers in pixels (origin lower-left).</summary>
    public Rect PixelRect
    {
        get
        {
            if (RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { } cam)
            {
                return cam.PixelRect;
            }

            if (RenderMode == RenderMode.WorldSpace && !IsOverlayLike)
            {
                return WorldCamera!.PixelRect;
            }

            return new Rect(0f, 0f, Screen.Width, Screen.Height);
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The tree below in walking order, shared by drawing and hitting.</summary>
    internal CanvasTreeOrder TreeOrder => _treeOrder ??= new CanvasTreeOrder();

    /// <summary>Lays out and rebuilds every canvas now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.PerformUpdate();

    internal static void RaiseWillRender() => WillRenderCanvases?.Invoke();

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            for (int i = 0; i < so.ComponentCount; i++)
            {
                if (so.ComponentAt(i) is Canvas c && c.Enabled && !c.IsDestroyed)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>Fits a root screen canvas to the screen (or its camera's pixel rect).</summary>
    internal void FitToScreen()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas)
        {
            return;
        }

        var px = PixelRect;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled)
        {
            ScaleFactor = scaler.ComputeScaleFactor(px.Width, px.Height);
        }

        var rt = RectTransform;
        float s = ScaleFactor;
        if (RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { } cam)
        {
            // Facing the camera at the plane distance, one canvas unit covering ScaleFactor pixels.
            var centre = new Vector3(px.X + (px.Width / 2f), px.Y + (px.Height / 2f), PlaneDistance);
            var c = cam.ScreenToWorldPoint(centre);
            float perPixel = Vector3.Distance(c, cam.ScreenToWorldPoint(centre + Vector3.UnitX));
            rt.AnchorMin = new Vector2(0.5f, 0.5f);
            rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(px.Width / s, px.Height / s);
            rt.Rotation = cam.Rotation;
            rt.LocalScale = new Vector3(perPixel * s);
            rt.Position = c;
            return;
        }

        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(px.Width / s, px.Height / s);
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(s, s, s);
        rt.LocalPosition = new Vector3(px.X + (px.Width / 2f), px.Y + (px.Height / 2f), 0f);
    }

    protected override void OnCreated()
    {
        SceneObject.AddComponent<RectTransform>();
        CanvasUpdateRegistry.EnsureHooked();
    }

    protected override void OnEnabled()
    {
        CanvasUpdateRegistry.EnsureHooked();
        if (!s_active.Contains(this))
        {
            s_active.Add(this);
        }
    }

    protected override void OnDisabled() => s_active.Remove(this);

    protected override void OnDestroyed() => s_active.Remove(this);
}
