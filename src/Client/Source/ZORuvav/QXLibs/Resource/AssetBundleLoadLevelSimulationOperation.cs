namespace ZORuvav;

/// <summary>Editor-mode scene load stand-in: done at once.</summary>
public class AssetBundleLoadLevelSimulationOperation : AssetBundleLoadOperation
{
    public override bool Update() => false;

    public override bool IsDone() => true;
}
