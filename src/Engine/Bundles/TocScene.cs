using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One scene of a bundle: its path and stored entry. Immutable; any thread.</summary>
public sealed record TocScene(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("entry")] string Entry);
