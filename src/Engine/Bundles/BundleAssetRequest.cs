namespace Engine;

/// <summary>An asset load from a bundle in progress (one asset or all of a type).</summary>
public sealed class BundleAssetRequest : DecodingRequest<EngineObject?[]>
{
    private readonly string _bundleName;
    private EngineObject[]? _assets;

    internal BundleAssetRequest(Bundle bundle, List<int> indices)
        : this(bundle, indices, indices.Count > 0 && bundle.CanDecodeOffThread(indices))
    {
    }

    // The bundle's decode lane is made only for work that goes to the workers.
    private BundleAssetRequest(Bundle bundle, List<int> indices, bool offThread)
        : base(() => LoadAll(bundle, indices), offThread, string.Empty, offThread && !AsyncOperationRegistry.HostRunsLocalWork ? bundle.DecodeLane : null)
    {
        _bundleName = bundle.Name;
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

    // Made only when a decode failed: a load asks for nothing of the kind otherwise.
    private protected override string FailureText(string given) => "Bundle " + _bundleName + ": asset load failed: ";

    private static EngineObject?[] LoadAll(Bundle bundle, List<int> indices)
    {
        var assets = new EngineObject?[indices.Count];
        for (var i = 0; i < assets.Length; i++)
        {
            assets[i] = bundle.Load(indices[i]);
        }

        return assets;
    }
}
