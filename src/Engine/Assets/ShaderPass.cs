namespace Engine;

/// <summary>One pass of a shader: GLSL vertex and fragment sources.</summary>
/// <param name="Name">The pass name; may be empty.</param>
/// <param name="VertexSource">GLSL vertex shader source.</param>
/// <param name="FragmentSource">GLSL fragment shader source.</param>
public sealed record ShaderPass(string Name, string VertexSource, string FragmentSource);
