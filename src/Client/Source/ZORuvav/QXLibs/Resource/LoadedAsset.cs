using Engine;

namespace ZORuvav;

/// <summary>
/// A reference-counted handle of one asset of one bundle. It exists before its asset arrives, receives it
/// when its request delivers, and on disposal lets its request release the bundle's dependencies. A
/// disposed handle stays in its container and is loaded again by the next request. Main thread only.
/// </summary>
public class LoadedAsset : QXObject
{
    private EngineObject? _asset;
    private QXAssetDesc? _assetDesc;
    private bool _assetDescRead;

    public LoadedAsset()
        : this(string.Empty, string.Empty, false)
    {
    }

    public LoadedAsset(string bundlePath, string name, bool cache)
    {
        BundlePath = bundlePath;
        AssetName = name;
        cacheable = cache;
    }

    public string BundlePath { get; }

    public string AssetName { get; }

    /// <summary>The asset; null until loaded and after disposal.</summary>
    public EngineObject? Asset
    {
        get => _asset;
        set => _asset = value;
    }

    /// <summary>A weak reference to the asset held when the handle was disposed.</summary>
    public WeakReference<EngineObject>? assetWeakRef { get; private set; }

    /// <summary>True from construction and after <see cref="Reset"/>; false after disposal.</summary>
    public bool isAlive { get; private set; } = true;

    public bool cacheable { get; }

    /// <summary>Seconds since start-up at the last cache visit.</summary>
    public float visitTime { get; set; }

    /// <summary>The request that loads or loaded this handle.</summary>
    public AssetLoadRequest? LoadRequest { get; set; }

    /// <summary>The asset is present and the engine object still exists.</summary>
    public bool IsLoaded => _asset.Exists();

    /// <summary>The package catalogue's record of the asset, looked up once.</summary>
    public QXAssetDesc? AssetDesc
    {
        get
        {
            if (!_assetDescRead)
            {
                _assetDescRead = true;
                _assetDesc = QXAssetDatabase.Instance.GetAssetDesc(BundlePath, AssetName, BundleLocation.Internal);
            }

            return _assetDesc;
        }
    }

    /// <summary>The asset as T; null when absent or no T.</summary>
    public T? GetAsset<T>()
        where T : class => _asset as T;

    public EngineObject? GetAssetObject() => GetAsset<EngineObject>();

    /// <summary>Removes <paramref name="cb"/> from the request when that request is of the same T.</summary>
    public void CancelCallback<T>(AssetLoadCallback<T>? cb)
        where T : EngineObject
    {
        if (cb is not null && LoadRequest is TSAssetLoadRequestTyped<T> typed)
        {
            typed.CB -= cb;
        }
    }

    public void Reset() => isAlive = true;

    public string GetInfo() => AssetName + "@@" + BundlePath;

    public override void Dispose()
    {
        LoadRequest?.Dispose();
        if (_asset is not null)
        {
            // One weak reference for the handle's life: each new one would wait for the finalizer.
            if (assetWeakRef is null)
            {
                assetWeakRef = new WeakReference<EngineObject>(_asset);
            }
            else
            {
                assetWeakRef.Target = _asset;
            }

            _asset = null;
        }

        isAlive = false;
        base.Dispose();
    }
}
