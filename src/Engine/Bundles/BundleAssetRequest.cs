namespace Engine;

/// <summary>An asset load from a bundle in progress (one asset or all of a type).</summary>
public sealed class BundleAssetRequest : DecodingRequest<EngineObject?[]>
{
    private EngineObject[]? _assets;

    internal BundleAssetRequest(Bundle bundle, List<int> indices)
        : this(bundle, indices, indices.Count > 0 && bundle.CanDecodeOffThread(indices))
    {
    }

    private BundleAssetRequest(Bundle bundle, List<int> indices, bool offThread)
        : base(() => [.. indices.Select(bundle.Load)], offThread, "Bundle " + bundle.Name + ": asset load failed: ", offThread ? bundle.DecodeLane : null)
    {
    }

    /// <summary>The first loaded asset, or null. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject? Asset
    {
        get
        {
            // The one-asset case asks for this per load: no array for it.
            foreach (var asset in Result ?? [])
            {
                if (asset is not null)
                {
                    return asset;
                }
            }

            return null;
        }
    }

    /// <summary>Every loaded asset in table order. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject[] AllAssets => (EngineObject[])Assets.Clone();

    private EngineObject[] Assets => _assets ??= [.. (Result ?? []).OfType<EngineObject>()];
}
