using Engine.Scenes;
using Engine.Serialization;

namespace App;

/// <summary>The first scene the executable loads: content/Scenes/Boot.scene.json (application, splash, launcher).</summary>
internal static class BootScene
{
    /// <summary>The boot scene among the built-in scenes.</summary>
    public const string Path = "Scenes/Boot";

    /// <summary>Starts a run of the client and loads the boot scene as the only scene. Main thread, after the frame loop is made.</summary>
    public static void Build()
    {
        ZORuvav.ClientProcess.BeginRun();
        // The scene names the system's components; they must be known before it is read.
        TypeRegistry.RegisterAssembly(typeof(ZORuvav.ClientApplication).Assembly);
        SceneManager.LoadScene(Path);
    }
}
