namespace Engine.UI;

/// <summary>Direction in which a slider or scroll bar value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
