namespace Engine.UI;

/// <summary>One choice of a <see cref="Dropdown"/>.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string Text { get; set; }

    public Sprite? Image { get; set; }
}
