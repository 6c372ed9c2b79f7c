namespace ZORuvav;

/// <summary>
/// Result of <see cref="ModuleSignatureVerifier.Verify"/>. On success <see cref="ModuleBytes"/> holds the
/// module bytes that were verified (a private copy, so the bytes loaded are the bytes checked).
/// </summary>
public sealed record ModuleVerification(
    ModuleVerificationStatus Status,
    string Reason,
    byte[]? ModuleBytes = null,
    string? KeyId = null,
    string? Version = null)
{
    /// <summary>True when the module may be loaded.</summary>
    public bool IsValid => Status == ModuleVerificationStatus.Ok && ModuleBytes is not null;

    internal static ModuleVerification Fail(ModuleVerificationStatus status, string reason, string? keyId = null, string? version = null)
        => new(status, reason, null, keyId, version);
}
