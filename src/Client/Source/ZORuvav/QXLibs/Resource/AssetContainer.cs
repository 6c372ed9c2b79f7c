using Engine;

namespace ZORuvav;

/// <summary>
/// Lists asset references set up with the scene and loads them on demand into its own release list, which
/// it releases at destruction. Main thread only.
/// </summary>
public class AssetContainer : Component, IReleaseList
{
    private readonly Dictionary<string, AssetItem> _nameCache = new(StringComparer.Ordinal);

    public virtual List<IRefDisposable>? AutoReleaseList { get; set; }

    public List<EngineObject> AssetList { get; } = [];

    public List<AssetItem> AssetBundleList { get; } = [];

    public List<TypedAssetList> AllTypesAsset { get; } = [];

    /// <summary>The first object of <paramref name="type"/> in the first list of that name; null otherwise.</summary>
    public EngineObject? GetObjectByAssetName(string assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var list = AllTypesAsset.Find(l => string.Equals(l.assetName, assetName, StringComparison.Ordinal));
        return list?.objectList.Find(type.IsInstanceOfType);
    }

    /// <summary>The first object of <paramref name="type"/> in the list at the index; null otherwise.</summary>
    public EngineObject? GetObjectByIndex(int index, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return index >= 0 && index < AllTypesAsset.Count ? AllTypesAsset[index].objectList.Find(type.IsInstanceOfType) : null;
    }

    /// <summary>Loads the item whose asset part is <paramref name="assetName"/>.</summary>
    /// <exception cref="ArgumentException">Two items carry that asset name.</exception>
    public LoadedAsset? LoadAssetByAssetName(string assetName, Action<EngineObject?, string>? cb, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (!_nameCache.TryGetValue(assetName, out var item))
        {
            foreach (var candidate in AssetBundleList)
            {
                var parts = candidate is null ? [] : ResourceUtil.SplitPathAndName(candidate.assetPathName);
                if (parts.Length == 2 && string.Equals(parts[1], assetName, StringComparison.Ordinal))
                {
                    _nameCache.Add(assetName, candidate!);
                }
            }

            _nameCache.TryGetValue(assetName, out item);
        }

        if (item is null)
        {
            Diagnostic.Log("****************************** AssetContainer LoadAssetByAssetName item == null ");
            return null;
        }

        return LoadAsset(item, cb, type);
    }

    public LoadedAsset? LoadAssetByIndex(int index, Action<EngineObject?, string>? cb, Type type)
    {
        var item = index >= 0 && index < AssetBundleList.Count ? AssetBundleList[index] : null;
        if (item is null)
        {
            Diagnostic.Log("****************************** AssetContainer LoadAssetByIndex item == null ");
            return null;
        }

        return LoadAsset(item, cb, type);
    }

    /// <summary>Loads a sprite, scene-object, shader, texture or material item into this component's release list.</summary>
    public LoadedAsset? LoadAsset(AssetItem item, Action<EngineObject?, string>? cb, Type type)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(type);
        var parts = ResourceUtil.SplitPathAndName(item.assetPathName);
        if (parts.Length != 2)
        {
            return null;
        }

        return type switch
        {
            _ when type == typeof(Sprite) => Load<Sprite>(parts, cb),
            _ when type == typeof(SceneObject) => Load<SceneObject>(parts, cb),
            _ when type == typeof(Shader) => Load<Shader>(parts, cb),
            _ when type == typeof(Texture2D) => Load<Texture2D>(parts, cb),
            _ when type == typeof(Material) => Load<Material>(parts, cb),
            _ => null,
        };
    }

    protected override void OnDestroyed() => this.DisposeReleaseList();

    private LoadedAsset? Load<T>(string[] parts, Action<EngineObject?, string>? cb)
        where T : EngineObject
    {
        var owner = SceneObject;
        return ResourceUtil.LoadAssetToReleaseList<T>(parts[0], parts[1], (asset, path) =>
        {
            if (owner.Exists())
            {
                cb?.Invoke(asset, path);
            }
        }, this);
    }
}
