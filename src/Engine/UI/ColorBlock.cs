/*
 * Carries one tint per selectable state as a value compared by its contents, together with a
 * neutral default set.
 */
namespace Engine.UI;

/// <summary>Tints of a selectable's target graphic per state.</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>
    /// The greys equal 245/255 and 200/255, the last alpha 128/255.
    /// </summary>
    public static ColorBlock DefaultColorBlock => new(
        new Color(1f, 1f, 1f, 1f),
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f));
}
