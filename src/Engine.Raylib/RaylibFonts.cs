/*
 * Loads one font per entry of DrawFont.FileNames, so an id is an index into the font array, and
 * hands them out through Get. Load falls back to Raylib's built-in font with a warning when a file
 * is missing or unusable, so a bad font does not stop the window from opening. Dispose must run
 * while the window is still open, because unloading a font releases its GL texture; RaylibHost
 * does so before closing the window.
 */
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

// Engine types of the same names shadow Raylib's inside this namespace.
using Font = Raylib_cs.Font;

/// <summary>The packaged fonts as Raylib fonts, indexed by <see cref="DrawFont"/> id. Needs the window's GL context.</summary>
internal sealed class RaylibFonts : IDisposable
{
    private readonly Font[] _fonts;
    /// <summary>
    /// Parallel to the fonts: true only where Load created the font. The built-in font belongs to
    /// Raylib and may fill several slots, so it must not be unloaded here.
    /// </summary>
    private readonly bool[] _owned;

    public RaylibFonts(string directory, int rasterSize)
    {
        _fonts = new Font[DrawFont.FileNames.Count];
        _owned = new bool[_fonts.Length];
        // Only listed codepoints are rasterised, so text using a character outside these ranges
        // has no glyph of its own.
        int[] latin = Ranges((0x20, 0x7E), (0xA0, 0x17F), (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x2122, 0x2122), (0x2190, 0x2193), (0xFFFD, 0xFFFD));
        for (int id = 0; id < _fonts.Length; id++)
        {
            string path = Path.Combine(directory, DrawFont.FileNames[id]);
            int[] codepoints = id == DrawFont.Cjk ? CjkCodepoints(directory, latin) : latin;
            _fonts[id] = Load(path, rasterSize, codepoints, out _owned[id]);
        }
    }

    /// <summary>The font for an id; unknown ids get the Latin font.</summary>
    public Font Get(int fontId) => (uint)fontId < (uint)_fonts.Length ? _fonts[fontId] : _fonts[DrawFont.Latin];

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_owned[i])
            {
                RL.UnloadFont(_fonts[i]);
                // Cleared so that a second Dispose does not unload the same font twice.
                _owned[i] = false;
            }
        }
    }

    private static Font Load(string path, int size, int[] codepoints, out bool owned)
    {
        owned = false;
        if (!File.Exists(path))
        {
            EngineLog.Warning("Font file missing, using the built-in font: " + path);
            return RL.GetFontDefault();
        }

        Font font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            EngineLog.Warning("Font could not be loaded, using the built-in font: " + path);
            return RL.GetFontDefault();
        }

        // Mipmaps keep text that is drawn well below the raster size from shimmering.
        RL.GenTextureMipmaps(ref font.Texture);
        // Trilinear filtering blends between mipmap levels, so it has to be set after they are
        // generated.
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned = true;
        return font;
    }

    private static int[] CjkCodepoints(string directory, int[] latin)
    {
        // The set drops duplicates, as the character list may repeat characters already in the
        // Latin or punctuation ranges.
        var set = new SortedSet<int>(latin);
        foreach ((int from, int to) in new[] { (0x3000, 0x301F), (0x30FB, 0x30FB), (0xFF01, 0xFF5E), (0xFFE0, 0xFFE6) })
        {
            for (int c = from; c <= to; c++)
            {
                set.Add(c);
            }
        }

        string listing = Path.Combine(directory, DrawFont.CjkCharacterListFileName);
        // Without the list file the font still loads, with only the Latin and punctuation ranges.
        if (File.Exists(listing))
        {
            foreach (char c in File.ReadAllText(listing))
            {
                // Each char is taken as a whole codepoint. A surrogate is only half of one, so
                // characters above U+FFFF are left out.
                if (!char.IsWhiteSpace(c) && !char.IsSurrogate(c))
                {
                    set.Add(c);
                }
            }
        }

        return [.. set];
    }

    private static int[] Ranges(params (int From, int To)[] ranges)
    {
        var list = new List<int>();
        foreach ((int from, int to) in ranges)
        {
            // Both ends are included: 0x2190 to 0x2193 gives four codepoints, and equal ends give
            // one.
            for (int c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }

        return [.. list];
    }
}
