namespace Engine;

/// <summary>A built-in resource load in progress.</summary>
public sealed class ResourceRequest : DecodingRequest<EngineObject>
{
    internal ResourceRequest(ResourceSource source, int index)
        : base(() => index >= 0 ? source.Load(index) : null, index >= 0 && source.CanDecodeOffThread(index), "Resources: load failed: ")
    {
    }

    /// <summary>The loaded asset, or null. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject? Asset => Result;
}
