using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Hits the raycast-target graphics of the canvas on its object under a screen point: inside their rectangle,
/// inside every mask above, not below a canvas group that blocks no raycasts. Hits come highest depth first.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    private readonly List<RaycastResult> _hits = [];
    private Canvas? _canvas;

    /// <summary>When true, hits behind the camera are dropped (camera canvases).</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => _canvas ??= SceneObject.GetComponent<Canvas>();

    public override IUICamera? EventCamera => Canvas?.EventCamera;

    public override int SortOrderPriority => Canvas is { RenderMode: RenderMode.ScreenSpaceOverlay } c ? c.SortingOrder : int.MinValue;

    public override int RenderOrderPriority => Canvas is { RenderMode: RenderMode.ScreenSpaceOverlay } c ? c.RootCanvas.SortingOrder : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled)
        {
            return;
        }

        var pos = eventData.Position;
        var cam = EventCamera;
        if (cam is not null && !cam.PixelRect.Contains(pos))
        {
            return;
        }

        _hits.Clear();
        int depth = 0;
        Walk(canvas.Transform, pos, cam, true, ref depth);
        // Highest depth first: the top-most element.
        for (int i = 1; i < _hits.Count; i++)
        {
            var x = _hits[i];
            int j = i - 1;
            while (j >= 0 && _hits[j].Depth < x.Depth)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }

            _hits[j + 1] = x;
        }

        foreach (var h in _hits)
        {
            var r = h;
            r.Index = resultAppendList.Count;
            resultAppendList.Add(r);
        }

        _hits.Clear();
    }

    private void Walk(Transform t, Vector2 pos, IUICamera? cam, bool blocks, ref int depth)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        Graphic? graphic = null;
        bool clips = false;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            switch (so.ComponentAt(i))
            {
                case CanvasGroup g when g.Enabled:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case Graphic gr when gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    clips = true;
                    break;
                case RectMask2D r when r.IsActiveAndEnabled:
                    clips = true;
                    break;
                case Canvas nested when nested.IsActiveAndEnabled && nested.OverrideSorting && !ReferenceEquals(nested, Canvas):
                    // Its own raycaster handles it.
                    return;
            }
        }

        if (graphic is not null)
        {
            graphic.Depth = depth++;
            if (blocks && graphic.RaycastTarget && !graphic.CanvasRenderer.Cull && graphic.Raycast(pos, cam))
            {
                var canvas = Canvas!;
                float distance = 0f;
                if (cam is not null)
                {
                    distance = cam.WorldToScreenPoint(graphic.Transform.Position).Z;
                    if (IgnoreReversedGraphics && distance < 0f)
                    {
                        distance = -1f;
                    }
                }

                if (distance >= 0f)
                {
                    _hits.Add(new RaycastResult
                    {
                        SceneObject = so,
                        Module = this,
                        Distance = distance,
                        Depth = graphic.Depth,
                        SortingLayer = canvas.SortingLayerId,
                        SortingOrder = canvas.SortingOrder,
                        ScreenPosition = pos,
                        WorldPosition = graphic.Transform.Position,
                        WorldNormal = -graphic.Transform.Forward,
                    });
                }
            }
        }

        if (clips && t is RectTransform rt && !RectTransformUtility.RectangleContainsScreenPoint(rt, pos, cam))
        {
            // Nothing below a mask is hit outside it; later graphics still take depth numbers.
            CountDepth(t, ref depth);
            return;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), pos, cam, blocks, ref depth);
        }
    }

    private static void CountDepth(Transform t, ref int depth)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (c.SceneObject.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
            {
                g.Depth = depth++;
            }

            CountDepth(c, ref depth);
        }
    }
}
