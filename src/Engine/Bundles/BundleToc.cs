using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The table of contents of a bundle file, stored as the zip entry "toc.json". Dependencies are not
/// here: the manifest bundle holds them.
/// </summary>
internal sealed class BundleToc
{
    /// <summary>Zip entry name of the table of contents.</summary>
    internal const string EntryName = "toc.json";

    /// <summary>The one format version this build reads and writes.</summary>
    internal const int CurrentFormatVersion = 1;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = false,
    };

    [JsonPropertyName("formatVersion")]
    public int FormatVersion { get; set; } = CurrentFormatVersion;

    /// <summary>The bundle name, as load requests and catalogues give it.</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("assets")]
    public List<TocAsset> Assets { get; set; } = [];

    [JsonPropertyName("scenes")]
    public List<TocScene> Scenes { get; set; } = [];

    /// <summary>False when a list or a field is missing (JSON null).</summary>
    internal bool IsComplete() =>
        Name is not null && Assets is not null && Scenes is not null
        && Assets.TrueForAll(a => a is not null && a.IsComplete())
        && Scenes.TrueForAll(s => s is not null && s.Path is not null && s.Entry is not null);
}
