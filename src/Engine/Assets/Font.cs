namespace Engine;

/// <summary>A TrueType or OpenType font file. Rasterising happens in the UI layer.</summary>
public sealed class Font : EngineObject
{
    private readonly byte[] _data;

    /// <summary>Makes a font from the bytes of a font file (not copied).</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public Font(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        _data = data;
    }

    /// <summary>The material text drawn in this font uses; null draws with the UI default.</summary>
    public Material? Material { get; set; }

    /// <summary>The font file bytes.</summary>
    public ReadOnlyMemory<byte> Data => _data;
}
