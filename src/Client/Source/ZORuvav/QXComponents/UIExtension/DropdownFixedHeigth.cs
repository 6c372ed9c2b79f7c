/*
 * Lets the base drop-down handle a click or submit first, then corrects the height of the child
 * named "Dropdown List", if there is one.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A drop-down whose open list always has the height <see cref="fixedHeigth"/>.</summary>
public class DropdownFixedHeigth : Dropdown
{
#pragma warning disable CA1051, IDE1006 // Authored field.
    public float fixedHeigth = 160f;
#pragma warning restore CA1051, IDE1006

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        SetFixedHeigth();
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        base.OnSubmit(eventData);
        SetFixedHeigth();
    }

    public void SetFixedHeigth()
    {
        if (Transform.Find("Dropdown List") is RectTransform list)
        {
            var size = list.SizeDelta;
            // SizeDelta is relative to the anchors, so it is shifted by the height error: a list
            // 200 high with size.Y 20 gets -20 to reach 160.
            list.SizeDelta = new Vector2(size.X, size.Y + (fixedHeigth - list.Rect.Height));
        }
    }
}
