using System.Numerics;

namespace Engine;

/// <summary>
/// A shader with its property values. Colours are RGBA 0..1 in a <see cref="Vector4"/>. Main thread only.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Vector4> _colors;
    private readonly Dictionary<string, Texture?> _textures;
    private readonly Dictionary<string, Vector2> _offsets;
    private readonly Dictionary<string, Vector2> _scales;
    private readonly Dictionary<string, string> _tags;
    private int _renderQueue = -1;

    /// <summary>Makes a material for a shader.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="shader"/> is null.</exception>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
        _floats = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal);
        _colors = new(StringComparer.Ordinal);
        _textures = new(StringComparer.Ordinal);
        _offsets = new(StringComparer.Ordinal);
        _scales = new(StringComparer.Ordinal);
        _tags = new(StringComparer.Ordinal);
    }

    /// <summary>Makes a copy of another material with all its values.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="source"/> is null.</exception>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        _renderQueue = source._renderQueue;
        _floats = new(source._floats, StringComparer.Ordinal);
        _vectors = new(source._vectors, StringComparer.Ordinal);
        _colors = new(source._colors, StringComparer.Ordinal);
        _textures = new(source._textures, StringComparer.Ordinal);
        _offsets = new(source._offsets, StringComparer.Ordinal);
        _scales = new(source._scales, StringComparer.Ordinal);
        _tags = new(source._tags, StringComparer.Ordinal);
    }

    /// <summary>The shader; setting it keeps the property values.</summary>
    public Shader Shader { get; set; }

    /// <summary>Render queue: the shader's unless set; setting -1 returns to the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        set => _renderQueue = value < 0 ? -1 : value;
    }

    /// <summary>Sets a tag value (for example "RenderType").</summary>
    public void SetOverrideTag(string tag, string value)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(value);
        _tags[tag] = value;
        TagVersion++;
    }

    /// <summary>Moves whenever any material's tags change (drawing keeps the blend it read from a tag until then). Never reset, like the ids.</summary>
    internal static int TagVersion { get; private set; }

    /// <summary>A tag's value, or <paramref name="defaultValue"/> when not set.</summary>
    public string GetTag(string tag, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(tag);
        return _tags.TryGetValue(tag, out var value) ? value : defaultValue;
    }

    /// <summary>True when any value of that name is set.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>True when a vector of that name is set.</summary>
    public bool HasVector(string name) => _vectors.ContainsKey(name);

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => _floats[Check(name)] = value;

    /// <summary>A float property; 0 when not set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(Check(name));

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value) => _vectors[Check(name)] = value;

    /// <summary>A vector property; zero when not set.</summary>
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(Check(name));

    /// <summary>Sets a colour property (RGBA 0..1).</summary>
    public void SetColor(string name, Vector4 rgba) => _colors[Check(name)] = rgba;

    /// <summary>A colour property (RGBA 0..1); zero when not set.</summary>
    public Vector4 GetColor(string name) => _colors.GetValueOrDefault(Check(name));

    /// <summary>Sets a texture property; null clears the texture but keeps the slot.</summary>
    public void SetTexture(string name, Texture? texture) => _textures[Check(name)] = texture;

    /// <summary>A texture property; null when not set.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(Check(name));

    /// <summary>Names of the texture properties set.</summary>
    public IReadOnlyCollection<string> GetTexturePropertyNames() => _textures.Keys;

    /// <summary>Sets a texture's UV offset.</summary>
    public void SetTextureOffset(string name, Vector2 offset) => _offsets[Check(name)] = offset;

    /// <summary>A texture's UV offset; zero when not set.</summary>
    public Vector2 GetTextureOffset(string name) => _offsets.GetValueOrDefault(Check(name));

    /// <summary>Sets a texture's UV scale.</summary>
    public void SetTextureScale(string name, Vector2 scale) => _scales[Check(name)] = scale;

    /// <summary>A texture's UV scale; (1, 1) when not set.</summary>
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(Check(name), out var scale) ? scale : Vector2.One;

    /// <summary>The float values set so far, for backends that hand them to shaders.</summary>
    internal IReadOnlyDictionary<string, float> FloatValues => _floats;

    /// <summary>The vector values set so far.</summary>
    internal IReadOnlyDictionary<string, Vector4> VectorValues => _vectors;

    /// <summary>The colour values set so far.</summary>
    internal IReadOnlyDictionary<string, Vector4> ColorValues => _colors;

    private static string Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name;
    }
}
