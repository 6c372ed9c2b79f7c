namespace Engine.Serialization;

/// <summary>Lets a scene from the built-in resources reach the other built-in resources by path.</summary>
internal sealed class ResourcesAssetSource : IAssetSource
{
    public static readonly ResourcesAssetSource Instance = new();

    public string SourceName => "Resources";

    public EngineObject? LoadReferenced(string name, Type type) => Resources.Load(name, type);
}
