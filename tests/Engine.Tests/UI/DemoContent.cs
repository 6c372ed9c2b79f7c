/*
 * Copies the demo scene and images from the source tree into a temporary content fixture, builds
 * it, and redirects the static AssetPaths.DataRoot to the result until disposal.
 */
using Engine.Tests.Bundles;

namespace Engine.Tests.UI;

/// <summary>Built-in resources holding the UI snapshot tool's demo scene and its images; points the data root at them while alive.</summary>
internal sealed class DemoContent : IDisposable
{
    private readonly ContentFixture _content = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the root before it is
    /// replaced.
    /// </summary>
    private readonly string _previousRoot = AssetPaths.DataRoot;

    public DemoContent()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test output folder to the one holding the solution file.
        while (!File.Exists(Path.Combine(root, "Morvane.sln")))
        {
            root = Path.GetDirectoryName(root)!;
        }

        var content = Path.Combine(root, "tools", "UiSnapshot", "content");
        _content.Write("Scenes/UiDemo.scene.json", File.ReadAllBytes(Path.Combine(content, "Scenes", "UiDemo.scene.json")));
        foreach (var file in Directory.GetFiles(Path.Combine(content, "Resources", "UiDemo")))
        {
            _content.Write("Resources/UiDemo/" + Path.GetFileName(file), File.ReadAllBytes(file));
        }

        _content.Build();
        AssetPaths.DataRoot = _content.Data;
    }

    public void Dispose()
    {
        // Restored first, so the root never points at a disposed fixture.
        AssetPaths.DataRoot = _previousRoot;
        _content.Dispose();
    }
}
