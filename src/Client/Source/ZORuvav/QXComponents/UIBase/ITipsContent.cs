namespace ZORuvav;

/// <summary>Supplies the text of a press-and-hold tip; implemented by the script layer's components.</summary>
public interface ITipsContent
{
    string TipsText { get; }

    TipsAnchor Anchor { get; }
}
