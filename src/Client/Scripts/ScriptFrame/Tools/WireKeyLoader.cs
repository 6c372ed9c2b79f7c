using System.Text.Json;
using Engine;

namespace ZORuvav;

/// <summary>
/// Loads the body scramble key from the packaged wire settings ("Json/wire.json" in the streaming
/// assets, {"mixkey": "..."}) the first time an encoding needs it, unless something set it before.
/// Main thread.
/// </summary>
internal static class WireKeyLoader
{
    public const string SettingsFile = "/Json/wire.json";

    /// <summary>Sets <see cref="CustomParamTool.mixkey"/> from the settings when it is not set; a bad file is logged and leaves it unset.</summary>
    public static void EnsureKey()
    {
        if (CustomParamTool.mixkey is not null)
        {
            return;
        }

        string path = Application.StreamingAssetsPath + SettingsFile;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("mixkey", out JsonElement value)
                && value.ValueKind == JsonValueKind.String
                && CustomParamTool.IsValidKey(value.GetString()))
            {
                CustomParamTool.mixkey = value.GetString();
                return;
            }

            Diagnostic.Error("WireKeyLoader: no valid \"mixkey\" in " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Diagnostic.Error("WireKeyLoader: " + path + ": " + e.Message);
        }
    }
}
