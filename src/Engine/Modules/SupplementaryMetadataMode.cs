namespace Engine;

/// <summary>How supplementary metadata is to be registered. Both are the same here.</summary>
public enum SupplementaryMetadataMode
{
    Consistent,
    SuperSet,
}
