/*
 * Widens the clickable surface of a UI object. The first frame only posts the building work to the
 * shared task queue at priority 100, so the hit area appears some time later, and not at all if
 * there is no system manager or this component is gone by its turn.
 */
using Engine;
using Engine.UI;
using ZORuvav;

namespace RORariduv;

/// <summary>Adds, once the expensive-task queue gets to it, an invisible hit area beneath its object reaching <see cref="EdgeWith"/> and <see cref="EdgeHeight"/> beyond it.</summary>
public class ClickArea : Component
{
#pragma warning disable CA1051, CA2211, IDE1006 // Authored fields and the script layer's type list.
    public static Type[] typeArr = [typeof(RectTransform), typeof(NonDrawingGraphic)];

    public int EdgeWith = 20;
    public int EdgeHeight = 10;
#pragma warning restore CA1051, CA2211, IDE1006

    public void CreateNonDrawingGraphic()
    {
        var area = new SceneObject("ClickArea");
        foreach (var type in typeArr)
        {
            // Skips a type the new object already carries, so it is not added twice.
            if (area.GetComponent(type) is null)
            {
                area.AddComponent(type);
            }
        }

        area.Layer = SceneObject.Layer;
        area.Transform.SetParent(Transform, false);
        area.Transform.SetAsFirstSibling();
        if (area.Transform is RectTransform rect)
        {
            RORariduv.TransformExtension.AnchorToCorners(rect);
            // Offsets count from the parent's corners: with 20 and 10, a 100 by 40 parent gets a
            // 140 by 60 area.
            rect.OffsetMin = new System.Numerics.Vector2(-EdgeWith, -EdgeHeight);
            rect.OffsetMax = new System.Numerics.Vector2(EdgeWith, EdgeHeight);
        }
    }

    protected override void OnFirstFrame() =>
        SystemManager.getInstance()?.PostExpensiveTask(this, "ClickArea.CreateNonDrawingGraphic", CreateNonDrawingGraphic, 100);
}
