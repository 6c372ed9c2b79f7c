/*
 * Checks how BundleManifest resolves direct and indirect dependencies in a small graph where fonts
 * and base are reached by more than one route.
 */
namespace Engine.Tests.Assets;

public sealed class BundleManifestTests
{
    [Fact]
    public void GetAllDependencies_Chain_ListsEachOnceDeepestFirst()
    {
        var manifest = new BundleManifest(new Dictionary<string, string[]>
        {
            ["ui"] = ["shared", "fonts"],
            ["shared"] = ["fonts", "base"],
            ["fonts"] = ["base"],
            ["base"] = [],
        });

        // Fonts waits for base, and shared for both; ui itself is not listed.
        Assert.Equal(["base", "fonts", "shared"], manifest.GetAllDependencies("ui"));
        Assert.Equal(["shared", "fonts"], manifest.GetDirectDependencies("ui"));
        Assert.Equal(["base", "fonts", "shared", "ui"], manifest.GetAllAssetBundles());
        Assert.Empty(manifest.GetAllDependencies("base"));
    }
}
