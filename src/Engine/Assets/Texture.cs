namespace Engine;

/// <summary>Base of the texture assets.</summary>
public abstract class Texture : EngineObject
{
    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }
}
