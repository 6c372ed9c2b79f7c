using System.Buffers.Binary;
using System.Text;

namespace ZORuvav;

/// <summary>
/// The signed container of a downloaded logic module. Layout (integers big-endian):
/// <code>
/// magic       4 bytes  "ZMM1"
/// keyIdLen    1 byte   1..64
/// keyId       ASCII    letters, digits, '.', '_', '-'
/// versionLen  1 byte   1..64
/// version     UTF-8    the module's version name, e.g. "1.0.1"
/// sigLen      2 bytes  64
/// signature   ECDSA P-256 over SHA-256, IEEE P1363 (r || s, 32 bytes each)
/// module      the rest: the managed module image, at least one byte
/// </code>
/// The signature covers every byte of the envelope except the two signature fields, that is the header
/// from the magic to the end of the version, followed by the module bytes.
/// </summary>
public sealed class ModuleEnvelope
{
    /// <summary>The first four bytes of every envelope.</summary>
    public static ReadOnlySpan<byte> Magic => "ZMM1"u8;

    /// <summary>Longest key id and version text, in bytes.</summary>
    public const int MaxFieldLength = 64;

    /// <summary>Length of a P-256 signature in IEEE P1363 form.</summary>
    public const int SignatureLength = 64;

    /// <summary>Largest module accepted, in bytes.</summary>
    public const int MaxModuleLength = 64 * 1024 * 1024;

    /// <summary>Largest envelope accepted, in bytes: the largest module and room for the header.</summary>
    public const int MaxEnvelopeLength = MaxModuleLength + 1024;

    private readonly byte[] _envelope;
    private readonly int _headerLength;
    private readonly int _signatureOffset;
    private readonly int _moduleOffset;

    private ModuleEnvelope(byte[] envelope, string keyId, string version, int headerLength, int signatureOffset, int moduleOffset)
    {
        _envelope = envelope;
        KeyId = keyId;
        Version = version;
        _headerLength = headerLength;
        _signatureOffset = signatureOffset;
        _moduleOffset = moduleOffset;
    }

    /// <summary>Id of the key that signed the module.</summary>
    public string KeyId { get; }

    /// <summary>The signed version name.</summary>
    public string Version { get; }

    /// <summary>The signature bytes.</summary>
    public ReadOnlySpan<byte> Signature => _envelope.AsSpan(_signatureOffset, SignatureLength);

    /// <summary>The module bytes (not yet verified).</summary>
    public ReadOnlySpan<byte> Module => _envelope.AsSpan(_moduleOffset);

    /// <summary>Header fields covered by the signature: magic, key id and version with their lengths.</summary>
    public ReadOnlySpan<byte> SignedHeader => _envelope.AsSpan(0, _headerLength);

    /// <summary>
    /// Parses an envelope strictly. The parsed envelope keeps <paramref name="envelope"/> as it is: the
    /// caller hands over an array nobody else writes to.
    /// </summary>
    /// <returns>The envelope, or null with the status and reason of the refusal.</returns>
    internal static ModuleEnvelope? TryParse(byte[] envelope, out ModuleVerificationStatus status, out string reason)
    {
        status = ModuleVerificationStatus.Malformed;
        ReadOnlySpan<byte> data = envelope;
        if (data.Length > MaxEnvelopeLength)
        {
            status = ModuleVerificationStatus.TooLarge;
            reason = "envelope of " + data.Length + " bytes is larger than allowed";
            return null;
        }

        if (data.Length < Magic.Length)
        {
            reason = "envelope shorter than its magic";
            return null;
        }

        if (!data[..Magic.Length].SequenceEqual(Magic))
        {
            status = ModuleVerificationStatus.WrongMagic;
            reason = "not a signed module (wrong magic)";
            return null;
        }

        int offset = Magic.Length;
        if (!TryReadField(data, ref offset, out ReadOnlySpan<byte> keyIdBytes, out reason, "key id"))
        {
            return null;
        }

        foreach (byte b in keyIdBytes)
        {
            if (!(b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'_' or (byte)'-'))
            {
                reason = "key id holds a character outside letters, digits, '.', '_' and '-'";
                return null;
            }
        }

        if (!TryReadField(data, ref offset, out ReadOnlySpan<byte> versionBytes, out reason, "version"))
        {
            return null;
        }

        string version;
        try
        {
            version = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(versionBytes);
        }
        catch (DecoderFallbackException)
        {
            reason = "version is not valid UTF-8";
            return null;
        }

        int headerLength = offset;
        if (data.Length - offset < 2)
        {
            reason = "envelope ends before the signature length";
            return null;
        }

        int signatureLength = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(offset, 2));
        offset += 2;
        if (signatureLength != SignatureLength)
        {
            reason = "signature length " + signatureLength + " is not " + SignatureLength;
            return null;
        }

        if (data.Length - offset < signatureLength)
        {
            reason = "envelope ends inside the signature";
            return null;
        }

        int signatureOffset = offset;
        offset += signatureLength;
        int moduleLength = data.Length - offset;
        if (moduleLength == 0)
        {
            reason = "envelope holds no module bytes";
            return null;
        }

        if (moduleLength > MaxModuleLength)
        {
            status = ModuleVerificationStatus.TooLarge;
            reason = "module of " + moduleLength + " bytes is larger than allowed";
            return null;
        }

        status = ModuleVerificationStatus.Ok;
        reason = "";
        return new ModuleEnvelope(envelope, Encoding.ASCII.GetString(keyIdBytes), version, headerLength, signatureOffset, offset);
    }

    private static bool TryReadField(ReadOnlySpan<byte> data, ref int offset, out ReadOnlySpan<byte> field, out string reason, string what)
    {
        field = default;
        if (offset >= data.Length)
        {
            reason = "envelope ends before the " + what + " length";
            return false;
        }

        int length = data[offset];
        if (length is 0 or > MaxFieldLength)
        {
            reason = what + " length " + length + " is outside 1.." + MaxFieldLength;
            return false;
        }

        offset++;
        if (data.Length - offset < length)
        {
            reason = "envelope ends inside the " + what;
            return false;
        }

        field = data.Slice(offset, length);
        offset += length;
        reason = "";
        return true;
    }
}
