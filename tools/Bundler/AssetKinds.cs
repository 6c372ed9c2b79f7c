using Engine;

namespace Bundler;

/// <summary>Which stored type a source file becomes, from its (compound) extension.</summary>
internal static class AssetKinds
{
    /// <summary>Marks a scene source; scenes are listed apart from assets.</summary>
    internal const string Scene = "Scene";

    private static readonly (string Suffix, string Type)[] s_compound =
    [
        (".spriteatlas.json", AssetTypeNames.SpriteAtlas),
        (".sprite.json", AssetTypeNames.Sprite),
        (".mesh.json", AssetTypeNames.Mesh),
        (".shader.json", AssetTypeNames.Shader),
        (".mat.json", AssetTypeNames.Material),
        (".anim.json", AssetTypeNames.AnimationClip),
        (".controller.json", AssetTypeNames.AnimatorController),
        (".asset.json", AssetTypeNames.DataAsset),
        (".prefab.json", AssetTypeNames.Template),
        (".scene.json", Scene),
    ];

    /// <summary>The asset name (file name without its type suffix) and stored type of a source file.</summary>
    internal static (string Name, string Type) Classify(string fileName)
    {
        foreach (var (suffix, type) in s_compound)
        {
            if (fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && fileName.Length > suffix.Length)
            {
                return (fileName[..^suffix.Length], type);
            }
        }

        var extension = Path.GetExtension(fileName).ToUpperInvariant();
        var name = Path.GetFileNameWithoutExtension(fileName);
        var kind = extension switch
        {
            ".PNG" or ".JPG" or ".JPEG" => AssetTypeNames.Texture2D,
            ".OGG" or ".WAV" => AssetTypeNames.AudioClip,
            ".TTF" or ".OTF" => AssetTypeNames.Font,
            _ => AssetTypeNames.TextAsset,
        };
        return (name.Length == 0 ? fileName : name, kind);
    }

    /// <summary>
    /// The stored entries a file yields: an image gives a texture and a sprite of the same name unless its
    /// type was set to Texture2D alone.
    /// </summary>
    internal static string[] EntriesFor(bool isImage, string type, bool typeWasSet) =>
        isImage && (type == AssetTypeNames.Sprite || (type == AssetTypeNames.Texture2D && !typeWasSet))
            ? [AssetTypeNames.Texture2D, AssetTypeNames.Sprite]
            : [type];

    /// <summary>True for the types whose sources are JSON and are stored compacted.</summary>
    internal static bool IsJsonStored(string type) =>
        type is AssetTypeNames.Sprite or AssetTypeNames.SpriteAtlas or AssetTypeNames.Mesh or AssetTypeNames.Shader
            or AssetTypeNames.Material or AssetTypeNames.AnimationClip or AssetTypeNames.AnimatorController or AssetTypeNames.DataAsset or AssetTypeNames.Template or Scene;

    /// <summary>True for the image file extensions.</summary>
    internal static bool IsImageFile(string fileName) =>
        Path.GetExtension(fileName).ToUpperInvariant() is ".PNG" or ".JPG" or ".JPEG";

    /// <summary>Memory size recorded in the catalogue: decoded pixels for images, stored bytes otherwise.</summary>
    internal static long MemorySize(string type, byte[] data) =>
        (type == AssetTypeNames.Texture2D || type == AssetTypeNames.Sprite) && Texture2D.TryReadSize(data, out var w, out var h)
            ? (long)w * h * 4
            : data.LongLength;
}
