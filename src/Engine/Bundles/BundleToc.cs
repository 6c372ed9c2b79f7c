using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The table of contents of a bundle file, stored as the zip entry "toc.json". Dependencies are not
/// here: the manifest bundle holds them. Content tools write it; the engine reads it when a bundle loads.
/// Not thread-safe; build one per bundle.
/// </summary>
public sealed class BundleToc
{
    /// <summary>Zip entry name of the table of contents.</summary>
    public const string EntryName = "toc.json";

    /// <summary>The one format version this build reads and writes.</summary>
    public const int CurrentFormatVersion = 1;

    /// <summary>
    /// The serializer options of the table of contents and of the resource index; read-only, so copy them
    /// (<c>new JsonSerializerOptions(JsonOptions)</c>) to change a setting.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = CreateJsonOptions();

    /// <summary>The format version; <see cref="CurrentFormatVersion"/> is the only one read.</summary>
    [JsonPropertyName("formatVersion")]
    public int FormatVersion { get; set; } = CurrentFormatVersion;

    /// <summary>The bundle name, as load requests and catalogues give it.</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    /// <summary>The assets stored in the bundle.</summary>
    [JsonPropertyName("assets")]
    public List<TocAsset> Assets { get; set; } = [];

    /// <summary>The scenes stored in the bundle.</summary>
    [JsonPropertyName("scenes")]
    public List<TocScene> Scenes { get; set; } = [];

    /// <summary>False when a list or a field is missing (JSON null).</summary>
    internal bool IsComplete() =>
        Name is not null && Assets is not null && Scenes is not null
        && Assets.TrueForAll(a => a is not null && a.IsComplete())
        && Scenes.TrueForAll(s => s is not null && s.Path is not null && s.Entry is not null);

    private static JsonSerializerOptions CreateJsonOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            WriteIndented = false,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
