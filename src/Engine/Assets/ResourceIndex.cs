using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The index of the built-in resources, "ResourceIndex.json" in the resources root: each resource's path
/// (without extension), type name and stored file relative to the root. Content tools write it with
/// <see cref="BundleToc.JsonOptions"/>; the engine reads it at start. Not thread-safe.
/// </summary>
public sealed class ResourceIndex
{
    /// <summary>File name of the index in the resources root.</summary>
    public const string FileName = "ResourceIndex.json";

    /// <summary>The one format version this build reads and writes.</summary>
    public const int CurrentFormatVersion = 1;

    /// <summary>The format version; <see cref="CurrentFormatVersion"/> is the only one read.</summary>
    [JsonPropertyName("formatVersion")]
    public int FormatVersion { get; set; } = CurrentFormatVersion;

    /// <summary>Entries; <see cref="TocAsset.Name"/> is the resource path, <see cref="TocAsset.Entry"/> the file.</summary>
    [JsonPropertyName("resources")]
    public List<TocAsset> Resources { get; set; } = [];

    /// <summary>Reads the index of a resources root; an empty index (with a console error) when unreadable.</summary>
    internal static ResourceIndex Read(string root)
    {
        var path = Path.Combine(root, FileName);
        if (!File.Exists(path))
        {
            return new ResourceIndex();
        }

        try
        {
            var index = JsonSerializer.Deserialize<ResourceIndex>(File.ReadAllBytes(path), BundleToc.JsonOptions);
            if (index?.Resources is not null && index.FormatVersion == CurrentFormatVersion)
            {
                index.Resources.RemoveAll(r => r is null || !r.IsComplete());
                return index;
            }

            EngineLog.Error("Resource index " + path + " has an unsupported format");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Resource index " + path + " is unreadable: " + e.Message);
        }

        return new ResourceIndex();
    }
}
