/*
 * Boots the client and checks that system start-up brings the asset service up before anything
 * else finishes. It waits until ClientGameSystem reports itself initialized, then compares log
 * markers with their expected order and inspects the service and bundle manager left behind.
 */
using Client.Tests.App;
using Engine;
using ZORuvav;

namespace Client.Tests.Resource;

[Collection("Diagnostic")]
public sealed class AssetServiceStartupTests : AppFixture
{
    [Fact]
    public void Initialize_SystemManager_StartsTheAssetServiceFirstWithItsLinesInOrder()
    {
        Boot();
        var system = ClientGameSystem.Instance!;
        Assert.True(RunUntilStarted(() => system.initialized));

        var lines = EngineLog.Captured().Select(e => e.Message).ToList();
        // The order is part of the expectation: the asset service's lines must fall between the
        // system's opening and closing lines.
        string[] markers =
        [
            "SystemManager: Initialize Service",
            "BaseLoader InitializeAssetService Start",
            "BaseLoader InitAssetDatabase:",
            "BaseLoader Initialize:Linux",
            "BaseLoader LoadManifestExternal:Linux",
            "BaseLoader InitializeAssetService Complete",
            "SystemManager: Initialize end",
        ];
        Assert.Equal(markers, Seen(markers));
        Assert.Contains(lines, l => l.EndsWith("/StreamingAssets/AssetBundles/Linux/AssetDatabase.manifest", StringComparison.Ordinal));
        var service = Assert.IsType<AssetService>(Services.GetAssetService());
        // The service must be a component on the game system's own scene object, not on a separate
        // one.
        Assert.Same(system.SceneObject, service.SceneObject);
        Assert.NotNull(AssetBundleManager.AssetBundleManifestObject);
        Assert.EndsWith("/StreamingAssets/AssetBundles/Linux/", AssetBundleManager.BaseDownloadingURL, StringComparison.Ordinal);
        Assert.Empty(Errors);
    }
}
