namespace ZORuvav;

/// <summary>Where a tip would sit around its point; the widget is always placed at its parent's centre.</summary>
public enum TipsAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
    Center = 9,
    AutoAnchor = 10,
    MiddleCenter = 11,
}
