namespace Engine.Text;

/// <summary>Turns a text in logical order into what a left-to-right renderer draws.</summary>
public interface ITextShaper
{
    /// <summary>The text shaped for display; texts without right-to-left characters come back unchanged.</summary>
    string ShapeForDisplay(string text);
}

/// <summary>The engine's text shaping. Main thread.</summary>
public static class TextShaping
{
    /// <summary>The shaper in use: Arabic contextual forms and right-to-left runs unless replaced.</summary>
    public static ITextShaper Current { get; set; } = ArabicTextShaper.Instance;

    /// <summary><see cref="ITextShaper.ShapeForDisplay"/> of <see cref="Current"/>; null and "" unchanged.</summary>
    public static string? ShapeForDisplay(string? text) => string.IsNullOrEmpty(text) ? text : Current.ShapeForDisplay(text);
}
