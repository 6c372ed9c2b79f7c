using System.Text.Json;
using DevServer.Wire;

namespace DevServer;

/// <summary>Reads the scramble key from the wire settings file ({"mixkey": "..."}).</summary>
internal static class WireSettings
{
    public const string KeyName = "mixkey";

    /// <exception cref="InvalidDataException">The file has no valid key.</exception>
    public static string LoadKey(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        if (doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty(KeyName, out JsonElement value)
            && value.ValueKind == JsonValueKind.String
            && CustomParamTool.IsValidKey(value.GetString()))
        {
            return value.GetString()!;
        }

        throw new InvalidDataException($"{path}: \"{KeyName}\" must be 32 ASCII letters or digits.");
    }
}
