namespace Engine.UI;

/// <summary>Overrides the sizes its object reports to layout groups; -1 leaves a size to the other elements.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>When true layout groups leave this object alone.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
