using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A UI text: rich text (&lt;b&gt;, &lt;color&gt;, &lt;size&gt;, &lt;quad/&gt;) laid out by a
/// <see cref="TextGenerator"/> into one glyph quad per character, drawn from the shared glyph atlas.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField]
    private string _text = string.Empty;
    [SerializeField]
    private Font? _font;
    [SerializeField]
    private int _fontSize = 14;
    [SerializeField]
    private FontStyle _fontStyle;
    [SerializeField]
    private float _lineSpacing = 1f;
    [SerializeField]
    private bool _richText = true;
    [SerializeField]
    private TextAnchor _alignment;
    [SerializeField]
    private HorizontalWrapMode _horizontalOverflow;
    [SerializeField]
    private VerticalWrapMode _verticalOverflow;
    [SerializeField]
    private bool _bestFit;
    [SerializeField]
    private int _minSize = 10;
    [SerializeField]
    private int _maxSize = 40;
    private int _atlasGeneration = -1;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _preferredHeightAtWidth = float.NaN;

    // Made when layout first asks for a preferred size: most texts are never measured.
    private TextGenerator? _layoutGenerator;

    /// <summary>The string shown (markup included when rich text is on).</summary>
    public virtual string TextValue
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
    }

    /// <summary>The string laid out and measured; subclasses that rewrite their markup before layout answer the rewritten one.</summary>
    protected virtual string LayoutText => _text;

    /// <summary>The stored string, whatever a subclass answers from <see cref="TextValue"/>.</summary>
    internal string StoredText => _text;

    /// <summary>Font asset; null uses the packaged Latin font. Missing glyphs fall back to the CJK subset.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>Em size in canvas units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>Bold styles draw with a one-pixel faux bold; italic is not slanted.</summary>
    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    /// <summary>Line pitch as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Parse &lt;b&gt;, &lt;i&gt;, &lt;color&gt;, &lt;size&gt;, &lt;material&gt; and &lt;quad/&gt; tags.</summary>
    public bool SupportRichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>Placement of the lines in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Wrap at the rectangle width, or let lines run over.</summary>
    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    /// <summary>Drop lines that do not fit the height, or let them run over.</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>Use the largest size from min to max at which the text fits.</summary>
    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    /// <summary>Smallest best-fit size.</summary>
    public int ResizeTextMinSize
    {
        get => _minSize;
        set => Set(ref _minSize, value);
    }

    /// <summary>Largest best-fit size.</summary>
    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, value);
    }

    /// <summary>The generator holding the last layout (its <see cref="TextGenerator.Verts"/>: four per character).</summary>
    public TextGenerator CachedTextGenerator { get; } = new();

    public float MinWidth => 0f;

    /// <summary>Width of the widest line without wrapping, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            // Layout asks every frame; the answer only changes with the text's properties.
            if (_preferredWidth < 0f)
            {
                _preferredWidth = (_layoutGenerator ??= new()).GetPreferredWidth(LayoutText, GetGenerationSettings(RectTransform.Rect));
            }

            return _preferredWidth;
        }
    }

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    /// <summary>Height of the text wrapped at the current width, canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var rect = RectTransform.Rect;
            if (_preferredHeight < 0f || rect.Width != _preferredHeightAtWidth)
            {
                _preferredHeight = (_layoutGenerator ??= new()).GetPreferredHeight(LayoutText, GetGenerationSettings(rect));
                _preferredHeightAtWidth = rect.Width;
            }

            return _preferredHeight;
        }
    }

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    internal override DrawTexture? RenderTexture => GlyphAtlas.Texture;

    /// <summary>For the rebuild step: fetches what laying this text out reads and writes, in steps (see <see cref="TextGenerator.FetchBuffers"/>).</summary>
    internal void FetchLayout(int step)
    {
        if (step == 0)
        {
            CacheLines.Fetch(CachedTextGenerator, 1);
            CacheLines.Fetch(_text, 1);
        }
        else
        {
            CachedTextGenerator.FetchBuffers(step - 1);
        }
    }

    internal bool AtlasStale => _atlasGeneration != GlyphAtlas.Generation;

    public override void SetLayoutDirty()
    {
        _preferredWidth = -1f;
        _preferredHeight = -1f;
        base.SetLayoutDirty();
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Settings of a layout into <paramref name="rect"/> with this text's properties.</summary>
    public TextGenerationSettings GetGenerationSettings(Rect rect) => new()
    {
        Font = _font,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        Color = Color,
        RichText = _richText,
        Alignment = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        LineSpacing = _lineSpacing,
        ResizeForBestFit = _bestFit,
        MinSize = _minSize,
        MaxSize = _maxSize,
        Rect = rect,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        int generation = GlyphAtlas.Generation;
        var gen = CachedTextGenerator;
        string text = LayoutText;
        gen.Populate(text, GetGenerationSettings(GetPixelAdjustedRect()));
        if (GlyphAtlas.Generation != generation)
        {
            // The atlas was emptied while laying out: lay out again against the new atlas.
            gen.Populate(text, GetGenerationSettings(GetPixelAdjustedRect()));
        }

        _atlasGeneration = GlyphAtlas.Generation;
        if (vh.CurrentVertCount == 0 && vh.CurrentIndexCount == 0)
        {
            // The mesh shows the generator's quads as they are (one copy of the vertices kept, not two).
            gen.LendTo(vh);
            return;
        }

        var verts = gen.Vertices;
        vh.Reserve(verts.Length, verts.Length / 4 * 6);
        for (int i = 0; i + 3 < verts.Length; i += 4)
        {
            vh.AddUIVertexQuad(verts.Slice(i, 4));
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetAllDirty();
        }
    }
}
