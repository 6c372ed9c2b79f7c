using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The shader side of a blit: one GLSL pass and the material values it reads, captured when the blit was
/// recorded (later changes to the material do not reach it). Floats, vectors and colours are all uniforms
/// by name; the source texture is bound as "_MainTex".
/// </summary>
public sealed class DrawBlit
{
    /// <summary>Captures a pass and its parameters.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public DrawBlit(string shaderName, int passIndex, string vertexSource, string fragmentSource, IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, Vector4> vectors)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        ArgumentNullException.ThrowIfNull(floats);
        ArgumentNullException.ThrowIfNull(vectors);
        ShaderName = shaderName;
        PassIndex = passIndex;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Floats = floats;
        Vectors = vectors;
    }

    /// <summary>Name of the shader the pass belongs to.</summary>
    public string ShaderName { get; }

    /// <summary>Index of the pass in the shader.</summary>
    public int PassIndex { get; }

    /// <summary>GLSL vertex source; empty uses the backend's default.</summary>
    public string VertexSource { get; }

    /// <summary>GLSL fragment source; empty uses the backend's default.</summary>
    public string FragmentSource { get; }

    /// <summary>Float uniforms by name.</summary>
    public IReadOnlyDictionary<string, float> Floats { get; }

    /// <summary>Vector and colour uniforms by name.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors { get; }
}
