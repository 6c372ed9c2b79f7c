namespace Engine.Text;

/// <summary>Inputs of one text layout. Sizes in canvas units (one unit = one pixel at scale 1).</summary>
public struct TextGenerationSettings
{
    public Font? Font { get; set; }

    public int FontSize { get; set; }

    public FontStyle FontStyle { get; set; }

    public Color Color { get; set; }

    public bool RichText { get; set; }

    public TextAnchor Alignment { get; set; }

    public HorizontalWrapMode HorizontalOverflow { get; set; }

    public VerticalWrapMode VerticalOverflow { get; set; }

    public float LineSpacing { get; set; }

    public bool ResizeForBestFit { get; set; }

    public int MinSize { get; set; }

    public int MaxSize { get; set; }

    /// <summary>The rectangle laid out into, in the text's local space (y up).</summary>
    public Rect Rect { get; set; }
}
