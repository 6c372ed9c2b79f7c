using System.Globalization;
using Engine.UI;

/// <summary>A text input that refuses surrogate characters (the halves of emoji and other characters beyond the basic plane).</summary>
public class InputFieldEx : InputField
{
    public char ValidateRemojiInput(string text, int charIndex, char addedChar) =>
        char.GetUnicodeCategory(addedChar) == UnicodeCategory.Surrogate ? '\0' : addedChar;

    protected override void OnCreated()
    {
        base.OnCreated();

        // Appended last, so its answer is the one the field takes.
        OnValidateInput += ValidateRemojiInput;
    }
}
