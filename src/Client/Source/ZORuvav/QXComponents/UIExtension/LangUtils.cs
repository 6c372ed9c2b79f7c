using Engine;

/// <summary>Marks a text with the language key the launcher fills it from.</summary>
public class LangUtils : Component
{
#pragma warning disable CA1051 // Authored field.
    public string LangKey = string.Empty;
#pragma warning restore CA1051
}
