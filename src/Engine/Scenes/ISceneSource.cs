namespace Engine.Scenes;

/// <summary>Something that can fill a scene by name: code builders now, scene files and bundles later.</summary>
internal interface ISceneSource
{
    /// <summary>True when this source knows the scene (name or path).</summary>
    bool CanLoad(string nameOrPath);

    /// <summary>Creates the scene's objects; new scene objects land in <paramref name="scene"/>.</summary>
    void Build(string nameOrPath, Scene scene);
}
