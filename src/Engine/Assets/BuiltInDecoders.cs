/*
 * Turns the stored bytes of an asset into a live engine object. RegisterAll passes a type name, a
 * runtime type and a decoder to its callback for each asset kind, and the decoders then run on
 * whatever context they are given. Textures, audio, text and fonts are built straight from the raw
 * bytes, while the other kinds are read through StoredFormats and converted field by field.
 * Decoders that need another asset ask the context for it by name, and return null when a required
 * one is missing; malformed data throws instead. The class keeps no state between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Decoders of the engine's own asset types. All are thread-safe.</summary>
internal static class BuiltInDecoders
{
    internal static void RegisterAll(Action<string, Type, Func<AssetDecodeContext, EngineObject?>> add)
    {
        add(AssetTypeNames.Texture2D, typeof(Texture2D), c => Texture2D.Decode(c.Name, c.RawData));
        add(AssetTypeNames.Sprite, typeof(Sprite), DecodeSprite);
        add(AssetTypeNames.SpriteAtlas, typeof(SpriteAtlas), DecodeAtlas);
        add(AssetTypeNames.TextAsset, typeof(TextAsset), c => new TextAsset(c.RawData) { Name = c.Name });
        add(AssetTypeNames.AudioClip, typeof(AudioClip), c => AudioClip.Decode(c.Name, c.RawData));
        // Font keeps this array without copying it, so the raw bytes must not be changed
        // afterwards.
        add(AssetTypeNames.Font, typeof(Font), c => new Font(c.Name, c.RawData));
        add(AssetTypeNames.Mesh, typeof(Mesh), DecodeMesh);
        add(AssetTypeNames.Shader, typeof(Shader), DecodeShader);
        add(AssetTypeNames.Material, typeof(Material), DecodeMaterial);
        add(AssetTypeNames.AnimationClip, typeof(AnimationClip), DecodeClip);
        add(AssetTypeNames.DataAsset, typeof(DataAsset), DecodeData);
        add(AssetTypeNames.BundleManifest, typeof(BundleManifest), DecodeManifest);
    }

    /// <summary>True for the first bytes of a PNG or JPEG file.</summary>
    internal static bool IsImage(ReadOnlySpan<byte> data) =>
        (data.Length >= 8 && data[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
        || (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF);

    /// <summary>
    /// A sprite is stored either as a plain image or as a description that names its texture; the
    /// leading bytes decide which. Both ways end in MakeSprite.
    /// </summary>
    private static Sprite? DecodeSprite(AssetDecodeContext c)
    {
        // Tested first because image bytes cannot be read as a stored description.
        if (IsImage(c.RawData))
        {
            // An image imported as a sprite: the whole texture, pivot at the centre. The texture of the
            // same name is shared when the source has one.
            var texture = c.ResolveReferenceQuiet<Texture2D>(c.Name) ?? Texture2D.Decode(c.Name, c.RawData);
            return texture is null ? null : MakeSprite(c.Name, texture, new StoredFormats.SpriteData());
        }

        var data = StoredFormats.Read<StoredFormats.SpriteData>(c.RawData);
        // Without a texture name, the sprite's own name is used: sprite "hero" looks for a
        // Texture2D called "hero". The two can share a name because a reference is resolved by
        // name and type.
        var tex = c.ResolveReference<Texture2D>(data.Texture ?? c.Name);
        return tex is null ? null : MakeSprite(c.Name, tex, data);
    }

    /// <summary>
    /// All or nothing: one texture that does not resolve makes the whole atlas null, and an entry
    /// without a name throws.
    /// </summary>
    private static SpriteAtlas? DecodeAtlas(AssetDecodeContext c)
    {
        var data = StoredFormats.Read<StoredFormats.SpriteAtlasData>(c.RawData);
        var sprites = new List<Sprite>();
        foreach (var entry in data.Sprites)
        {
            var name = entry.Name ?? throw new JsonException("An atlas sprite has no name.");
            // The fallback is the entry's name, not the atlas's name.
            var texture = c.ResolveReference<Texture2D>(entry.Texture ?? name);
            if (texture is null)
            {
                return null;
            }

            sprites.Add(MakeSprite(name, texture, entry));
        }

        return new SpriteAtlas(sprites) { Name = c.Name };
    }

    /// <summary>
    /// Shared by single sprites and atlas entries. Fields left out get defaults: on a 256 by 128
    /// texture, no rect means (0, 0, 256, 128), no pivot means (0.5, 0.5) and no border means zero.
    /// </summary>
    private static Sprite MakeSprite(string name, Texture2D texture, StoredFormats.SpriteData data)
    {
        var rect = data.Rect is null ? new Vector4(0, 0, texture.Width, texture.Height) : V4(data.Rect);
        var pivot = data.Pivot is null ? new Vector2(0.5f, 0.5f) : V2(data.Pivot);
        var border = data.Border is null ? Vector4.Zero : V4(data.Border);
        var sprite = Sprite.Create(texture, rect, pivot, data.PixelsPerUnit, border);
        sprite.Name = name;
        // Custom geometry needs both lists. With neither, the sprite stays as Sprite.Create made
        // it; with just one, the matching exception below is thrown.
        if (data.Vertices is not null || data.Triangles is not null)
        {
            var vertices = (data.Vertices ?? throw new JsonException("Sprite triangles without vertices: " + name)).Select(V2).ToArray();
            sprite.OverrideGeometry(vertices, data.Triangles ?? throw new JsonException("Sprite vertices without triangles: " + name));
        }

        return sprite;
    }

    private static Mesh DecodeMesh(AssetDecodeContext c)
    {
        var data = StoredFormats.Read<StoredFormats.MeshData>(c.RawData);
        var mesh = new Mesh
        {
            Name = c.Name,
            Vertices = [.. data.Vertices.Select(V3)],
            Uv = [.. data.Uv.Select(V2)],
            Colors = [.. data.Colors.Select(V4)],
        };
        // Set after Vertices, because the Triangles setter checks each index against the vertices
        // already present. Against an empty mesh even index 0 would throw an ArgumentException.
        mesh.Triangles = data.Triangles;
        return mesh;
    }

    private static Shader DecodeShader(AssetDecodeContext c)
    {
        var data = StoredFormats.Read<StoredFormats.ShaderData>(c.RawData);
        // A name stored in the shader data wins over the asset's name.
        return new Shader(data.Name ?? c.Name, data.Passes.Select(p => new ShaderPass(p.Name, p.Vertex, p.Fragment)), data.RenderQueue, data.Lod);
    }

    /// <summary>
    /// The shader is the one required reference, since a Material cannot be made without it; its
    /// absence gives null before any property is set.
    /// </summary>
    private static Material? DecodeMaterial(AssetDecodeContext c)
    {
        var data = StoredFormats.Read<StoredFormats.MaterialData>(c.RawData);
        var shader = c.ResolveReference<Shader>(data.Shader);
        if (shader is null)
        {
            return null;
        }

        // A negative stored queue makes the material follow its shader's queue.
        var material = new Material(shader) { Name = c.Name, RenderQueue = data.RenderQueue };
        foreach (var (key, value) in data.Tags)
        {
            material.SetOverrideTag(key, value);
        }

        foreach (var (key, value) in data.Floats)
        {
            material.SetFloat(key, value);
        }

        foreach (var (key, value) in data.Vectors)
        {
            material.SetVector(key, V4(value));
        }

        foreach (var (key, value) in data.Colors)
        {
            material.SetColor(key, V4(value));
        }

        foreach (var (key, value) in data.Textures)
        {
            // An empty name, or a texture that does not resolve, stores null under the key. The
            // slot still exists, so HasProperty stays true and the material is returned.
            material.SetTexture(key, string.IsNullOrEmpty(value) ? null : c.ResolveReference<Texture2D>(value));
        }

        foreach (var (key, value) in data.TextureOffsets)
        {
            material.SetTextureOffset(key, V2(value));
        }

        foreach (var (key, value) in data.TextureScales)
        {
            material.SetTextureScale(key, V2(value));
        }

        return material;
    }

    private static AnimationClip DecodeClip(AssetDecodeContext c)
    {
        var data = StoredFormats.Read<StoredFormats.AnimationClipData>(c.RawData);
        var clip = new AnimationClip { Name = c.Name, Length = data.Length, FrameRate = data.FrameRate, WrapMode = data.WrapMode };
        foreach (var b in data.Bindings)
        {
            // A key is two to four numbers: time, value and two optional ones that default to 0,
            // so [0.5, 2] becomes (0.5, 2, 0, 0). Numbers past the fourth are ignored. ToArray
            // forces the length check to run here, before the binding is set.
            var keys = b.Keys.Select(k => k.Length < 2
                ? throw new JsonException("An animation key needs a time and a value.")
                : new AnimationClipKey(k[0], k[1], k.Length > 2 ? k[2] : 0f, k.Length > 3 ? k[3] : 0f)).ToArray();
            clip.SetBinding(new AnimationClipBinding(b.Path, b.Component, b.Property, keys));
        }

        return clip;
    }

    /// <summary>
    /// The record type name is not checked here; DataAsset looks it up on the first GetData.
    /// </summary>
    private static DataAsset DecodeData(AssetDecodeContext c)
    {
        var data = StoredFormats.Read<StoredFormats.DataAssetData>(c.RawData);
        // An absent payload has kind Undefined, on which GetRawText would throw. "{}" yields a
        // record with its default values instead.
        var json = data.Data.ValueKind == JsonValueKind.Undefined ? "{}" : data.Data.GetRawText();
        return new DataAsset(data.Type, json) { Name = c.Name };
    }

    private static BundleManifest DecodeManifest(AssetDecodeContext c)
    {
        var data = StoredFormats.Read<StoredFormats.BundleManifestData>(c.RawData);
        // Names compare by exact case, so "UI" and "ui" are two bundles; a repeated name makes
        // ToDictionary throw an ArgumentException.
        return new BundleManifest(data.Bundles.ToDictionary(b => b.Name, b => b.Dependencies.ToArray(), StringComparer.Ordinal)) { Name = c.Name };
    }

    /// <summary>
    /// These converters demand a minimum length and ignore extra numbers: V2 turns [1, 2, 3] into
    /// (1, 2).
    /// </summary>
    private static Vector2 V2(float[] v) => v.Length >= 2 ? new Vector2(v[0], v[1]) : throw new JsonException("Expected 2 numbers.");

    private static Vector3 V3(float[] v) => v.Length >= 3 ? new Vector3(v[0], v[1], v[2]) : throw new JsonException("Expected 3 numbers.");

    private static Vector4 V4(float[] v) => v.Length >= 4 ? new Vector4(v[0], v[1], v[2], v[3]) : throw new JsonException("Expected 4 numbers.");
}
