using System.Globalization;

namespace ZORuvav;

/// <summary>A 128-bit content hash in two 64-bit halves; its text form is 32 hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    /// <summary>True unless both halves are zero.</summary>
    public bool IsValid => High != 0 || Low != 0;

    /// <summary>Reads exactly 32 hexadecimal digits (either case, white space around allowed).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="text"/> is null.</exception>
    /// <exception cref="FormatException">The text is not 32 hexadecimal digits.</exception>
    public static Hash128 Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var digits = text.AsSpan().Trim();
        if (digits.Length != 32
            || !ulong.TryParse(digits[..16], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
            || !ulong.TryParse(digits[16..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
        {
            throw new FormatException("Invalid 128-bit hash: \"" + text + "\"");
        }

        return new Hash128(high, low);
    }

    public override string ToString() =>
        High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
