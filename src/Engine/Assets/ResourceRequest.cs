namespace Engine;

/// <summary>A built-in resource load in progress.</summary>
public sealed class ResourceRequest : DecodingRequest<EngineObject>
{
    private ResourceSource? _source;
    private readonly int _index;

    internal ResourceRequest(ResourceSource source, int index)
        : base("Resources: load failed: ")
    {
        _source = source;
        _index = index;
        StartDecode(index >= 0 && source.CanDecodeOffThread(index));
    }

    /// <summary>The loaded asset, or null. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject? Asset => Result;

    private protected override EngineObject? Decode() => _index >= 0 ? _source!.Load(_index) : null;

    private protected override void ReleaseSource() => _source = null;
}
