using Engine;

namespace ZORuvav;

/// <summary>The shaders its template lists, kept loaded while it lives.</summary>
public class ShaderList : Component
{
#pragma warning disable CA1051, CA1002 // Scene data.
    public List<Shader> ShaderLst = [];
#pragma warning restore CA1051, CA1002
}
