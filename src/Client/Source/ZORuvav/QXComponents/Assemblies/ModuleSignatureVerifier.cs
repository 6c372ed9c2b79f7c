using System.Security.Cryptography;

namespace ZORuvav;

/// <summary>
/// Checks a downloaded module's <see cref="ModuleEnvelope"/> against the trusted keys before anything is
/// loaded from it. Never throws for bad input; the result says why a module is refused. Thread-safe.
/// The packaged module is part of the signed application and is not checked.
/// </summary>
public sealed class ModuleSignatureVerifier
{
    private readonly TrustedModuleKeys _keys;

    /// <summary>A verifier trusting <paramref name="keys"/>.</summary>
    public ModuleSignatureVerifier(TrustedModuleKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys;
    }

    /// <summary>
    /// Verifies an envelope and returns the module bytes to load. The input is copied first, so later
    /// writes to it change neither the check nor the bytes returned.
    /// </summary>
    /// <param name="envelope">The downloaded file's bytes.</param>
    /// <param name="expectedVersion">The version the patch list (or the stored key) names; the signed version must equal it.</param>
    public ModuleVerification Verify(ReadOnlySpan<byte> envelope, string expectedVersion)
    {
        if (envelope.Length > ModuleEnvelope.MaxEnvelopeLength)
        {
            return ModuleVerification.Fail(ModuleVerificationStatus.TooLarge, "envelope of " + envelope.Length + " bytes is larger than allowed");
        }

        byte[] copy = envelope.ToArray();
        ModuleEnvelope? parsed = ModuleEnvelope.TryParse(copy, out ModuleVerificationStatus status, out string reason);
        if (parsed is null)
        {
            return ModuleVerification.Fail(status, reason);
        }

        using ECDsa? key = _keys.Create(parsed.KeyId);
        if (key is null)
        {
            return ModuleVerification.Fail(ModuleVerificationStatus.UnknownKey, "key id \"" + parsed.KeyId + "\" is not trusted", parsed.KeyId, parsed.Version);
        }

        byte[] signed = new byte[parsed.SignedHeader.Length + parsed.Module.Length];
        parsed.SignedHeader.CopyTo(signed);
        parsed.Module.CopyTo(signed.AsSpan(parsed.SignedHeader.Length));
        bool good;
        try
        {
            good = key.VerifyData(signed, parsed.Signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException ex)
        {
            return ModuleVerification.Fail(ModuleVerificationStatus.BadSignature, "signature check failed: " + ex.Message, parsed.KeyId, parsed.Version);
        }

        if (!good)
        {
            return ModuleVerification.Fail(ModuleVerificationStatus.BadSignature, "signature does not match the module (key \"" + parsed.KeyId + "\")", parsed.KeyId, parsed.Version);
        }

        if (!string.Equals(parsed.Version, expectedVersion, StringComparison.Ordinal))
        {
            return ModuleVerification.Fail(ModuleVerificationStatus.VersionMismatch, "signed version " + parsed.Version + " is not the expected " + expectedVersion, parsed.KeyId, parsed.Version);
        }

        return new ModuleVerification(ModuleVerificationStatus.Ok, "", parsed.Module.ToArray(), parsed.KeyId, parsed.Version);
    }
}
