using Engine.Scenes;
using Engine.Serialization;

namespace ZORuvav;

/// <summary>
/// The start of a run of the client, the same for the executable and the tests: the run's configuration, the
/// client's component types, then the boot scene (content/Scenes/Boot.scene.json: the application object with
/// its game context and interface roots, the splash with its logo, the launcher, the ad wrapper).
/// </summary>
public static class ClientBoot
{
    /// <summary>The boot scene among the built-in scenes.</summary>
    public const string ScenePath = "Scenes/Boot";

    /// <summary>Stage-type name of the first stage.</summary>
    public const string FirstStage = "LoginStage";

    /// <summary>
    /// Begins the run and loads <paramref name="scene"/> (default the boot scene) as the only scene. Main
    /// thread, after the frame loop is made.
    /// </summary>
    public static void Start(string scene = ScenePath)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ClientProcess.BeginRun();

        // The scene names the system's components; they must be known before it is read. Registered here
        // only: later scenes and bundle templates of the run find them too.
        TypeRegistry.RegisterAssembly(typeof(ClientBoot).Assembly);
        SceneManager.LoadScene(scene);
    }
}
