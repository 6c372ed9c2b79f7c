using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using ZORuvav;

/// <summary>
/// General helpers for the script layer: numbers and texts, vectors and colours from text, paths, hashes and
/// encodings, timestamps, delayed calls, files, device identifiers and network state. The text, hash and file
/// operations may run on any thread; what touches the engine runs on the main thread.
/// </summary>
public static partial class MiscUtils
{
    private const string RandomAlphabet = "1234567890ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    private const string ChineseDigits = "零一二三四五六七八九";
    private static readonly string[] s_chineseUnits = ["", "十", "百", "千", "万"];

    /// <summary>The Chinese reading of <paramref name="num"/>: 0 gives an empty text, 12 "十二", 105 "一百零五".</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="num"/> is outside 0 to 99,999.</exception>
    public static string NumToString(int num)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(num);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(num, 99_999);
        string digits = num.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        bool pendingZero = false;
        for (int i = 0; i < digits.Length; i++)
        {
            int digit = digits[i] - '0';
            int position = digits.Length - 1 - i;
            if (digit == 0)
            {
                pendingZero = text.Length > 0;
                continue;
            }

            if (pendingZero)
            {
                text.Append(ChineseDigits[0]);
                pendingZero = false;
            }

            text.Append(ChineseDigits[digit]).Append(s_chineseUnits[position]);
        }

        if (text.Length >= 2 && text[0] == '一' && text[1] == '十')
        {
            text.Remove(0, 1);
        }

        return text.ToString();
    }

    /// <summary><paramref name="length"/> characters drawn uniformly from the 62 digits and Latin letters.</summary>
    public static string GetRandomString(int length)
    {
        if (length <= 0)
        {
            return string.Empty;
        }

        return string.Create(length, 0, static (span, _) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = RandomAlphabet[Random.Shared.Next(RandomAlphabet.Length)];
            }
        });
    }

    /// <summary>Display width: a one-byte character counts 1, a three-byte (CJK) character 2; 0 for an empty or absent text.</summary>
    public static int GetStringLengthByGBK(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return 0;
        }

        int chars = str.Length;
        return chars + ((Encoding.UTF8.GetByteCount(str) - chars) / 2);
    }

    /// <summary>
    /// <paramref name="str"/> when its width is at most <paramref name="length"/>; else cut from the end to a
    /// width of at most <paramref name="length"/> - 2 and <paramref name="replaceTxt"/> appended. A failure is
    /// logged and the text as shortened so far comes back.
    /// </summary>
    public static string? ReduceStringToLength(string? str, int length, string? replaceTxt)
    {
        if (GetStringLengthByGBK(str) <= length)
        {
            return str;
        }

        string current = str!;
        try
        {
            while (GetStringLengthByGBK(current) > length - 2)
            {
                current = current[..^1];
            }

            return current + replaceTxt;
        }
#pragma warning disable CA1031 // Handed back as far as it got, as callers expect.
        catch (Exception e)
#pragma warning restore CA1031
        {
            GameLanch.Log(e.ToString());
            return current;
        }
    }

    /// <summary>The number of named values of <typeparamref name="T"/>; 0 when it is no enumeration.</summary>
    public static int GetEnumCount<T>() => typeof(T).IsEnum ? Enum.GetNames(typeof(T)).Length : 0;

    /// <summary><paramref name="bytes"/> in mebibytes.</summary>
    public static float GetMillionFromByte(long bytes) => bytes / 1048576f;

    public static string GetCurrentPlatform() => "Android";

    /// <summary>Whether the engine reports the internet reachable by any carrier.</summary>
    public static bool IsNetworkConnecting() => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>(x, y) from a text such as "(1,2)"; zero for an empty text; an empty part is 0.</summary>
    /// <exception cref="IndexOutOfRangeException">Fewer parts than components.</exception>
    /// <exception cref="FormatException">A part is no number.</exception>
    public static Vector2 GetVector2ByString(string? text, char splitSymbol)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        string[] parts = VectorParts(text, splitSymbol);
        return new Vector2(Part(parts, 0), Part(parts, 1));
    }

    /// <summary>As <see cref="GetVector2ByString"/> with three components.</summary>
    public static Vector3 GetVector3ByString(string? text, char splitSymbol)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector3.Zero;
        }

        string[] parts = VectorParts(text, splitSymbol);
        return new Vector3(Part(parts, 0), Part(parts, 1), Part(parts, 2));
    }

    /// <summary>As <see cref="GetVector2ByString"/> with four components.</summary>
    public static Vector4 GetVector4ByString(string? text, char splitSymbol)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector4.Zero;
        }

        string[] parts = VectorParts(text, splitSymbol);
        return new Vector4(Part(parts, 0), Part(parts, 1), Part(parts, 2), Part(parts, 3));
    }

    /// <summary>
    /// A colour from exactly four parts (red, green, blue, alpha); anything else is (0, 0, 0, 0). Without
    /// <paramref name="floatStyle"/> red, green and blue are divided by 255.
    /// </summary>
    /// <exception cref="FormatException">A part is no number.</exception>
    public static Color GetColorByString(string? text, bool floatStyle, char splitSymbol)
    {
        string[] parts = (text ?? string.Empty).Split(splitSymbol);
        if (string.IsNullOrEmpty(text) || parts.Length != 4)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        float r = Part(parts, 0), g = Part(parts, 1), b = Part(parts, 2), a = Part(parts, 3);
        return floatStyle ? new Color(r, g, b, a) : new Color(r / 255f, g / 255f, b / 255f, a);
    }

    private static string[] VectorParts(string text, char splitSymbol) =>
        text.Replace("(", string.Empty, StringComparison.Ordinal).Replace(")", string.Empty, StringComparison.Ordinal).Split(splitSymbol);

    private static float Part(string[] parts, int index)
    {
        if (index >= parts.Length)
        {
#pragma warning disable CA2201 // The callers' contract: too few parts is an index error.
            throw new IndexOutOfRangeException("the text has " + parts.Length + " parts; component " + index + " is missing");
#pragma warning restore CA2201
        }

        string part = parts[index].Trim();
        return part.Length == 0 ? 0f : float.Parse(part, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>Every backslash turned into "/"; an empty or absent path unchanged.</summary>
    public static string? PathSlashChange(string? path) => string.IsNullOrEmpty(path) ? path : path.Replace('\\', '/');

    public static string? PathCombine(string? path1, string? path2) => PathSlashChange(Path.Combine(path1 ?? string.Empty, TrimLead(path2)));

    public static string? PathCombine(string? path1, string? path2, string? path3) =>
        PathSlashChange(Path.Combine(path1 ?? string.Empty, TrimLead(path2), TrimLead(path3)));

    public static string? PathCombine(string? path1, string? path2, string? path3, string? path4) =>
        PathSlashChange(Path.Combine(path1 ?? string.Empty, TrimLead(path2), TrimLead(path3), TrimLead(path4)));

    /// <summary>The parts joined as the fixed forms do; fewer than two parts are joined unchanged.</summary>
    public static string? PathCombine(params string?[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        string[] parts = new string[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            parts[i] = i == 0 ? paths[i] ?? string.Empty : TrimLead(paths[i]);
        }

        return paths.Length < 2 ? Path.Combine(parts) : PathSlashChange(Path.Combine(parts));
    }

    private static string TrimLead(string? part)
    {
        if (string.IsNullOrEmpty(part))
        {
            return string.Empty;
        }

        return part[0] is '/' or '\\' ? part[1..] : part;
    }

    /// <summary><paramref name="time"/> rounded to an integer text, with a leading "0" when <paramref name="isFill"/> and below 10.</summary>
    public static string GetTimeText(float time, bool isFill)
    {
        string text = time.ToString("F0", CultureInfo.InvariantCulture);
        return isFill && time < 10 ? "0" + text : text;
    }
}
