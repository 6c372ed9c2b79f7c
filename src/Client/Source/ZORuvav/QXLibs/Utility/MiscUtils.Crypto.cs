using System.Security.Cryptography;
using System.Text;
using ZORuvav;

public static partial class MiscUtils
{
    /// <summary>MD5 of the file as 32 lower-case hexadecimal digits; null for an empty name, a missing file or a read failure (logged).</summary>
    public static string? GetMD5HashFromFile(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || !File.Exists(fileName))
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(fileName);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLanch.LogError(e.ToString());
            return null;
        }
    }

    /// <summary>MD5 of the text's bytes as 32 upper-case hexadecimal digits; null for an empty or absent text.</summary>
    public static string? GetMd5Hash(string? input) =>
        string.IsNullOrEmpty(input) ? null : Convert.ToHexString(MD5.HashData(Encoding.Default.GetBytes(input)));

    /// <summary>SHA-1 of the text's bytes as 40 upper-case hexadecimal digits; null for an empty or absent text.</summary>
    public static string? GetSha1Hash(string? input) =>
        string.IsNullOrEmpty(input) ? null : Convert.ToHexString(SHA1.HashData(Encoding.Default.GetBytes(input)));

    public static string EncodeBase64(Encoding encoding, string source)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        ArgumentNullException.ThrowIfNull(source);
        return Convert.ToBase64String(encoding.GetBytes(source));
    }

    /// <summary>Base64 of <paramref name="bytes"/>; null for an empty or absent array.</summary>
    public static string? EncodeBase64(byte[]? bytes) => bytes is null || bytes.Length == 0 ? null : Convert.ToBase64String(bytes);

    /// <summary>The Base64 text decoded and read in <paramref name="encoding"/>; the text itself when it decodes to nothing.</summary>
    /// <exception cref="FormatException">The text is no Base64.</exception>
    public static string DecodeBase64(Encoding encoding, string text)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        ArgumentNullException.ThrowIfNull(text);
        byte[] bytes = Convert.FromBase64String(text);
        return bytes.Length == 0 ? text : encoding.GetString(bytes);
    }

    /// <exception cref="FormatException">The text is no Base64.</exception>
    public static byte[] DecodeBase64ToBytes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.FromBase64String(text);
    }

    /// <summary>
    /// AES in ECB mode with PKCS#7 padding under the UTF-8 bytes of <paramref name="key"/> (16, 24 or 32 bytes),
    /// as Base64; null when either is empty. The mode is the peers' format, kept as they expect it.
    /// </summary>
    /// <exception cref="CryptographicException">The key has another length.</exception>
    public static string? AesEncrypt(string? str, string? key)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(key))
        {
            return null;
        }

        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(str), PaddingMode.PKCS7));
    }

    /// <summary>
    /// RSA with PKCS#1 v1.5 padding under the public key of modulus <paramref name="rsaKey"/> (Base64) and
    /// exponent 65537, as Base64; null for empty content. The padding is the peers' format.
    /// </summary>
    /// <exception cref="CryptographicException">A malformed key or content too long for it.</exception>
    /// <exception cref="FormatException">The modulus is no Base64.</exception>
    public static string? RSAEncrypt(string? content, string rsaKey)
    {
        if (string.IsNullOrEmpty(content))
        {
            return null;
        }

        ArgumentNullException.ThrowIfNull(rsaKey);
        using var rsa = RSA.Create();
        rsa.ImportParameters(new RSAParameters { Modulus = Convert.FromBase64String(rsaKey), Exponent = [1, 0, 1] });
        return Convert.ToBase64String(rsa.Encrypt(Encoding.Default.GetBytes(content), RSAEncryptionPadding.Pkcs1));
    }
}
