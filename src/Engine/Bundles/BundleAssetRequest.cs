namespace Engine;

/// <summary>An asset load from a bundle in progress (one asset or all of a type).</summary>
public sealed class BundleAssetRequest : DecodingRequest<EngineObject?[]>
{
    private EngineObject[]? _assets;

    internal BundleAssetRequest(Bundle bundle, List<int> indices)
        : base(() => [.. indices.Select(bundle.Load)], indices.Count > 0 && bundle.CanDecodeOffThread(indices), "Bundle " + bundle.Name + ": asset load failed: ")
    {
    }

    /// <summary>The first loaded asset, or null. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject? Asset => Assets is [var first, ..] ? first : null;

    /// <summary>Every loaded asset in table order. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject[] AllAssets => (EngineObject[])Assets.Clone();

    private EngineObject[] Assets => _assets ??= [.. (Result ?? []).OfType<EngineObject>()];
}
