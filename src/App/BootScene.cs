using Engine;
using Engine.Scenes;

namespace App;

/// <summary>The first scene the executable loads: the placeholder screen and the client's boot objects (application, splash, launcher).</summary>
internal static class BootScene
{
    /// <summary>Name of the scene and of its code builder.</summary>
    public const string Name = "Boot";

    /// <summary>Name of the object holding the placeholder screen.</summary>
    public const string PlaceholderObjectName = "Placeholder";

    /// <summary>Registers the boot scene's builder and loads it as the only scene. Main thread, after the frame loop is made.</summary>
    public static void Build()
    {
        SceneManager.RegisterSceneBuilder(Name, static _ =>
        {
            var placeholder = new SceneObject(PlaceholderObjectName);
            placeholder.AddComponent<PlaceholderScreen>();
            ZORuvav.ClientBootScene.Build();
            ZORuvav.ClientBootScene.BuildLaunch();
        });
        SceneManager.LoadScene(Name);
    }
}
