using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Engine.Text;

/// <summary>One parsed font file; glyph lookup, metrics and rasterisation through stb_truetype. Main thread.</summary>
internal sealed unsafe class FontFace
{
    private static int s_nextId;
    private readonly StbTrueType.stbtt_fontinfo _info = new();
    private readonly Dictionary<int, int> _glyphs = [];

    /// <summary>Copies the font bytes to unmanaged memory the parser may keep pointing into.</summary>
    /// <exception cref="ArgumentException">The bytes are no font stb_truetype can read.</exception>
    public FontFace(string name, ReadOnlySpan<byte> data)
    {
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        // Faces live for the process: the parser keeps raw pointers into these bytes.
        var mem = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(mem, data.Length));
        int offset = StbTrueType.stbtt_GetFontOffsetForIndex(mem, 0);
        if (offset < 0 || StbTrueType.stbtt_InitFont(_info, mem, offset) == 0)
        {
            NativeMemory.Free(mem);
            throw new ArgumentException("Not a readable font: " + name, nameof(data));
        }

        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public string Name { get; }

    public int Id { get; }

    /// <summary>Ascent in font units (positive, above the baseline).</summary>
    public int Ascent { get; }

    /// <summary>Descent in font units (negative, below the baseline).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Scale from font units to pixels for an em of <paramref name="pixelSize"/> pixels.</summary>
    public float ScaleForSize(float pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    /// <summary>Glyph index of a code point, 0 when the font has none.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (!_glyphs.TryGetValue(codePoint, out int g))
        {
            g = StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);
            _glyphs[codePoint] = g;
        }

        return g;
    }

    public int Advance(int glyph)
    {
        int adv, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &adv, &lsb);
        return adv;
    }

    /// <summary>Bitmap box in pixels relative to the pen on the baseline, y down.</summary>
    public void BitmapBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &a, &b, &c, &d);
        x0 = a;
        y0 = b;
        x1 = c;
        y1 = d;
    }

    public void Rasterise(int glyph, float scale, Span<byte> coverage, int width, int height)
    {
        fixed (byte* p = coverage)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
        }
    }
}
