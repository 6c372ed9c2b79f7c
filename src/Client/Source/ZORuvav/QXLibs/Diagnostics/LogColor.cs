/*
 * Keys the colour templates in Diagnostic.logColors, where None has no entry to look up.
 */
namespace ZORuvav;

/// <summary>Colours of <see cref="Diagnostic.logColors"/>.</summary>
public enum LogColor
{
    None = 0,
    Red = 1,
    Orange = 2,
    Yellow = 3,
    Green = 4,
    Cyan = 5,
    Blue = 6,
    Purple = 7,
    Black = 8,
    White = 9,
    Fuchsia = 10,
    Grey = 11,
}
