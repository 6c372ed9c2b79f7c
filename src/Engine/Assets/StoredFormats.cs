using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The JSON forms of the assets that are not files of their own format (sprites, atlases, meshes,
/// shaders, materials, animation clips, data assets, manifests). Authored under content/ as
/// "*.sprite.json", "*.mesh.json" and so on, stored unchanged. Vectors are arrays of numbers.
/// </summary>
internal static class StoredFormats
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    internal static T Read<T>(byte[] data) where T : class =>
        JsonSerializer.Deserialize<T>(data, Options) ?? throw new JsonException("The payload is empty.");

    internal sealed class SpriteData
    {
        public string? Name { get; set; }

        /// <summary>Reference to the texture; the sprite's own name when absent.</summary>
        public string? Texture { get; set; }

        public float[]? Rect { get; set; }

        public float[]? Pivot { get; set; }

        public float[]? Border { get; set; }

        public float PixelsPerUnit { get; set; } = 100f;

        /// <summary>Own outline: vertices as [x, y] pixels within the rectangle (origin bottom-left); absent for the plain quad.</summary>
        public float[][]? Vertices { get; set; }

        /// <summary>Three vertex indices per triangle of <see cref="Vertices"/>.</summary>
        public ushort[]? Triangles { get; set; }
    }

    internal sealed class SpriteAtlasData
    {
        public List<SpriteData> Sprites { get; set; } = [];
    }

    internal sealed class MeshData
    {
        public float[][] Vertices { get; set; } = [];

        public float[][] Uv { get; set; } = [];

        public float[][] Colors { get; set; } = [];

        public int[] Triangles { get; set; } = [];
    }

    internal sealed class ShaderData
    {
        public string? Name { get; set; }

        public int RenderQueue { get; set; } = 2000;

        public int Lod { get; set; }

        public List<ShaderPassData> Passes { get; set; } = [];
    }

    internal sealed class ShaderPassData
    {
        public string Name { get; set; } = string.Empty;

        public string Vertex { get; set; } = string.Empty;

        public string Fragment { get; set; } = string.Empty;
    }

    internal sealed class MaterialData
    {
        public string Shader { get; set; } = string.Empty;

        public int RenderQueue { get; set; } = -1;

        public Dictionary<string, string> Tags { get; set; } = [];

        public Dictionary<string, float> Floats { get; set; } = [];

        public Dictionary<string, float[]> Vectors { get; set; } = [];

        public Dictionary<string, float[]> Colors { get; set; } = [];

        public Dictionary<string, string?> Textures { get; set; } = [];

        public Dictionary<string, float[]> TextureOffsets { get; set; } = [];

        public Dictionary<string, float[]> TextureScales { get; set; } = [];
    }

    internal sealed class AnimationClipData
    {
        public float Length { get; set; }

        public float FrameRate { get; set; } = 60f;

        public WrapMode WrapMode { get; set; }

        public List<AnimationBindingData> Bindings { get; set; } = [];
    }

    internal sealed class AnimationBindingData
    {
        public string Path { get; set; } = string.Empty;

        public string Component { get; set; } = string.Empty;

        public string Property { get; set; } = string.Empty;

        /// <summary>Each key: time, value, and optionally in and out tangents.</summary>
        public float[][] Keys { get; set; } = [];
    }

    internal sealed class DataAssetData
    {
        public string Type { get; set; } = string.Empty;

        public JsonElement Data { get; set; }
    }

    internal sealed class BundleManifestData
    {
        public List<ManifestBundleData> Bundles { get; set; } = [];
    }

    internal sealed class ManifestBundleData
    {
        public string Name { get; set; } = string.Empty;

        public List<string> Dependencies { get; set; } = [];
    }
}
