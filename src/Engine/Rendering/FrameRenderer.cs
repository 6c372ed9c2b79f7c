using System.Numerics;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// Builds each frame's draw list: commands recorded since the last frame (on-demand camera renders,
/// blits), then the base cameras by depth (each drawing the flat world canvases it shows, then its renderers),
/// each followed by the overlay cameras of its stack, then the
/// <see cref="OverlayRendering"/> pass (screen-space canvases), then whatever <c>OnGui</c> draws. The host
/// calls <see cref="RenderFrame"/> in the loop's render phase (see <see cref="Attach"/>) and draws
/// <see cref="DrawList"/> once the frame has run. Main thread only.
/// </summary>
public sealed class FrameRenderer
{
    static FrameRenderer() => ProcessState.Register(ResetCurrent);

    private static FrameRenderer? s_current;
    private static readonly DrawList s_discard = new();
    private readonly DrawList _pending = new();
    private readonly DrawList _frame = new();
    private readonly DrawList _late = new();
    private readonly List<Camera> _order = [];
    // Scratch lists per nesting level: a handler may render another camera while one is being drawn.
    private readonly List<List<Camera>> _overlayScratch = [];
    private readonly List<List<RendererKey>> _visibleScratch = [];
    private int _cameraDepth;
    private int _renderedFrame = -1;
    private int _closedFrame = -1;
    private bool _inRender;

    /// <summary>Makes a renderer and makes it <see cref="Current"/>.</summary>
    public FrameRenderer() => s_current = this;

    /// <summary>The renderer made last; on-demand renders, blits and <c>OnGui</c> drawing go to it.</summary>
    public static FrameRenderer? Current => s_current;

    /// <summary>
    /// The frame's commands; complete once the loop's frame has run. Reading it closes the frame: what is
    /// recorded afterwards (say by host code between frames) goes to the start of the next frame.
    /// </summary>
    public DrawList DrawList
    {
        get
        {
            if (_late.Count > 0)
            {
                _frame.Append(_late);
                _late.Reset();
            }

            _closedFrame = _renderedFrame;
            return _frame;
        }
    }

    /// <summary>
    /// Raised for every camera after its renderers, inside its target and viewport clip, with the list to
    /// add to (camera and world canvases). Handlers run in camera order.
    /// </summary>
    public event Action<Camera, DrawList>? CameraRendered;

    /// <summary>Raised after all cameras, before <c>OnGui</c>: the place of screen-space overlay canvases.</summary>
    public event Action<DrawList>? OverlayRendering;

    /// <summary>Where commands recorded now belong: this frame's list once it is being rendered, the next frame's before.</summary>
    internal DrawList Sink => _inRender ? _frame : _renderedFrame == Time.FrameCount && _closedFrame != _renderedFrame ? _late : _pending;

    /// <summary>The list immediate-mode drawing writes to: the current renderer's frame, or a scratch list when there is none.</summary>
    internal static DrawList CurrentSink
    {
        get
        {
            if (s_current is { } current)
            {
                return current.Sink;
            }

            // Nobody draws the scratch list; keep it from growing.
            s_discard.Reset();
            return s_discard;
        }
    }

    /// <summary>Makes a renderer and installs <see cref="RenderFrame"/> as the loop's render step.</summary>
    public static FrameRenderer Attach(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var renderer = new FrameRenderer();
        loop.Render = renderer.RenderFrame;
        return renderer;
    }

    /// <summary>Hands the finished frame to <paramref name="backend"/> (one BeginFrame, Draw, EndFrame) at the screen's size.</summary>
    public void Present(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        backend.BeginFrame(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        backend.Draw(DrawList);
        backend.EndFrame();
    }

    /// <summary>Starts the frame's list and draws the cameras and the overlay pass into it.</summary>
    public void RenderFrame()
    {
        // Anything recorded after the last frame was read belongs to this one.
        _frame.Reset();
        _frame.Append(_pending);
        _frame.Append(_late);
        _pending.Reset();
        _late.Reset();
        _renderedFrame = Time.FrameCount;
        _inRender = true;
        try
        {
            RenderCameras();
        }
        finally
        {
            _inRender = false;
        }
    }

    private void RenderCameras()
    {
        RenderTexture.ReleaseStaleTemporaries();

        _order.Clear();
        foreach (Camera c in RenderRegistry.Cameras)
        {
            if (c.IsActiveAndEnabled && c.RenderType == CameraType.Base)
            {
                _order.Add(c);
            }
        }

        // Stable insertion sort: equal depths keep enable order; there are a handful of cameras.
        for (var i = 1; i < _order.Count; i++)
        {
            Camera c = _order[i];
            var j = i - 1;
            while (j >= 0 && _order[j].Depth > c.Depth)
            {
                _order[j + 1] = _order[j];
                j--;
            }

            _order[j + 1] = c;
        }

        // A camera's handlers may render on demand, but never change the frame's camera order.
        for (var i = 0; i < _order.Count; i++)
        {
            RenderCamera(_order[i], _frame);
        }

        Raise(OverlayRendering, _frame);
    }

    /// <summary>The cameras a frame draws, in drawing order: base cameras by depth, each followed by the live overlays of its stack.</summary>
    public static IReadOnlyList<Camera> DrawingOrder()
    {
        var result = new List<Camera>();
        var bases = RenderRegistry.Cameras.Where(static c => c.IsActiveAndEnabled && c.RenderType == CameraType.Base)
            .Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c);
        foreach (Camera b in bases)
        {
            result.Add(b);
            result.AddRange(LiveOverlays(b));
        }

        return result;
    }

    internal static void RenderOnDemand(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (s_current is { } current)
        {
            current.RenderCamera(camera, current.Sink);
        }
        else
        {
            s_discard.Reset();
            new FrameRenderer().RenderCamera(camera, s_discard);
            s_current = null;
        }
    }

    internal static void ResetCurrent() => s_current = null;

    private static IEnumerable<Camera> LiveOverlays(Camera baseCamera) => baseCamera.CameraStack.Where(o => IsLiveOverlay(o, baseCamera));

    private static bool IsLiveOverlay(Camera? o, Camera baseCamera) =>
        o is not null && !ReferenceEquals(o, baseCamera) && o.IsActiveAndEnabled && o.RenderType == CameraType.Overlay;

    // The list of this nesting level, emptied; levels are made on first use and kept.
    private static List<T> Scratch<T>(List<List<T>> levels, int level)
    {
        while (levels.Count <= level)
        {
            levels.Add([]);
        }

        List<T> list = levels[level];
        list.Clear();
        return list;
    }

    private readonly record struct RendererKey(Renderer Renderer, float Depth, int Index);

    private void RenderCamera(Camera camera, DrawList list)
    {
        RenderTexture? target = camera.TargetTexture is { IsDestroyed: false } rt ? rt : null;
        (int width, int height) = camera.TargetSize;
        if (target is not null)
        {
            list.BeginTarget(target.Handle);
        }

        Rect px = camera.PixelRect;
        var area = new DrawRect(px.X, height - px.Y - px.Height, px.Width, px.Height);
        bool full = area.X <= 0 && area.Y <= 0 && area.Right >= width && area.Bottom >= height;
        if (!full)
        {
            list.PushClip(area);
        }

        if (camera.RenderType == CameraType.Base && camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Color bg = camera.BackgroundColor;
            // The screen is opaque; a texture keeps the alpha, for whoever composes it later.
            var colour = DrawColor.FromFloats(bg.R, bg.G, bg.B, target is null ? 1f : bg.A);
            if (full)
            {
                list.Clear(colour);
            }
            else
            {
                list.FillRect(area, colour);
            }
        }

        var level = _cameraDepth++;
        try
        {
            DrawRenderers(new CameraView(camera, area), list, level);
            if (camera.RenderType == CameraType.Base)
            {
                List<Camera> overlays = Scratch(_overlayScratch, level);
                foreach (Camera o in camera.CameraStack)
                {
                    if (IsLiveOverlay(o, camera))
                    {
                        overlays.Add(o);
                    }
                }

                foreach (Camera overlay in overlays)
                {
                    DrawRenderers(new CameraView(overlay, area), list, level);
                }
            }
        }
        finally
        {
            _cameraDepth--;
        }

        if (!full)
        {
            list.PopClip();
        }

        if (target is not null)
        {
            list.EndTarget();
        }
    }

    private void DrawRenderers(in CameraView view, DrawList list, int level)
    {
        Camera camera = view.Camera;

        // Flat world canvases first: without a depth buffer they lie behind the geometry (ground shadows).
        try
        {
            UI.UIRenderer.DrawWorldCanvases(view, list);
        }
#pragma warning disable CA1031 // a bad canvas must not stop the frame
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Exception(e);
        }

        List<RendererKey> visible = Scratch(_visibleScratch, level);
        foreach (Renderer r in RenderRegistry.Renderers)
        {
            if (r.IsDrawnBy(camera))
            {
                visible.Add(new RendererKey(r, view.DepthOf(r.Bounds.Center), visible.Count));
            }
        }

        // Queue, then sorting order, then far to near, then registration: a total order, so the sort is stable.
        visible.Sort(static (a, b) =>
        {
            var c = a.Renderer.RenderQueue.CompareTo(b.Renderer.RenderQueue);
            if (c == 0)
            {
                c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            }

            if (c == 0)
            {
                c = b.Depth.CompareTo(a.Depth);
            }

            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        foreach (RendererKey key in visible)
        {
            try
            {
                key.Renderer.MarkSeen();

                // A mask above a particle effect hands it a clip rectangle; it becomes a scissor in the camera's area.
                bool clipped = key.Renderer.TryGetClipRect(out var clip);
                if (clipped)
                {
                    list.PushClip(ClipArea(view.Area, clip));
                }

                try
                {
                    key.Renderer.Emit(view, list);
                }
                finally
                {
                    if (clipped)
                    {
                        list.PopClip();
                    }
                }
            }
#pragma warning disable CA1031 // a bad renderer must not stop the frame
            catch (Exception e)
#pragma warning restore CA1031
            {
                EngineLog.Exception(e);
            }
        }

        if (CameraRendered is { } handlers)
        {
            foreach (var d in Delegate.EnumerateInvocationList(handlers))
            {
                try
                {
                    d(camera, list);
                }
#pragma warning disable CA1031 // handlers belong to other layers; the frame goes on
                catch (Exception e)
#pragma warning restore CA1031
                {
                    EngineLog.Exception(e);
                }
            }
        }
    }

    /// <summary>The part of <paramref name="area"/> (top-left origin) that a rectangle in normalised device coordinates covers.</summary>
    internal static DrawRect ClipArea(DrawRect area, Vector4 ndc)
    {
        float x0 = area.X + ((Math.Clamp(ndc.X, -1f, 1f) + 1f) * 0.5f * area.Width);
        float x1 = area.X + ((Math.Clamp(ndc.Z, -1f, 1f) + 1f) * 0.5f * area.Width);
        float yTop = area.Y + ((1f - Math.Clamp(ndc.W, -1f, 1f)) * 0.5f * area.Height);
        float yBottom = area.Y + ((1f - Math.Clamp(ndc.Y, -1f, 1f)) * 0.5f * area.Height);
        return new DrawRect(x0, yTop, MathF.Max(0f, x1 - x0), MathF.Max(0f, yBottom - yTop));
    }

    private static void Raise(Action<DrawList>? handlers, DrawList list)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(list);
            }
#pragma warning disable CA1031 // handlers belong to other layers; the frame goes on
            catch (Exception e)
#pragma warning restore CA1031
            {
                EngineLog.Exception(e);
            }
        }
    }
}
