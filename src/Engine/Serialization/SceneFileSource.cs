using Engine.Scenes;

namespace Engine.Serialization;

/// <summary>
/// Scenes from scene files: those of the loaded bundles (by path or by name) and the built-in ones
/// ("Scenes/Boot", or "Boot") listed in the resource index. Bundles are asked first, in load order.
/// </summary>
internal sealed class SceneFileSource : ISceneSource
{
    /// <summary>Stored type name of a scene in the resource index.</summary>
    internal const string SceneTypeName = "Scene";

    public static readonly SceneFileSource Instance = new();

    public bool CanLoad(string nameOrPath) => FindBundle(nameOrPath) is not null || FindBuiltIn(nameOrPath) is not null;

    public void Build(string nameOrPath, Scene scene)
    {
        byte[] data;
        AssetDecodeContext context;
        if (FindBundle(nameOrPath) is { } bundle)
        {
            var text = bundle.ReadScene(nameOrPath) ?? throw new TemplateFormatException("Scene " + nameOrPath + " vanished from bundle " + bundle.Name);
            data = System.Text.Encoding.UTF8.GetBytes(text);
            context = new AssetDecodeContext(bundle, nameOrPath, SceneTypeName, data);
        }
        else
        {
            var entry = FindBuiltIn(nameOrPath) ?? throw new TemplateFormatException("Scene " + nameOrPath + " is not a built-in scene");
            var file = PathGuard.ResolveInside(AssetPaths.ResourcesRoot, entry.Entry)
                ?? throw new TemplateFormatException("Scene " + nameOrPath + ": refused the stored path " + entry.Entry);
            data = File.ReadAllBytes(file);
            context = new AssetDecodeContext(ResourcesAssetSource.Instance, entry.Name, SceneTypeName, data);
        }

        var roots = TreeReader.ReadScene(nameOrPath, context);

        // Every object exists before the first hook runs, so hooks may reach any object of the scene.
        foreach (var root in roots)
        {
            SceneManager.MoveRootToScene(root, scene);
        }

        foreach (var root in roots)
        {
            if (!root.IsDestroyed && ReferenceEquals(root.RootScene, scene))
            {
                root.RefreshActive();
            }
        }
    }

    private static Bundle? FindBundle(string nameOrPath)
    {
        foreach (var b in Bundle.GetAllLoadedBundles())
        {
            foreach (var path in b.GetAllScenePaths())
            {
                if (string.Equals(path, nameOrPath, StringComparison.OrdinalIgnoreCase)
                    || string.Equals(Path.GetFileName(path), nameOrPath, StringComparison.OrdinalIgnoreCase))
                {
                    return b;
                }
            }
        }

        return null;
    }

    private static TocAsset? FindBuiltIn(string nameOrPath)
    {
        // Read each time: scene loads are rare and the data root may change under tests.
        var entries = ResourceIndex.Read(AssetPaths.ResourcesRoot).Resources.FindAll(r => r.Type == SceneTypeName);
        return entries.Find(e => string.Equals(e.Name, nameOrPath, StringComparison.Ordinal))
            ?? entries.Find(e => string.Equals(e.Name[(e.Name.LastIndexOf('/') + 1)..], nameOrPath, StringComparison.Ordinal));
    }
}
