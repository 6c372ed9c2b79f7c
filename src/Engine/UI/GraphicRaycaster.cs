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
        var visitor = new HitVisitor(this, pos, cam);
        CanvasTreeWalk.Walk(canvas, ref visitor, true);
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

    private void TryHit(Graphic graphic, CanvasTreeOrder order, int index, Vector2 pos, IUICamera? cam)
    {
        // Without a camera the rectangle test reads only what the order keeps: most elements are missed
        // without touching their objects, and a hit is tested again in full below.
        if (cam is null && order.Nodes[index].HitsByRectangle
            && (!order.HitFlag(index) || !order.MayHit(index, pos) || !RectTransformUtility.RectangleContainsScreenPoint(order.Hit(index), pos, null)))
        {
            return;
        }

        if (!graphic.RaycastTarget || graphic.CanvasRenderer.Cull || !graphic.Raycast(pos, cam))
        {
            return;
        }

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
                SceneObject = graphic.SceneObject,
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

    // State handed down: whether the canvas groups above still let raycasts through.
    private struct HitVisitor(GraphicRaycaster owner, Vector2 pos, IUICamera? cam) : ICanvasTreeVisitor<bool>
    {
        public readonly void Begin(CanvasTreeOrder order, bool outermost)
        {
        }

        public readonly bool Group(CanvasGroup group, bool blocks) =>
            group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;

        public readonly void Graphic(Graphic graphic, CanvasTreeOrder order, int index, bool showGraphic, in bool blocks)
        {
            if (blocks)
            {
                owner.TryHit(graphic, order, index, pos, cam);
            }
        }

        // Nothing below a mask is hit outside it.
        public readonly bool EnterClip(RectTransform rect, ref bool blocks) =>
            RectTransformUtility.RectangleContainsScreenPoint(rect, pos, cam);

        public readonly void ExitClip()
        {
        }

        public readonly void End()
        {
        }

        public readonly bool Draws => false;

        public readonly bool HitsFromPlacements => cam is null;
    }
}
