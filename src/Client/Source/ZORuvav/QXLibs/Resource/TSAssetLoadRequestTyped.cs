using Engine;

namespace ZORuvav;

/// <summary>
/// The asset request: carries a <see cref="LoadedAsset"/> through the asset service and calls the callbacks
/// attached to it when it delivers. Main thread only.
/// </summary>
public class TSAssetLoadRequestTyped<T> : AssetLoadRequest
    where T : EngineObject
{
#pragma warning disable IDE1006 // A name the system gives.
    private List<AssetLoadCallback<T>> m_cb = [];
#pragma warning restore IDE1006

    // The list of the last delivery, emptied, taken again by the next one: a request delivers at each load.
    private List<AssetLoadCallback<T>>? _delivered;

    /// <summary>A callback that does nothing.</summary>
    public static AssetLoadCallback<T> EmptyDelegate { get; } = static (_, _) => { };

    public LoadedAsset? Asset { get; private set; }

    /// <summary>The callbacks attached since the last delivery, in order.</summary>
    public IReadOnlyList<AssetLoadCallback<T>> Callbacks => m_cb;

    public event AssetLoadCallback<T>? CB
    {
        add
        {
            if (value is not null)
            {
                m_cb.Add(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                m_cb.Remove(value);
            }
        }
    }

    public void SetUp(string assetBundleName, string assetName, AssetLoadCallback<T>? cb, LoadedAsset? asset)
    {
        SetUp(assetBundleName, assetName, typeof(T));
        Asset = asset;
        if (asset is not null)
        {
            asset.LoadRequest = this;
        }

        m_cb = cb is null ? [] : [cb];
    }

    public override object AddObjectCallback(AssetLoadCallback<EngineObject> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AssetLoadCallback<T> entry = callback.Invoke;
        m_cb.Add(entry);
        return entry;
    }

    public override void RemoveObjectCallback(object callback)
    {
        if (callback is AssetLoadCallback<T> entry)
        {
            m_cb.Remove(entry);
        }
    }

    public override void OnLoadSuccessful()
    {
        Done = true;
        var asset = mLoadOperation?.GetAsset<T>();
        if (asset is null)
        {
            Diagnostic.Level_Warn("Asset load successful {0} {1}, but asset null...", AssetBundlePath, AssetName);
        }

        UnloadAssetbundle();
        if (Asset is not null && !Asset.isAlive)
        {
            // The handle was disposed while the load ran: nothing holds what came, so it goes at once.
            mLoadOperation = null;
            DoDoneAction();
            AssetBundleManager.UnloadAssetbundleDependencies(AssetBundlePath);
        }
        else if (Asset is not null)
        {
            Asset.Asset = asset;
            DoDoneAction();
            if (mLoadedOperation is not null && !ReferenceEquals(mLoadedOperation, mLoadOperation))
            {
                // A reload before disposal: the previous load's dependency references go with it.
                AssetBundleManager.UnloadAssetbundleDependencies(AssetBundlePath);
            }

            mLoadedOperation = mLoadOperation;
            mLoadOperation = null;
        }

        ApplyDeferredReleases();
    }

    public override void OnLoadFailed()
    {
        Done = true;
        if (Asset is not null)
        {
            Asset.Asset = null;
            DoDoneAction();
            Diagnostic.Level_Warn(" asset load failed {0} ", AssetBundlePath);
            mLoadOperation = null;
        }

        DeferredBundleReleases = 0;
    }

    public override void Dispose()
    {
        // A load still under way keeps its callbacks: it answers them with none when it ends.
        if (Done)
        {
            m_cb.Clear();
        }

        Done = false;
        if (mLoadedOperation is not null)
        {
            mLoadedOperation = null;
            AssetBundleManager.UnloadAssetbundleDependencies(AssetBundlePath);
        }
    }

    public override void DoDoneAction()
    {
        if (m_cb.Count == 0)
        {
            return;
        }

        var callbacks = m_cb;
        m_cb = _delivered ?? [];
        _delivered = null;
        var asset = Asset?.GetAsset<T>();
        foreach (var callback in callbacks)
        {
            if (CallbackTargets.IsGone(callback))
            {
                continue;
            }

            try
            {
                callback(asset, AssetBundlePath);
            }
#pragma warning disable CA1031 // One failing callback must not stop the others.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Diagnostic.Error("asset load callback exception:" + e.Message + " stack:" + e.StackTrace);
            }
        }

        callbacks.Clear();
        _delivered = callbacks;
    }

    /// <summary>Releases the bundle itself once; its dependencies stay for the asset.</summary>
    public void UnloadAssetbundle() => AssetBundleManager.UnloadAssetBundleSelfOnly(AssetBundlePath);
}
