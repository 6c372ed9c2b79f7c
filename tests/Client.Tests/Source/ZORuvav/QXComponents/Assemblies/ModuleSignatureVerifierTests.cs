/*
 * Exercises ModuleSignatureVerifier on signed module envelopes, from intact ones to forged, cut
 * and oversized ones. Signed wraps a fixed 300-byte module with EnvelopeWriter, and a test usually
 * damages the result at one known offset before calling Verify and checking the status. The offset
 * constants describe that layout: four magic bytes, then key id, version and signature with their
 * lengths in front, then the module. They hold just for envelopes carrying the default key id and
 * version, since other text lengths would shift what follows.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using ModuleSigner;
using ZORuvav;

namespace Client.Tests.Assemblies;

public sealed class ModuleSignatureVerifierTests : IDisposable
{
    private const string KeyId = "test-1";
    private const string Version = "1.0.1";

    // Offsets in an envelope signed as KeyId / Version.
    private const int KeyIdLengthAt = 4;
    /// <summary>
    /// The 1 skips the key id's length byte and the 6 is the length of "test-1", giving 11.
    /// Changing KeyId to another length means changing this too, or the tests damage the wrong
    /// field.
    /// </summary>
    private const int VersionLengthAt = KeyIdLengthAt + 1 + 6;
    private const int VersionAt = VersionLengthAt + 1;
    private const int SignatureLengthAt = VersionAt + 5;
    /// <summary>
    /// Two bytes of signature length and 64 of signature follow offset 17, so the module starts at
    /// 83 and a default envelope is 383 bytes long.
    /// </summary>
    private const int ModuleAt = SignatureLengthAt + 2 + 64;

    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// The multiplier is odd, so the first 256 bytes are all different and a module returned
    /// shifted or cut could not compare equal.
    /// </summary>
    private readonly byte[] _module = Enumerable.Range(0, 300).Select(i => (byte)(i * 31)).ToArray();
    private readonly ModuleSignatureVerifier _verifier;

    public ModuleSignatureVerifierTests()
    {
        // xUnit builds a new instance for each test case, so the key pair is fresh every time and
        // the verifier knows just its public half.
        _verifier = new ModuleSignatureVerifier(TrustedModuleKeys.FromKeys([new(KeyId, _key.ExportSubjectPublicKeyInfo())]));
    }

    public void Dispose() => _key.Dispose();

    /// <summary>
    /// A default argument must be a compile-time constant, so null stands for the trusted _key.
    /// </summary>
    private byte[] Signed(string keyId = KeyId, string version = Version, ECDsa? key = null)
        => EnvelopeWriter.Sign(_module, key ?? _key, keyId, version);

    [Fact]
    public void Verify_SignedByTrustedKey_ReturnsExactlyTheModuleBytes()
    {
        ModuleVerification result = _verifier.Verify(Signed(), Version);

        Assert.True(result.IsValid, result.Reason);
        Assert.Equal(_module, result.ModuleBytes);
        Assert.Equal(KeyId, result.KeyId);
        Assert.Equal(Version, result.Version);
    }

    [Fact]
    public void Verify_InputChangedAfterwards_ReturnedBytesUnaffected()
    {
        byte[] envelope = Signed();
        ModuleVerification result = _verifier.Verify(envelope, Version);
        // The last byte belongs to the module, so a result that still pointed into the caller's
        // array would show the change.
        envelope[^1] ^= 0xFF;

        Assert.Equal(_module, result.ModuleBytes);
        Assert.NotSame(envelope, result.ModuleBytes);
    }

    [Theory]
    [InlineData(ModuleAt)]          // first module byte
    [InlineData(-1)]                // last module byte
    [InlineData(VersionAt + 4)]     // version text: "1.0.1" becomes "1.0.0"
    [InlineData(KeyIdLengthAt + 2)] // key id text: names another key
    [InlineData(ModuleAt - 1)]      // last signature byte
    public void Verify_OneByteFlipped_Refused(int at)
    {
        byte[] envelope = Signed();
        // Attribute arguments must be constants, so a negative value counts from the end: -1
        // becomes 382 in a 383-byte envelope.
        int index = at < 0 ? envelope.Length + at : at;
        envelope[index] ^= 0x01;

        ModuleVerification result = _verifier.Verify(envelope, Version);

        Assert.False(result.IsValid);
        Assert.Null(result.ModuleBytes);
        // Which check refuses depends on the field hit: a changed key id finds no key, while a
        // changed module byte fails the signature.
        Assert.Contains(result.Status, new[] { ModuleVerificationStatus.BadSignature, ModuleVerificationStatus.UnknownKey, ModuleVerificationStatus.Malformed });
    }

    [Fact]
    public void Verify_ModuleByteFlipped_BadSignature()
    {
        byte[] envelope = Signed();
        envelope[ModuleAt + 100] ^= 0x80;

        Assert.Equal(ModuleVerificationStatus.BadSignature, _verifier.Verify(envelope, Version).Status);
    }

    [Fact]
    public void Verify_SignedVersionRewritten_BadSignature()
    {
        // Same length, so the layout parses and only the signature can tell.
        byte[] envelope = Signed();
        envelope[VersionAt + 4] = (byte)'9';

        // The expected version equals the rewritten text, so the version comparison has nothing to
        // object to and the refusal has to come from the signature.
        ModuleVerification result = _verifier.Verify(envelope, "1.0.9");

        Assert.Equal(ModuleVerificationStatus.BadSignature, result.Status);
    }

    [Fact]
    public void Verify_SignedVersionNotTheExpected_VersionMismatch()
    {
        // Signed properly by the trusted key, so the envelope is authentic and differs just in the
        // version the caller asked for.
        ModuleVerification result = _verifier.Verify(Signed(version: "1.0.2"), Version);

        Assert.Equal(ModuleVerificationStatus.VersionMismatch, result.Status);
        Assert.Contains("1.0.2", result.Reason, StringComparison.Ordinal);
        Assert.Null(result.ModuleBytes);
    }

    [Fact]
    public void Verify_UnknownKeyId_UnknownKey()
    {
        ModuleVerification result = _verifier.Verify(Signed(keyId: "other"), Version);

        Assert.Equal(ModuleVerificationStatus.UnknownKey, result.Status);
        Assert.Contains("other", result.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Verify_TrustedIdButOtherKey_BadSignature()
    {
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        // The envelope claims the trusted id "test-1", so a key is found, but the signature was
        // made with another private key.
        Assert.Equal(ModuleVerificationStatus.BadSignature, _verifier.Verify(Signed(key: stranger), Version).Status);
    }

    [Fact]
    public void Verify_WrongMagic_WrongMagic()
    {
        byte[] envelope = Signed();
        envelope[0] = (byte)'M';

        Assert.Equal(ModuleVerificationStatus.WrongMagic, _verifier.Verify(envelope, Version).Status);
    }

    [Fact]
    public void Verify_PlainModuleWithoutEnvelope_WrongMagic()
    {
        // Long enough to hold the four magic bytes, so the answer is WrongMagic and not the
        // Malformed that a 3-byte input gets.
        Assert.Equal(ModuleVerificationStatus.WrongMagic, _verifier.Verify("MZ\x90\0rest"u8, Version).Status);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(KeyIdLengthAt + 1)]
    [InlineData(VersionLengthAt)]
    [InlineData(VersionAt + 2)]
    [InlineData(SignatureLengthAt + 1)]
    [InlineData(SignatureLengthAt + 30)]
    [InlineData(ModuleAt)]
    public void Verify_Truncated_Refused(int keep)
    {
        // The cuts fall inside or right after successive fields; 47, for example, leaves 28 of the
        // 64 signature bytes. Keeping 83 leaves a complete header with no module, which is refused
        // as Malformed as well.
        ModuleVerification result = _verifier.Verify(Signed().AsSpan(0, keep), Version);

        Assert.Equal(ModuleVerificationStatus.Malformed, result.Status);
        Assert.NotEmpty(result.Reason);
    }

    [Theory]
    [InlineData(KeyIdLengthAt, 0)]
    [InlineData(KeyIdLengthAt, 65)]
    [InlineData(KeyIdLengthAt, 255)]
    [InlineData(VersionLengthAt, 0)]
    [InlineData(VersionLengthAt, 200)]
    public void Verify_FieldLengthOutOfBounds_Malformed(int at, byte length)
    {
        byte[] envelope = Signed();
        // Even the longest values here, 255 and 200, end inside the 383-byte envelope, so the
        // field itself does not run past the input.
        envelope[at] = length;

        Assert.Equal(ModuleVerificationStatus.Malformed, _verifier.Verify(envelope, Version).Status);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)]
    [InlineData(72)]
    [InlineData(ushort.MaxValue)]
    public void Verify_SignatureLengthNot64_Malformed(int length)
    {
        byte[] envelope = Signed();
        // The length is big-endian and overwritten in place, so the other fields stay where they
        // were.
        BinaryPrimitives.WriteUInt16BigEndian(envelope.AsSpan(SignatureLengthAt), (ushort)length);

        Assert.Equal(ModuleVerificationStatus.Malformed, _verifier.Verify(envelope, Version).Status);
    }

    [Fact]
    public void Verify_OversizedEnvelope_TooLargeWithoutParsing()
    {
        byte[] envelope = new byte[ModuleEnvelope.MaxModuleLength + 2048];
        // A valid envelope followed by zeros: the extra bytes would spoil the signature, so
        // TooLarge shows that size is judged first.
        Signed().CopyTo(envelope, 0);

        Assert.Equal(ModuleVerificationStatus.TooLarge, _verifier.Verify(envelope, Version).Status);
    }

    [Fact]
    public void Verify_NoTrustedKeys_UnknownKey()
    {
        // An empty object yields a usable key set with no keys, so the verifier refuses by status
        // and does not throw.
        var verifier = new ModuleSignatureVerifier(TrustedModuleKeys.Parse("{}"));

        Assert.Equal(ModuleVerificationStatus.UnknownKey, verifier.Verify(Signed(), Version).Status);
    }
}
