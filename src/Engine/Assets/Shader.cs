namespace Engine;

/// <summary>A named shader program of one or more passes.</summary>
public sealed partial class Shader : EngineObject
{
    private readonly ShaderPass[] _passes;

    /// <summary>Makes a shader.</summary>
    /// <param name="name">Shader name as materials and lookups give it.</param>
    /// <param name="passes">The passes in drawing order.</param>
    /// <param name="renderQueue">Default render queue of materials using it (2000 is opaque geometry).</param>
    /// <param name="maximumLod">Level of detail of the shader; 0 when not set.</param>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public Shader(string name, IEnumerable<ShaderPass> passes, int renderQueue = 2000, int maximumLod = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(passes);
        Name = name;
        _passes = [.. passes];
        RenderQueue = renderQueue;
        MaximumLod = maximumLod;
        Register(this);
    }

    /// <summary>The passes in drawing order.</summary>
    public IReadOnlyList<ShaderPass> Passes => _passes;

    /// <summary>Default render queue of materials that use the shader.</summary>
    public int RenderQueue { get; }

    /// <summary>Level of detail of this shader.</summary>
    public int MaximumLod { get; set; }
}
