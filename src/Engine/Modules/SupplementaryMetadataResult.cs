namespace Engine;

/// <summary>Outcome of registering supplementary metadata.</summary>
public enum SupplementaryMetadataResult
{
    Ok,

    /// <summary>The bytes are not a managed metadata image.</summary>
    InvalidImage,
}
