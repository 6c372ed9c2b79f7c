/*
 * Holds an object supplied up front, so it is done at once and needs no steps; GetAsset gives null
 * when the object is no T.
 */
namespace ZORuvav;

/// <summary>Editor-mode asset load stand-in holding one object.</summary>
public class AssetBundleLoadAssetOperationSimulation : AssetBundleLoadAssetOperation
{
    private readonly object? _simulatedObject;

    public AssetBundleLoadAssetOperationSimulation(object? simulatedObject)
    {
        _simulatedObject = simulatedObject;
    }

    public override T? GetAsset<T>()
        where T : class => _simulatedObject as T;

    public override bool Update() => false;

    public override bool IsDone() => true;
}
