using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace ModuleSigner;

/// <summary>
/// Writes the signed module envelope the client checks: magic "ZMM1", key id (1-byte length, ASCII),
/// version (1-byte length, UTF-8), signature (2-byte big-endian length, ECDSA P-256 / SHA-256 in IEEE
/// P1363 form) and the module bytes. The signature covers the envelope without its two signature fields.
/// </summary>
internal static class EnvelopeWriter
{
    public static ReadOnlySpan<byte> Magic => "ZMM1"u8;

    public const int MaxFieldLength = 64;

    /// <exception cref="ArgumentException">The key id or version is empty, too long or not allowed, or the key is no P-256 key.</exception>
    public static byte[] Sign(ReadOnlySpan<byte> module, ECDsa key, string keyId, string version)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(keyId);
        ArgumentNullException.ThrowIfNull(version);
        if (key.KeySize != 256)
        {
            throw new ArgumentException("The key is not a P-256 key.", nameof(key));
        }

        if (module.IsEmpty)
        {
            throw new ArgumentException("The module is empty.", nameof(module));
        }

        foreach (char c in keyId)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            {
                throw new ArgumentException("The key id may hold only letters, digits, '.', '_' and '-'.", nameof(keyId));
            }
        }

        byte[] id = Encoding.ASCII.GetBytes(keyId);
        byte[] ver = Encoding.UTF8.GetBytes(version);
        CheckField(id, nameof(keyId));
        CheckField(ver, nameof(version));

        int headerLength = Magic.Length + 1 + id.Length + 1 + ver.Length;
        byte[] signed = new byte[headerLength + module.Length];
        Magic.CopyTo(signed);
        int offset = Magic.Length;
        signed[offset++] = (byte)id.Length;
        id.CopyTo(signed, offset);
        offset += id.Length;
        signed[offset++] = (byte)ver.Length;
        ver.CopyTo(signed, offset);
        module.CopyTo(signed.AsSpan(headerLength));

        byte[] signature = key.SignData(signed, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        byte[] envelope = new byte[signed.Length + 2 + signature.Length];
        signed.AsSpan(0, headerLength).CopyTo(envelope);
        BinaryPrimitives.WriteUInt16BigEndian(envelope.AsSpan(headerLength, 2), (ushort)signature.Length);
        signature.CopyTo(envelope, headerLength + 2);
        module.CopyTo(envelope.AsSpan(headerLength + 2 + signature.Length));
        return envelope;
    }

    private static void CheckField(byte[] field, string name)
    {
        if (field.Length is 0 or > MaxFieldLength)
        {
            throw new ArgumentException($"The {name} must be 1 to {MaxFieldLength} bytes.", name);
        }
    }
}
