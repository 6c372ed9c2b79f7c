using Bundler;
using Engine;

namespace Bench;

/// <summary>A temporary folder holding one built bundle with one template file; disposing unloads every bundle and deletes the folder.</summary>
internal sealed class OneTemplateBundle : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "morvane-bench-" + Guid.NewGuid().ToString("N"));

    /// <param name="bundle">Bundle path, e.g. "bench/tree.assetpk".</param>
    /// <param name="fileName">Template file name inside the bundle folder.</param>
    /// <param name="json">The template's text.</param>
    public OneTemplateBundle(string bundle, string fileName, string json)
    {
        var folder = Path.Combine(_root, "content", "Bundles", bundle);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, fileName), json);
        var bundles = ContentBuilder.BuildBundles(Path.Combine(_root, "content", "Bundles"));
        var platform = Path.Combine(_root, "Linux");
        ContentBuilder.WritePlatform(platform, "Linux", bundles, 0, 0);
        BundlePath = Path.Combine(platform, bundle);
    }

    /// <summary>Full path of the built bundle file.</summary>
    public string BundlePath { get; }

    /// <summary>Loads the bundle and the template named <paramref name="name"/> from it.</summary>
    public SceneObject LoadTemplate(string name) =>
        Bundle.LoadFromFile(BundlePath)?.LoadAsset<SceneObject>(name) ?? throw new InvalidOperationException("template " + name + " did not load");

    public void Dispose()
    {
        foreach (var b in Bundle.GetAllLoadedBundles())
        {
            b.Unload(true);
        }

        Directory.Delete(_root, true);
    }
}
