namespace Engine.UI;

/// <summary>One row of an open <see cref="Dropdown"/> list.</summary>
public sealed class DropdownItem : Component
{
    public Text? Text { get; set; }

    public Image? Image { get; set; }

    public Toggle? Toggle { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;
}
