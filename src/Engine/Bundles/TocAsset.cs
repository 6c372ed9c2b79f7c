using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// One asset of a bundle or of the built-in resources: name, type name (one of <see cref="AssetTypeNames"/>)
/// and stored entry. Immutable; any thread.
/// </summary>
public sealed record TocAsset(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("entry")] string Entry)
{
    /// <summary>False when a field is missing (JSON null).</summary>
    internal bool IsComplete() => Name is not null && Type is not null && Entry is not null;
}
