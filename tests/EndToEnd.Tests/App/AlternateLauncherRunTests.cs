/*
 * Runs the application in-process from a modified boot scene and checks that the launcher
 * component gives way to the application component. The test swaps the component in the scene
 * text, and Boot registers a builder for that text, starts the client and adds a Driver object.
 * The Driver polls each frame until the login stage is shown, stores its findings in static
 * properties and quits, after which AppMain.Run returns and the test reads them. The base class
 * supplies the working folder and endpoints file.
 */
using System.Text;
using DevServer;
using Engine;
using Engine.Scenes;
using Engine.Serialization;
using global::App;
using RORariduv;
using ZORuvav;

namespace EndToEnd.Tests.App;

/// <summary>
/// The executable, headless, on a copy of the boot scene whose application object carries the alternate
/// launcher instead of the application component; nothing is stored, so the packaged template is taken.
/// </summary>
[Collection("Engine")]
public sealed class AlternateLauncherRunTests : OfflineRun
{
    private const string SceneName = "BootWithAlternateLauncher";

    public AlternateLauncherRunTests()
        : base("alt-launcher-")
    {
        // The flags are static and outlive a run, so a stale Done would make the Driver return on
        // every frame.
        Driver.Reset();
    }

    [Fact]
    public void Run_NoStoredModule_TemplateAddsTheApplicationWhichReachesTheLoginStage()
    {
        string dump = Path.Combine(Dir, "scene.json");
        string boot = File.ReadAllText(Path.Combine(RepoPaths.FindRepoRoot()!, "content", "Scenes", "Boot.scene.json"));
        const string ApplicationJson = "{ \"type\": \"ZORuvav.ClientApplication\", \"fields\": { \"firstStage\": \"LoginStage\", \"profiler\": { \"ref\": 9000 } } }";
        // Replace returns the text unchanged when nothing matches, and the run would then test the
        // ordinary boot scene. This check makes an edited scene file fail here instead.
        Assert.Contains(ApplicationJson, boot, StringComparison.Ordinal);
        string scene = boot.Replace(ApplicationJson, "{ \"type\": \"ZORuvav.GameLancher\" }", StringComparison.Ordinal);

        // The frame count is only an upper limit; the Driver normally ends the run much earlier.
        // If it never does, Done stays false and the first assertion says so.
        int code = AppMain.Run(
            ["--headless", "--frames", "2000000", "--data-dir", Path.Combine(Dir, "data"), "--endpoints", EndpointsFile, "--dump-scene", dump],
            new StringWriter(), new StringWriter(), () => Boot(scene));

        Assert.True(Driver.Done, "the login stage was not reached");
        Assert.Equal(0, code);
        Assert.True(Driver.ApplicationAdded, "the application object has no ClientApplication");
        Assert.False(Driver.LauncherLeft, "the alternate launcher stayed");
        Assert.Contains(EngineLog.Captured(), e => e.Message == "Assembly file not exist");
        Assert.True(File.Exists(GameEnvironment.StoragePath + GameLancher.LogFileName), "no launcher log under " + GameEnvironment.StoragePath);
        // Guards against the run writing to a storage folder outside the test's own directory.
        Assert.StartsWith(Path.GetFullPath(Path.Combine(Dir, "data")), Path.GetFullPath(GameEnvironment.StoragePath), StringComparison.Ordinal);

        var roots = DumpRootNames(dump);
        Assert.Contains("[Stage]LoginStage", roots);
    }

    private static void Boot(string sceneText)
    {
        // The builder runs when the scene is loaded, not here, so it must be registered before
        // ClientBoot.Start asks for the name.
        SceneManager.RegisterSceneBuilder(SceneName, scene =>
        {
            byte[] data = Encoding.UTF8.GetBytes(sceneText);
            var roots = TreeReader.ReadScene(SceneName, new AssetDecodeContext(ResourcesAssetSource.Instance, SceneName, SceneFileSource.SceneTypeName, data));
            foreach (var root in roots)
            {
                SceneManager.MoveRootToScene(root, scene);
            }

            // A second loop, so that no root is refreshed while a later one is still outside the
            // scene.
            foreach (var root in roots)
            {
                root.RefreshActive();
            }
        });
        ClientBoot.Start(SceneName);
        var driver = new SceneObject("stage-driver");
        // Without this, a scene load would destroy the object that has to end the run.
        SceneObject.KeepAcrossSceneLoads(driver);
        driver.AddComponent<Driver>();
    }

    /// <summary>Ends the run once the login stage is shown, noting what the application object carries.</summary>
    private sealed class Driver : Component
    {
        public static bool Done { get; private set; }

        public static bool ApplicationAdded { get; private set; }

        public static bool LauncherLeft { get; private set; }

        public static void Reset()
        {
            Done = false;
            ApplicationAdded = false;
            LauncherLeft = false;
        }

        protected override void OnFrame()
        {
            var runner = Services.GetService<IStageRunner>() as StageRunner;
            // Any state short of a fully loaded login stage waits for the next frame, including
            // services that do not exist yet. Done also blocks a second pass if frames follow the
            // quit request.
            if (Done || runner is null || runner.IsLoading || SystemManager.getInstance()?.GetStage() is not ScriptBaseStage { stageName: "LoginStage" })
            {
                return;
            }

            // Single throws unless exactly one context exists, so the component counts refer to
            // one definite object.
            var app = SceneObject.FindObjectsOfType<GameContext>().Single().SceneObject;
            ApplicationAdded = app.GetComponents<ClientApplication>().Length == 1;
            LauncherLeft = app.GetComponents<GameLancher>().Length != 0;
            Done = true;
            Application.Quit(0);
        }
    }
}
