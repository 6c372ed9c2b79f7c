using System.Numerics;
using Engine.UI;

namespace Engine.Text;

/// <summary>
/// Lays a (rich) text out into glyph quads: one quad of four vertices (top-left, top-right, bottom-right,
/// bottom-left) per character of the string, tags included; tag characters, blanks and line breaks are
/// zero-size quads at the pen position. Positions are in the text's local space, y up. Reuses its buffers;
/// one generator per text component. Main thread.
/// </summary>
public sealed class TextGenerator
{
    // The characters and open tags of a layout are needed only while it runs: one list and one tag reader per
    // thread serve every generator, so a text keeps just its vertices and lines between layouts (less memory to
    // walk through for many texts).
#pragma warning disable IDE1006 // Thread-static: t_ prefix.
    [ThreadStatic]
    private static List<CharInfo>? t_chars;
    [ThreadStatic]
    private static RichTextParser? t_tags;
#pragma warning restore IDE1006
    private static readonly List<CharInfo> s_idle = [];
    private static readonly RichTextParser s_idleTags = new();
    private List<CharInfo> _chars = s_idle;
    private RichTextParser _tags = s_idleTags;
    private Line[] _lines = [];
    private int _lineCount;

    // The last layout's vertices; a list of them is made only for callers of Verts, and then kept up to date.
    private UIVertex[] _verts = [];
    private int _vertCount;
    private List<UIVertex>? _shownVerts;

    // The mesh last shown _verts without a copy: it takes one before they change.
    private VertexHelper? _lentTo;

    /// <summary>Vertices of the last layout, four per laid-out character.</summary>
    public List<UIVertex> Verts
    {
        get
        {
            if (_shownVerts is null)
            {
                _shownVerts = new List<UIVertex>(_vertCount);
                _shownVerts.AddRange(Vertices);
            }

            return _shownVerts;
        }
    }

    /// <summary>Characters laid out by the last call (truncated lines are not laid out).</summary>
    public int CharacterCount => (_shownVerts?.Count ?? _vertCount) / 4;

    /// <summary>The last layout's vertices (what <see cref="Verts"/> holds after the layout).</summary>
    internal ReadOnlySpan<UIVertex> Vertices => new(_verts, 0, _vertCount);

    /// <summary>Shows the last layout's quads as the mesh of the empty <paramref name="mesh"/>, without copying them.</summary>
    internal void LendTo(VertexHelper mesh)
    {
        if (_lentTo is { } other && !ReferenceEquals(other, mesh))
        {
            other.GiveBack(_verts);
        }

        mesh.ShowLent(_verts, _vertCount);
        _lentTo = mesh;
    }

    /// <summary>Number of lines of the last layout.</summary>
    public int LineCount => _lineCount;

    /// <summary>Font size used by the last layout (differs from the settings with best fit).</summary>
    public int FontSizeUsed { get; private set; }

    /// <summary>For a loop laying many texts out: fetches what a layout writes, the lists first (<paramref name="step"/> 0), then their items.</summary>
    internal void FetchBuffers(int step)
    {
        if (step == 0)
        {
            CacheLines.Fetch(_verts, 1);
            CacheLines.Fetch(_lines, 1);
        }
        else
        {
            CacheLines.Fetch<UIVertex>(Vertices, 16);
            CacheLines.Fetch<Line>(new ReadOnlySpan<Line>(_lines, 0, _lineCount), 1);
        }
    }

    /// <summary>Lays <paramref name="text"/> out, replacing <see cref="Verts"/>.</summary>
    public void Populate(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        TakeChars();
        try
        {
            int size = Math.Max(1, settings.FontSize);
            if (settings.ResizeForBestFit)
            {
                size = BestFitSize(text, settings);
            }

            FontSizeUsed = size;
            Parse(text, settings, size);
            bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
            BreakLines(text, wrap, settings.Rect.Width, settings.LineSpacing, FaceOf(settings));
            Emit(text, settings);
        }
        finally
        {
            GiveBackChars();
        }
    }

    /// <summary>Width of the widest line with no wrapping.</summary>
    public float GetPreferredWidth(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        TakeChars();
        try
        {
            Parse(text, settings, Math.Max(1, settings.FontSize));
            BreakLines(text, false, 0f, settings.LineSpacing, FaceOf(settings));
        }
        finally
        {
            GiveBackChars();
        }

        float w = 0f;
        for (int k = 0; k < _lineCount; k++)
        {
            w = MathF.Max(w, _lines[k].Width);
        }

        return w;
    }

    /// <summary>Height of all lines when wrapped at the settings' rectangle width (when wrapping is on).</summary>
    public float GetPreferredHeight(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        TakeChars();
        try
        {
            Parse(text, settings, Math.Max(1, settings.FontSize));
            BreakLines(text, settings.HorizontalOverflow == HorizontalWrapMode.Wrap, settings.Rect.Width, settings.LineSpacing, FaceOf(settings));
        }
        finally
        {
            GiveBackChars();
        }

        return TotalHeight(_lineCount);
    }

    // A layout started while another runs on this thread (from a font load, say) gets a list of its own.
    private void TakeChars()
    {
        _chars = t_chars ?? [];
        t_chars = null;
        _tags = t_tags ?? new();
        t_tags = null;
    }

    private void GiveBackChars()
    {
        t_chars = _chars;
        _chars = s_idle;
        t_tags = _tags;
        _tags = s_idleTags;
    }

    private static FontFace FaceOf(in TextGenerationSettings s) => FontLibrary.FaceOf(s.Font);

    private int BestFitSize(string text, in TextGenerationSettings settings)
    {
        int lo = Math.Max(1, settings.MinSize);
        int hi = Math.Max(lo, settings.MaxSize);
        var face = FaceOf(settings);
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Parse(text, settings, mid);
            BreakLines(text, wrap, settings.Rect.Width, settings.LineSpacing, face);
            bool fits = TotalHeight(_lineCount) <= settings.Rect.Height + 0.01f;
            for (int k = 0; k < _lineCount; k++)
            {
                fits &= wrap || _lines[k].Width <= settings.Rect.Width + 0.01f;
            }

            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best;
    }

    private void Parse(string text, in TextGenerationSettings settings, int baseSize)
    {
        _chars.Clear();
        _tags.Reset();
        var primary = FaceOf(settings);
        bool baseBold = settings.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        Color32 baseColor = settings.Color;
        int i = 0;
        while (i < text.Length)
        {
            int size = _tags.CurrentSize(baseSize);
            if (settings.RichText && text[i] == '<' && _tags.TryTag(text, i, baseSize, out int end, out float quad, out float quadHeight))
            {
                for (int k = i; k <= end; k++)
                {
                    _chars.Add(new CharInfo { IsTag = true, QuadSize = k == i ? quad : 0f, QuadHeight = quadHeight, Advance = k == i ? quad : 0f, Size = size });
                }

                i = end + 1;
                continue;
            }

            char c = text[i];
            var ci = new CharInfo { Size = size, Color = _tags.CurrentColor(baseColor), Bold = baseBold || _tags.Bold };
            if (c != '\n')
            {
                int cp = c;
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(c, text[i + 1]);
                }

                var face = FontLibrary.Resolve(primary, cp, out int glyph);
                ci.Glyph = GlyphAtlas.Get(face, glyph, size, ci.Bold);
                ci.Advance = ci.Glyph.Advance;
            }

            _chars.Add(ci);
            i++;
        }
    }

    private void BreakLines(string text, bool wrap, float maxWidth, float lineSpacing, FontFace face)
    {
        _lineCount = 0;
        wrap &= maxWidth > 0f;
        int n = _chars.Count;
        int lineStart = 0;
        int breakAt = -1;
        float w = 0f;
        int i = 0;
        while (i < n)
        {
            var ci = _chars[i];
            char c = text[i];
            if (!ci.IsTag && c == '\n')
            {
                AddLine(text, lineStart, i + 1, lineSpacing, face);
                lineStart = i + 1;
                w = 0f;
                breakAt = -1;
                i++;
                continue;
            }

            if (!ci.IsTag && IsCjk(c) && i > lineStart)
            {
                breakAt = i;
            }

            if (wrap && !ci.IsTag && c != ' ' && w > 0f && w + ci.Advance > maxWidth + 0.001f)
            {
                int at = breakAt > lineStart ? breakAt : i;
                AddLine(text, lineStart, at, lineSpacing, face);
                lineStart = at;
                breakAt = -1;
                w = 0f;
                for (int k = lineStart; k < i; k++)
                {
                    w += _chars[k].Advance;
                }

                continue;
            }

            w += ci.Advance;
            if (!ci.IsTag && (c == ' ' || IsCjk(c)))
            {
                breakAt = i + 1;
            }

            i++;
        }

        if (lineStart < n || n == 0 || (n > 0 && text[n - 1] == '\n' && !_chars[n - 1].IsTag))
        {
            AddLine(text, lineStart, n, lineSpacing, face);
        }
    }

    private void AddLine(string text, int start, int end, float lineSpacing, FontFace face)
    {
        float width = 0f;
        float trailing = 0f;
        int maxSize = 0;
        for (int k = start; k < end; k++)
        {
            var ci = _chars[k];
            char c = text[k];
            if (!ci.IsTag && (c == ' ' || c == '\n'))
            {
                trailing += ci.Advance;
            }
            else
            {
                width += trailing + ci.Advance;
                trailing = 0f;
            }

            maxSize = Math.Max(maxSize, ci.IsTag && ci.QuadSize <= 0f ? 0 : ci.Size);
        }

        if (maxSize == 0)
        {
            maxSize = start < _chars.Count ? _chars[start].Size : (_chars.Count > 0 ? _chars[^1].Size : 1);
        }

        float scale = face.ScaleForSize(maxSize);
        float ascent = face.Ascent * scale;
        float height = (face.Ascent - face.Descent + face.LineGap) * scale * (lineSpacing <= 0f ? 1f : lineSpacing);
        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, Math.Max(1, _lines.Length * 2));
        }

        _lines[_lineCount++] = new Line(start, end, width, ascent, height);
    }

    private float TotalHeight(int lines)
    {
        float h = 0f;
        for (int k = 0; k < lines; k++)
        {
            h += _lines[k].Height;
        }

        return h;
    }

    private void Emit(string text, in TextGenerationSettings settings)
    {
        _lentTo?.GiveBack(_verts);
        _lentTo = null;
        _vertCount = 0;
        var r = settings.Rect;
        int lineCount = _lineCount;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate && r.Height > 0f)
        {
            float h = 0f;
            int fit = 0;
            while (fit < _lineCount && h + _lines[fit].Height <= r.Height + 0.01f)
            {
                h += _lines[fit].Height;
                fit++;
            }

            lineCount = fit;
        }

        int laidOut = lineCount > 0 ? 4 * (_lines[lineCount - 1].End - _lines[0].Start) : 0;
        if (_verts.Length == 0 && laidOut > 0)
        {
            // A first layout sizes the buffer to it (growing by doubling would leave up to half of it unused);
            // an empty one keeps the shared empty buffer rather than making a new one at every layout.
            _verts = new UIVertex[laidOut];
        }

        float textHeight = TotalHeight(lineCount);
        int col = (int)settings.Alignment % 3;
        int row = (int)settings.Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMin + ((r.Height + textHeight) / 2f),
            _ => r.YMin + textHeight,
        };
        var blank = GlyphAtlas.BlankUv;
        for (int li = 0; li < lineCount; li++)
        {
            var line = _lines[li];
            float pen = col switch
            {
                0 => r.XMin,
                1 => r.XMin + ((r.Width - line.Width) / 2f),
                _ => r.XMax - line.Width,
            };
            float baseline = top - line.Ascent;
            for (int k = line.Start; k < line.End; k++)
            {
                var ci = _chars[k];
                if (ci.QuadSize > 0f)
                {
                    var tint = new Color32(255, 255, 255, 255);
                    AddQuad(pen, baseline + ci.QuadHeight, pen + ci.QuadSize, baseline, blank.U0, blank.V0, blank.U1, blank.V1, tint);
                }
                else if (ci.IsTag || ci.Glyph.Width == 0 || text[k] == ' ')
                {
                    AddQuad(pen, baseline, pen, baseline, blank.U0, blank.V0, blank.U0, blank.V0, ci.Color);
                }
                else
                {
                    var g = ci.Glyph;
                    float x0 = pen + g.OffsetX;
                    float y0 = baseline - g.OffsetY;
                    AddQuad(x0, y0, x0 + g.Width, y0 - g.Height, g.U0, g.V0, g.U1, g.V1, ci.Color);
                }

                pen += ci.Advance;
            }

            top -= line.Height;
        }

        if (_shownVerts is not null)
        {
            _shownVerts.Clear();
            _shownVerts.AddRange(Vertices);
        }
    }

    private void AddQuad(float left, float top, float right, float bottom, float u0, float v0, float u1, float v1, Color32 color)
    {
        if (_vertCount + 4 > _verts.Length)
        {
            Array.Resize(ref _verts, Math.Max(_vertCount + 4, _verts.Length * 2));
        }

        var quad = _verts.AsSpan(_vertCount, 4);
        quad[0] = new UIVertex(new Vector3(left, top, 0f), color, new Vector2(u0, v0));
        quad[1] = new UIVertex(new Vector3(right, top, 0f), color, new Vector2(u1, v0));
        quad[2] = new UIVertex(new Vector3(right, bottom, 0f), color, new Vector2(u1, v1));
        quad[3] = new UIVertex(new Vector3(left, bottom, 0f), color, new Vector2(u0, v1));
        _vertCount += 4;
    }

    private static bool IsCjk(char c) => c >= '\u2E80' && c <= '\uFFEF';

    private readonly record struct Line(int Start, int End, float Width, float Ascent, float Height);

    private struct CharInfo
    {
        public bool IsTag;
        public bool Bold;
        public int Size;
        public float Advance;
        public float QuadSize;
        public float QuadHeight;
        public Color32 Color;
        public GlyphInfo Glyph;
    }
}
