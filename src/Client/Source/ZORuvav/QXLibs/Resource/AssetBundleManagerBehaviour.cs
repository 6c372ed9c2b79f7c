namespace ZORuvav;

/// <summary>The bundle manager's component: it exists only to receive the per-frame call.</summary>
internal sealed class AssetBundleManagerBehaviour : QXBehaviour
{
    protected override void OnFrame() => AssetBundleManager.Update();
}
