using Engine;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>The debug menu's item templates, set in the scene.</summary>
public class ItemTemplates : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    /// <summary>A button with a child text label.</summary>
    public Button? button;

    /// <summary>A toggle with a child label.</summary>
    public Toggle? toggle;

    /// <summary>A collapsible menu header: a toggle with a child label and a child "itemsContainer".</summary>
    public Toggle? menu;

    /// <summary>A dropdown with its caption label.</summary>
    public Dropdown? dropdown;

    /// <summary>An image with a child text label.</summary>
    public Image? info;
#pragma warning restore CA1051, IDE1006
}
