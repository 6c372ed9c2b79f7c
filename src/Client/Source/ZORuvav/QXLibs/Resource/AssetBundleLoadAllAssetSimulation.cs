using Engine;

namespace ZORuvav;

/// <summary>Editor-mode load of all assets: holds an array and answers its first element as the asset.</summary>
public class AssetBundleLoadAllAssetSimulation : AssetBundleLoadAssetOperation
{
    private readonly EngineObject[] _simulatedObjects;

    public AssetBundleLoadAllAssetSimulation(EngineObject[] simulatedObjects)
    {
        _simulatedObjects = simulatedObjects ?? [];
    }

    public override T? GetAsset<T>()
        where T : class => _simulatedObjects.Length > 0 ? _simulatedObjects[0] as T : null;

    public override EngineObject[]? GetAllAsset() => _simulatedObjects;

    public override bool Update() => false;

    public override bool IsDone() => true;
}
