// Wire format shared with the API servers. The dev server compiles this same file (linked, under its own
// namespace), so it must stay free of engine types.
using System.Diagnostics.CodeAnalysis;
using System.Text;

#if DEVSERVER_WIRE
namespace DevServer.Wire;
#endif

/// <summary>
/// Encoding of HTTP bodies shared with the API servers: Base64 text whose bytes are XOR-scrambled with a
/// 32-character key. This is a scramble, not a protection of the data. All members may run on any thread;
/// <see cref="decodeProto(byte[])"/> and <see cref="ConvertToShort"/> change the array they are given.
/// </summary>
public static partial class CustomParamTool
{
    /// <summary>Length of the scramble key in characters.</summary>
    public const int KeyLength = 32;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static string? s_mixkey;

    /// <summary>
    /// The scramble key used by the overloads without a key argument: exactly 32 ASCII letters or digits.
    /// It comes from the packaged settings and must equal the servers' key; it has no built-in value.
    /// </summary>
    /// <exception cref="ArgumentException">The value set is not a valid key.</exception>
    public static string? mixkey
    {
        get => Volatile.Read(ref s_mixkey);
        set
        {
            if (value is not null)
            {
                CheckKey(value, nameof(value));
            }

            Volatile.Write(ref s_mixkey, value);
        }
    }

    /// <summary>True when <paramref name="key"/> has 32 characters, each an ASCII letter or digit.</summary>
    public static bool IsValidKey([NotNullWhen(true)] string? key)
    {
        if (key is null || key.Length != KeyLength)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Body of the encoded JSON POST: {"data":"..."} as ASCII bytes; an empty text gives no bytes.</summary>
    /// <exception cref="InvalidOperationException"><see cref="mixkey"/> is not set.</exception>
    public static byte[] encode(string p) => encode(p, CurrentKey());

    /// <summary>As <see cref="encode(string)"/> with an explicit key.</summary>
    public static byte[] encode(string p, string key)
    {
        CheckKey(key, nameof(key));
        byte[] scrambled = ScrambledBase64(s_utf8.GetBytes(p), key);
        if (scrambled.Length == 0)
        {
            return scrambled;
        }

        var json = new StringBuilder(scrambled.Length + 16);
        json.Append("{\"data\":");
        AppendJsonString(json, scrambled);
        json.Append('}');
        return Encoding.ASCII.GetBytes(json.ToString());
    }

    /// <summary>Inverse of the inner steps of <see cref="encode(string)"/>: unscrambles and Base64-decodes a "data" value.</summary>
    /// <returns>The decoded text; a null or empty argument is returned unchanged.</returns>
    /// <exception cref="FormatException">The unscrambled text is not Base64 (another key, or never encoded).</exception>
    /// <exception cref="InvalidOperationException"><see cref="mixkey"/> is not set.</exception>
    [return: NotNullIfNotNull(nameof(Data))]
    public static string? decode(string? Data) => string.IsNullOrEmpty(Data) ? Data : decode(Data, CurrentKey());

    /// <summary>As <see cref="decode(string)"/> with an explicit key.</summary>
    [return: NotNullIfNotNull(nameof(Data))]
    public static string? decode(string? Data, string key)
    {
        CheckKey(key, nameof(key));
        if (string.IsNullOrEmpty(Data))
        {
            return Data;
        }

        byte[] bytes = s_utf8.GetBytes(Data);
        Scramble(bytes, key);
        return decodeBase64(s_utf8.GetString(bytes));
    }

    /// <summary>Body of the encoded byte POST: the scrambled Base64 of <paramref name="p"/>, no wrapper.</summary>
    /// <exception cref="NullReferenceException"><paramref name="p"/> is null.</exception>
    /// <exception cref="InvalidOperationException"><see cref="mixkey"/> is not set.</exception>
    public static byte[] encodeProto(byte[] p) => encodeProto(p, CurrentKey());

    /// <summary>As <see cref="encodeProto(byte[])"/> with an explicit key.</summary>
    public static byte[] encodeProto(byte[] p, string key)
    {
        CheckKey(key, nameof(key));
        if (p.Length == 0)
        {
            return [];
        }

        return ScrambledBase64(p, key);
    }

    /// <summary>
    /// Unscrambles <paramref name="Data"/> in place and reads it as UTF-8. There is no Base64 step, so the
    /// result for an <see cref="encodeProto(byte[])"/> body is the Base64 text of the original bytes.
    /// </summary>
    /// <exception cref="NullReferenceException"><paramref name="Data"/> is null.</exception>
    /// <exception cref="InvalidOperationException"><see cref="mixkey"/> is not set.</exception>
    public static string decodeProto(byte[] Data) => decodeProto(Data, CurrentKey());

    /// <summary>As <see cref="decodeProto(byte[])"/> with an explicit key.</summary>
    public static string decodeProto(byte[] Data, string key)
    {
        CheckKey(key, nameof(key));
        if (Data.Length == 0)
        {
            return "";
        }

        Scramble(Data, key);
        return s_utf8.GetString(Data);
    }

    /// <summary>Standard Base64 (with padding, no line breaks) of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string encodeBase64(string text) => Convert.ToBase64String(s_utf8.GetBytes(text));

    /// <summary>UTF-8 text of the Base64-decoded bytes.</summary>
    /// <exception cref="FormatException"><paramref name="text"/> is not Base64.</exception>
    public static string decodeBase64(string text) => s_utf8.GetString(Convert.FromBase64String(text));

    /// <summary>The two bytes of <paramref name="bigEndian"/>, high byte first.</summary>
    public static byte[] ConvertToByte(short bigEndian) => [(byte)(bigEndian >> 8), (byte)bigEndian];

    /// <summary>
    /// Reverses <paramref name="bytes"/> in place and reads its first two bytes as a little-endian 16-bit
    /// value: for two bytes the first given is the high byte; for more, the last two given count.
    /// </summary>
    /// <exception cref="NullReferenceException"><paramref name="bytes"/> is null.</exception>
    /// <exception cref="ArgumentException">Fewer than two bytes (the array is left unchanged).</exception>
    public static short ConvertToShort(byte[] bytes)
    {
        if (bytes.Length < 2)
        {
            throw new ArgumentException("At least two bytes are needed.", nameof(bytes));
        }

        Array.Reverse(bytes);
        return (short)(bytes[0] | (bytes[1] << 8));
    }

    /// <summary>The "data" value that <see cref="encode(string, string)"/> wraps: the scrambled Base64 as text.</summary>
    internal static string encodeData(string p, string key)
    {
        CheckKey(key, nameof(key));
        return s_utf8.GetString(ScrambledBase64(s_utf8.GetBytes(p), key));
    }

    /// <summary>Appends <paramref name="value"/> (chars below 128) as a quoted JSON string with the wire's escaping.</summary>
    internal static void AppendJsonString(StringBuilder json, string value)
    {
        json.Append('"');
        foreach (char c in value)
        {
            AppendJsonChar(json, c);
        }

        json.Append('"');
    }

    /// <summary>XOR of each byte with the key character at its index modulo 32; its own inverse.</summary>
    internal static void Scramble(byte[] bytes, string key)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(bytes[i] ^ key[i % KeyLength]);
        }
    }

    private static byte[] ScrambledBase64(byte[] plain, string key)
    {
        // Base64 is ASCII, so one byte per character and every scrambled byte stays below 128.
        byte[] bytes = Encoding.ASCII.GetBytes(Convert.ToBase64String(plain));
        Scramble(bytes, key);
        return bytes;
    }

    private static void AppendJsonString(StringBuilder json, byte[] asciiBytes)
    {
        json.Append('"');
        foreach (byte b in asciiBytes)
        {
            AppendJsonChar(json, (char)b);
        }

        json.Append('"');
    }

    private static void AppendJsonChar(StringBuilder json, char c)
    {
        switch (c)
        {
            case '"': json.Append("\\\""); break;
            case '\\': json.Append("\\\\"); break;
            case '\b': json.Append("\\b"); break;
            case '\t': json.Append("\\t"); break;
            case '\n': json.Append("\\n"); break;
            case '\f': json.Append("\\f"); break;
            case '\r': json.Append("\\r"); break;
            default:
                if (c < ' ' || c == '\u007F')
                {
                    json.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                }
                else
                {
                    json.Append(c);
                }

                break;
        }
    }

    private static string CurrentKey()
        => mixkey ?? throw new InvalidOperationException("The body scramble key is not configured.");

    private static void CheckKey(string key, string paramName)
    {
        ArgumentNullException.ThrowIfNull(key, paramName);
        if (!IsValidKey(key))
        {
            throw new ArgumentException("The scramble key must be 32 ASCII letters or digits.", paramName);
        }
    }
}
