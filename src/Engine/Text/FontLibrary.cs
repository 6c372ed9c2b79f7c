using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// The packaged fonts: the Latin font as the default face and the CJK subset as the fallback for code points
/// the primary face lacks. Faces are parsed once per process. Main thread.
/// </summary>
public static class FontLibrary
{
    private static readonly ConditionalWeakTable<Font, FontFace> s_faces = [];
    private static FontFace? s_latin;
    private static FontFace? s_cjk;
    private static string? s_directory;
    private static Font? s_builtin;

    /// <summary>Folder holding the packaged font files; found next to the executable (Data/Fonts) or in content/Fonts above it.</summary>
    /// <exception cref="DirectoryNotFoundException">No folder with the packaged fonts is found.</exception>
    public static string Directory
    {
        get => s_directory ??= FindDirectory();
        set
        {
            s_directory = value;
            s_latin = null;
            s_cjk = null;
        }
    }

    internal static FontFace Latin => s_latin ??= Load(DrawFont.FileNames[DrawFont.Latin]);

    internal static FontFace Cjk => s_cjk ??= Load(DrawFont.FileNames[DrawFont.Cjk]);

    /// <summary>
    /// The engine's built-in font asset, whatever name is asked ("Arial.ttf" by convention): it draws with the
    /// packaged Latin face. One asset per process.
    /// </summary>
    public static Font BuiltinFont(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_builtin ??= new Font(name, []);
    }

    /// <summary>The face of a font asset; the Latin face for null and for the built-in font.</summary>
    internal static FontFace FaceOf(Font? font)
    {
        if (font is null || ReferenceEquals(font, s_builtin))
        {
            return Latin;
        }

        if (!s_faces.TryGetValue(font, out var face))
        {
            try
            {
                face = new FontFace(font.Name, font.Data.Span);
            }
            catch (ArgumentException e)
            {
                // An unreadable font draws with the packaged one; said once per font.
                EngineLog.Error("Font " + font.Name + " unreadable, using the packaged font: " + e.Message);
                face = Latin;
            }

            s_faces.AddOrUpdate(font, face);
        }

        return face;
    }

    /// <summary>The face that draws <paramref name="codePoint"/>: the primary face, else the CJK fallback, else the primary (its missing glyph).</summary>
    internal static FontFace Resolve(FontFace primary, int codePoint, out int glyph)
    {
        glyph = primary.GlyphIndex(codePoint);
        if (glyph != 0)
        {
            return primary;
        }

        var cjk = Cjk;
        if (!ReferenceEquals(cjk, primary))
        {
            int g = cjk.GlyphIndex(codePoint);
            if (g != 0)
            {
                glyph = g;
                return cjk;
            }
        }

        return primary;
    }

    private static FontFace Load(string fileName)
    {
        var path = Path.Combine(Directory, fileName);
        return new FontFace(fileName, File.ReadAllBytes(path));
    }

    private static string FindDirectory()
    {
        var baseDir = AppContext.BaseDirectory;
        var packaged = Path.Combine(baseDir, "Data", "Fonts");
        if (File.Exists(Path.Combine(packaged, DrawFont.FileNames[0])))
        {
            return packaged;
        }

        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Fonts");
            if (File.Exists(Path.Combine(candidate, DrawFont.FileNames[0])))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("Packaged fonts not found under " + baseDir);
    }
}
