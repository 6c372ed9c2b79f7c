using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The index of the built-in resources, "ResourceIndex.json" in the resources root: each resource's path
/// (without extension), type name and stored file relative to the root.
/// </summary>
internal sealed class ResourceIndex
{
    /// <summary>File name of the index in the resources root.</summary>
    internal const string FileName = "ResourceIndex.json";

    internal const int CurrentFormatVersion = 1;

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
