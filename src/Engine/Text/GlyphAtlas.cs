using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// One shared atlas of rasterised glyphs (white with coverage in alpha), packed in shelves. When full it is
/// emptied and <see cref="Generation"/> moves on, so text meshes made before know to rebuild. Main thread.
/// </summary>
public static class GlyphAtlas
{
    /// <summary>Atlas side in pixels.</summary>
    public const int Size = 1024;
    private const int Padding = 1;
    private static readonly Dictionary<GlyphKey, GlyphInfo> s_glyphs = [];
    private static readonly byte[] s_pixels = InitPixels();
    private static byte[] s_scratch = new byte[64 * 64];
    private static DrawTexture? s_texture;
    private static int s_shelfX;
    private static int s_shelfY;
    private static int s_shelfHeight;
    private static bool s_dirty = true;

    /// <summary>Changes whenever the atlas is emptied; glyph rectangles of older generations are stale.</summary>
    public static int Generation { get; private set; }

    /// <summary>The atlas texture, with every glyph rasterised so far uploaded.</summary>
    public static DrawTexture Texture
    {
        get
        {
            s_texture ??= new DrawTexture(Size, Size, s_pixels);
            if (s_dirty)
            {
                s_texture.SetPixels(s_pixels);
                s_dirty = false;
            }

            return s_texture;
        }
    }

    /// <summary>UV rectangle (top-left origin) of a transparent corner, used by quads that draw nothing.</summary>
    internal static (float U0, float V0, float U1, float V1) BlankUv => (0f, 0f, 1f / Size, 1f / Size);

    internal static GlyphInfo Get(FontFace face, int glyph, int pixelSize, bool bold)
    {
        var key = new GlyphKey(face.Id, glyph, pixelSize, bold);
        if (s_glyphs.TryGetValue(key, out var info))
        {
            return info;
        }

        info = Rasterise(face, glyph, pixelSize, bold);
        s_glyphs[key] = info;
        return info;
    }

    private static GlyphInfo Rasterise(FontFace face, int glyph, int pixelSize, bool bold)
    {
        float scale = face.ScaleForSize(pixelSize);
        float advance = (face.Advance(glyph) * scale) + (bold ? 1f : 0f);
        face.BitmapBox(glyph, scale, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0;
        int h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return new GlyphInfo(0, 0, 0, 0, 0, 0, 0, 0, advance);
        }

        int bw = w + (bold ? 1 : 0);
        if (!Reserve(bw, h, out int ax, out int ay))
        {
            Clear();
            if (!Reserve(bw, h, out ax, out ay))
            {
                return new GlyphInfo(0, 0, 0, 0, 0, 0, 0, 0, advance);
            }
        }

        if (s_scratch.Length < w * h)
        {
            s_scratch = new byte[w * h];
        }

        var cov = s_scratch.AsSpan(0, w * h);
        cov.Clear();
        face.Rasterise(glyph, scale, cov, w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < bw; x++)
            {
                int a = x < w ? cov[(y * w) + x] : 0;
                if (bold && x > 0)
                {
                    // Faux bold: widen strokes by one pixel.
                    a = Math.Max(a, cov[(y * w) + x - 1]);
                }

                s_pixels[((((ay + y) * Size) + ax + x) * 4) + 3] = (byte)a;
            }
        }

        s_dirty = true;
        const float Inv = 1f / Size;
        return new GlyphInfo(x0, y0, bw, h, ax * Inv, ay * Inv, (ax + bw) * Inv, (ay + h) * Inv, advance);
    }

    private static bool Reserve(int w, int h, out int x, out int y)
    {
        if (s_shelfX + w + Padding > Size)
        {
            s_shelfY += s_shelfHeight + Padding;
            s_shelfX = Padding;
            s_shelfHeight = 0;
        }

        if (s_shelfY + h + Padding > Size || w + (2 * Padding) > Size)
        {
            x = y = 0;
            return false;
        }

        x = s_shelfX;
        y = s_shelfY;
        s_shelfX += w + Padding;
        s_shelfHeight = Math.Max(s_shelfHeight, h);
        return true;
    }

    private static void Clear()
    {
        s_glyphs.Clear();
        for (int i = 3; i < s_pixels.Length; i += 4)
        {
            s_pixels[i] = 0;
        }

        ResetShelves();
        Generation++;
        s_dirty = true;
    }

    private static void ResetShelves()
    {
        // The first pixels stay transparent for blank quads.
        s_shelfX = 4;
        s_shelfY = Padding;
        s_shelfHeight = 2;
    }

    private static byte[] InitPixels()
    {
        var p = new byte[Size * Size * 4];
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = p[i + 1] = p[i + 2] = 255;
        }

        ResetShelves();
        return p;
    }

    private readonly record struct GlyphKey(int Face, int Glyph, int PixelSize, bool Bold);
}

/// <summary>A glyph in the atlas: bitmap offset from the pen (pixels, y down), size, UVs (top-left origin) and advance.</summary>
internal readonly record struct GlyphInfo(int OffsetX, int OffsetY, int Width, int Height, float U0, float V0, float U1, float V1, float Advance);
