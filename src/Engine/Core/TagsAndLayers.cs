using System.Text.Json;

namespace Engine;

/// <summary>
/// The project's tags and 32 layer names, read from the settings file in the packaged data.
/// Built-in defaults apply until <see cref="Load"/> reads a file. Main thread only.
/// </summary>
public static class TagsAndLayers
{
    /// <summary>Path of the settings file relative to the content root.</summary>
    public const string RelativePath = "ProjectSettings/TagManager.json";

    private static readonly string[] s_defaultTags =
        ["Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController", "SplashTag", "PopEffectHide"];

    private static readonly HashSet<string> s_tags = new(StringComparer.Ordinal);
    private static readonly List<string> s_tagOrder = [];
    private static readonly string[] s_layers = new string[32];

    static TagsAndLayers() => ResetToDefaults();

    /// <summary>Defined tags in file order.</summary>
    public static IReadOnlyList<string> Tags => s_tagOrder;

    /// <summary>True when <paramref name="tag"/> is defined.</summary>
    public static bool IsTagDefined(string? tag) => tag is not null && s_tags.Contains(tag);

    /// <summary>Name of layer 0..31; empty for an unnamed layer or out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_layers[layer] : string.Empty;

    /// <summary>Index of the named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            if (s_layers[i].Length > 0 && string.Equals(s_layers[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Reads the settings file: <c>{"tags": [...], "layers": [32 names, "" for free]}</c>. A missing file keeps
    /// the built-in defaults; a damaged one is logged as an error and the defaults stay.
    /// </summary>
    public static void Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ResetToDefaults();
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var tags = new List<string>();
            if (doc.RootElement.TryGetProperty("tags", out var tagArray))
            {
                foreach (var t in tagArray.EnumerateArray())
                {
                    var name = t.GetString();
                    if (!string.IsNullOrEmpty(name))
                    {
                        tags.Add(name);
                    }
                }
            }

            var layers = new string[32];
            Array.Fill(layers, string.Empty);
            if (doc.RootElement.TryGetProperty("layers", out var layerArray))
            {
                var i = 0;
                foreach (var l in layerArray.EnumerateArray())
                {
                    if (i < 32)
                    {
                        layers[i] = l.GetString() ?? string.Empty;
                    }

                    i++;
                }
            }

            Apply(tags, layers);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            EngineLog.Error("Tag settings unreadable, using defaults: " + path + ": " + e.Message);
            ResetToDefaults();
        }
    }

    /// <summary>Restores the built-in tags and layers.</summary>
    public static void ResetToDefaults()
    {
        var layers = new string[32];
        Array.Fill(layers, string.Empty);
        layers[0] = "Default";
        layers[1] = "TransparentFX";
        layers[2] = "Ignore Raycast";
        layers[4] = "Water";
        layers[5] = "UI";
        Apply(s_defaultTags, layers);
    }

    private static void Apply(IEnumerable<string> tags, string[] layers)
    {
        s_tags.Clear();
        s_tagOrder.Clear();

        // "Untagged" is always defined: every object starts with it.
        s_tags.Add("Untagged");
        s_tagOrder.Add("Untagged");
        foreach (var t in tags)
        {
            if (s_tags.Add(t))
            {
                s_tagOrder.Add(t);
            }
        }

        Array.Copy(layers, s_layers, 32);
    }
}
