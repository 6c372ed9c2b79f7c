namespace ZORuvav;

/// <summary>Outcome of checking a downloaded module's envelope.</summary>
public enum ModuleVerificationStatus
{
    /// <summary>Signed by a trusted key, the version is the expected one.</summary>
    Ok,

    /// <summary>The bytes do not start with the envelope's magic.</summary>
    WrongMagic,

    /// <summary>A length field runs past the end, is zero where a value is needed, or is out of bounds.</summary>
    Malformed,

    /// <summary>The envelope or the module is larger than any module we accept.</summary>
    TooLarge,

    /// <summary>The key id is not among the packaged trusted keys.</summary>
    UnknownKey,

    /// <summary>The signature does not verify over the signed fields.</summary>
    BadSignature,

    /// <summary>The signature is good but the signed version is not the one asked for.</summary>
    VersionMismatch,
}
