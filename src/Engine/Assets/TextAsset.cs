using System.Text;

namespace Engine;

/// <summary>A text or binary file kept as bytes.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    /// <summary>Makes a text asset holding the UTF-8 form of <paramref name="text"/>.</summary>
    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    internal TextAsset(byte[] bytes)
    {
        _bytes = bytes;
    }

    /// <summary>The bytes read as UTF-8 (a leading byte-order mark dropped).</summary>
    public string Text => _text ??= DecodeUtf8(_bytes);

    /// <summary>A copy of the raw bytes.</summary>
    public byte[] GetBytes() => (byte[])_bytes.Clone();

    /// <summary>The raw bytes, not copied.</summary>
    public ReadOnlyMemory<byte> Bytes => _bytes;

    /// <summary>Answers <see cref="Text"/>.</summary>
    public override string ToString() => Text;

    internal static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            bytes = bytes[3..];
        }

        return Encoding.UTF8.GetString(bytes);
    }
}
