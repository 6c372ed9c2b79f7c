using System.Text.Json.Serialization;

namespace Bundler;

/// <summary>The optional "bundle.json" of a bundle source folder.</summary>
internal sealed class BundleSettings
{
    /// <summary>File name of the settings inside a bundle folder.</summary>
    internal const string FileName = "bundle.json";

    /// <summary>Names of the bundles this one references assets of.</summary>
    [JsonPropertyName("dependencies")]
    public List<string> Dependencies { get; set; } = [];

    /// <summary>Stored type per file (path relative to the bundle folder, "/" separated), overriding the extension's.</summary>
    [JsonPropertyName("types")]
    public Dictionary<string, string> Types { get; set; } = [];
}
