/*
 * Adds a click listener to each item the base drop-down creates and passes the clicked item's
 * sibling index on to onOptionSelecCB.
 */
using Engine;
using Engine.UI;

/// <summary>A drop-down that reports the chosen option's sibling index to <see cref="onOptionSelecCB"/> on a click.</summary>
public class DropdownEx : Dropdown
{
#pragma warning disable CA1051, IDE1006 // Set by the script layer.
    public Action<int>? onOptionSelecCB;
#pragma warning restore CA1051, IDE1006

    public void SetCaptionText(string text)
    {
        if (CaptionText is { } caption)
        {
            caption.TextValue = text;
        }
    }

    protected override DropdownItem CreateItem(DropdownItem itemTemplate)
    {
        var item = base.CreateItem(itemTemplate);
        ClickBehaviour.RegisterEventListener(item.SceneObject, OnOptionSelected);
        return item;
    }

    private void OnOptionSelected(SceneObject go, PointerEventData eventData)
    {
        // Siblings of every kind count, so a child placed ahead of the options shifts the number;
        // an object without a parent reports -1.
        int index = go.Transform.Parent is not null ? go.Transform.GetSiblingIndex() : -1;
        onOptionSelecCB?.Invoke(index);
    }
}
