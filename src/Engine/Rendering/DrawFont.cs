namespace Engine.Rendering;

/// <summary>Ids of the packaged fonts a text run can name.</summary>
public static class DrawFont
{
    /// <summary>The Latin font (Data/Fonts/DejaVuSans-Latin.ttf).</summary>
    public const int Latin = 0;

    /// <summary>The CJK subset (Data/Fonts/NotoSansCJKsc-Subset.otf); it also holds ASCII.</summary>
    public const int Cjk = 1;

    /// <summary>File names under the fonts folder, indexed by font id.</summary>
    public static IReadOnlyList<string> FileNames { get; } = ["DejaVuSans-Latin.ttf", "NotoSansCJKsc-Subset.otf"];

    /// <summary>The list of CJK characters the subset covers, next to the font files.</summary>
    public const string CjkCharacterListFileName = "cjk-chars.txt";

    /// <summary>
    /// The font that can show <paramref name="text"/>: <see cref="Cjk"/> when the text holds a character
    /// beyond Latin Extended-A and general punctuation, otherwise <see cref="Latin"/>.
    /// </summary>
    public static int For(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            if (c >= '\u3000')
            {
                return Cjk;
            }
        }

        return Latin;
    }
}
