namespace Engine;

/// <summary>
/// A set of shader variants to compile ahead of their first use. Shaders here need no compilation, so
/// <see cref="WarmUp"/> only records that it was asked. Main thread only.
/// </summary>
public sealed class ShaderVariantCollection : EngineObject
{
    /// <summary>True once <see cref="WarmUp"/> ran.</summary>
    public bool IsWarmedUp { get; private set; }

    /// <summary>Compiles the variants; here there is nothing to compile.</summary>
    public void WarmUp() => IsWarmedUp = true;
}
