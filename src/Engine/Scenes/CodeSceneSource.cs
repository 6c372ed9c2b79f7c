/*
 * Keeps scene builders by exact, case-sensitive name; registering a name again replaces its
 * builder.
 */
namespace Engine.Scenes;

/// <summary>Scenes registered as code builders.</summary>
internal sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool CanLoad(string nameOrPath) => _builders.ContainsKey(nameOrPath);

    /// <summary>
    /// Throws KeyNotFoundException for an unregistered name, so CanLoad must come first.
    /// </summary>
    public void Build(string nameOrPath, Scene scene) => _builders[nameOrPath](scene);

    public void Clear() => _builders.Clear();
}
