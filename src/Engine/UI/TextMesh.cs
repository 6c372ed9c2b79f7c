/*
 * Turns a string and its font settings into glyph quads that a camera draws in the world. The
 * setters that affect layout only mark it stale; the next read of Vertices runs the generator, so
 * several changes between reads cost one layout. Enabled instances sit in a shared static list,
 * which UIRenderer walks in its text pass, applying CharacterSize and the transform to the quads
 * itself.
 */
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Simple world-space text: laid out like a UI text around its anchor, in world units of
/// <see cref="CharacterSize"/> per font pixel. Drawn through a camera (<see cref="UIRenderer.WorldCamera"/>).
/// </summary>
public sealed class TextMesh : Component
{
    static TextMesh() => ProcessState.Register(static () => s_active.Clear());

    /// <summary>
    /// Joined in OnEnabled and left in OnDisabled. UIRenderer appends meshes in this order, so one
    /// enabled later is drawn after those already here.
    /// </summary>
    internal static readonly List<TextMesh> s_active = [];
    private readonly TextGenerator _generator = new();
    private bool _dirty = true;
    private string _text = string.Empty;
    private int _fontSize = 14;
    private TextAnchor _anchor;
    private Color _color = Color.White;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            _dirty = true;
        }
    }

    public Font? Font
    {
        get;
        set
        {
            field = value;
            _dirty = true;
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            // Zero and negative sizes become 1, so a layout is requested with at least one pixel.
            _fontSize = Math.Max(1, value);
            _dirty = true;
        }
    }

    /// <summary>World units per font pixel.</summary>
    public float CharacterSize { get; set; } = 0.1f;

    public TextAnchor Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            _dirty = true;
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _dirty = true;
        }
    }

    public bool RichText
    {
        get;
        set
        {
            field = value;
            _dirty = true;
        }
    } = true;

    /// <summary>Glyph quads in font pixels around the anchor (four vertices per character); scale by <see cref="CharacterSize"/>.</summary>
    public IReadOnlyList<UIVertex> Vertices
    {
        get
        {
            // An empty result counts as stale too: a mesh whose last layout gave no quads is laid
            // out again at each read, even when no property has changed.
            if (_dirty || _generator.Verts.Count == 0)
            {
                _dirty = false;
                var settings = new TextGenerationSettings
                {
                    Font = Font,
                    FontSize = _fontSize,
                    Color = _color,
                    RichText = RichText,
                    Alignment = _anchor,
                    HorizontalOverflow = HorizontalWrapMode.Overflow,
                    VerticalOverflow = VerticalWrapMode.Overflow,
                    LineSpacing = 1f,
                    Rect = default,
                };
                _generator.Populate(_text, settings);
            }

            return _generator.Verts;
        }
    }

    protected override void OnEnabled()
    {
        CanvasUpdateRegistry.EnsureHooked();
        s_active.Add(this);
    }

    protected override void OnDisabled() => s_active.Remove(this);
}
