/*
 * The base raycast appends its hits, then each new hit is replaced by a copy whose distance is
 * scaled and cut to a whole number and whose sorting comes from its object.
 */
using Engine.UI;

namespace RORariduv.UIBase;

/// <summary>The physics raycaster whose hits carry integer distances and the sorting of their object's <see cref="QXPhysicsSortLayer"/>.</summary>
public class QXPhysicsRaycaster : PhysicsRaycaster
{
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(resultAppendList);
        // Hits already in the list lie before this index and stay unchanged.
        int first = resultAppendList.Count;
        base.Raycast(eventData, resultAppendList);
        for (int i = first; i < resultAppendList.Count; i++)
        {
            var hit = resultAppendList[i];
            var sort = hit.SceneObject?.GetComponent<QXPhysicsSortLayer>();
            // A distance of 1.23456 becomes 12345; an object without a sort component gets layer
            // and order 0.
            resultAppendList[i] = new RaycastResult
            {
                SceneObject = hit.SceneObject,
                Module = hit.Module,
                WorldPosition = hit.WorldPosition,
                WorldNormal = hit.WorldNormal,
                ScreenPosition = hit.ScreenPosition,
                Index = hit.Index,
                Distance = QXGraphicRaycaster.ScaledDistance(hit.Distance),
                Depth = 0,
                SortingLayer = sort?.sortingLayer ?? 0,
                SortingOrder = sort?.sortingOrder ?? 0,
            };
        }
    }
}
