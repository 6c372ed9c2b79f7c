using Engine.UI;

namespace RORariduv;

/// <summary>The graphic raycaster whose hits carry integer distances (× 10000) and nothing the event system does not sort by.</summary>
public class QXGraphicRaycaster : GraphicRaycaster
{
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(resultAppendList);
        int first = resultAppendList.Count;
        base.Raycast(eventData, resultAppendList);
        for (int i = first; i < resultAppendList.Count; i++)
        {
            var hit = resultAppendList[i];
            resultAppendList[i] = new RaycastResult
            {
                SceneObject = hit.SceneObject,
                Module = hit.Module,
                ScreenPosition = hit.ScreenPosition,
                Index = hit.Index,
                Depth = hit.Depth,
                SortingLayer = hit.SortingLayer,
                SortingOrder = hit.SortingOrder,
                Distance = ScaledDistance(hit.Distance),
            };
        }
    }

    /// <summary>The whole part of distance × 10000; −2147483648 when that is not a 32-bit number (the conversion would otherwise saturate).</summary>
    public static float ScaledDistance(float distance)
    {
        float product = distance * 10000f;
        return product >= -2147483648f && product < 2147483648f ? (int)product : int.MinValue;
    }
}
