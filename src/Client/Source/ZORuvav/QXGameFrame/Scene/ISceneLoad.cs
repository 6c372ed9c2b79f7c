namespace ZORuvav;

/// <summary>Loads a scene from the bundle "scene/" + its name. Main thread only.</summary>
public interface ISceneLoad : IService
{
    event EventHandler SceneLoadEndHandler;

    void LoadScene(string scene);

    bool Loading { get; }
}
