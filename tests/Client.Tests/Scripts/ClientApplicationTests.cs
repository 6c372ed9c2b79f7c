/*
 * Starts the client application on the simulated engine and checks what start-up leaves behind:
 * the order of the log, the services, and the global log settings. Two tests call Boot, look at
 * the state right after creation, then let RunUntilStarted advance frames until a condition holds.
 * The build mode test makes the application by hand instead, because the mode must be set first.
 * Results are mostly read back from the captured log through Seen and Count.
 */
using Client.Tests.App;
using Engine;
using ZORuvav;

namespace Client.Tests.Scripts;

[Collection("Diagnostic")]
public sealed class ClientApplicationTests : AppFixture
{
    /// <summary>
    /// Entries are fragments, not whole messages: the thread id follows the first one in the real
    /// log, and a separate assertion checks it.
    /// </summary>
    private static readonly string[] s_creation =
    [
        "QXApplication Awake ID_MainThread:",
        "ClientApplication Awake",
        "SystemManager Awake",
    ];

    private static readonly string[] s_startUp =
    [
        "SystemManager Start",
        "ScriptGameSystem InitSystem",
        "SystemManager InitSystem",
        "SystemManager: Initialize Service",
        "Raw Resolution: ",
        "SystemManager: Initialize end",
        "initDownloadService",
        "Initialize InitSetting!",
        "initGameContext start",
        "initGameContext end",
        "Initialize ok!",
        "SystemManager StartGame Caching ready wait:.000",
    ];

    [Fact]
    public void Build_DevBuild_LogsTheStartUpInOrderAndStartsTheServices()
    {
        var application = Boot();

        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(s_creation, Seen(s_creation));
        Assert.Contains(EngineLog.Captured(), e => e.Message == "QXApplication Awake ID_MainThread:" + Environment.CurrentManagedThreadId);
        var system = Assert.IsType<ClientGameSystem>(SystemManager.getInstance());
        Assert.Same(system, application.getSystemManager());
        Assert.Equal("LoginStage", system.firstStage);

        // The start-up messages and the services checked below depend on frames being run, so
        // nothing after this line holds straight after Boot.
        Assert.True(RunUntilStarted(() => system.initialized));

        Assert.Equal(s_startUp, Seen(s_startUp));
        Assert.Equal(["ClientApplication Start", "QXApplication Start"], Seen("ClientApplication Start", "QXApplication Start"));
        Assert.Equal(1, Count($"Raw Resolution: {Screen.Width}x{Screen.Height}"));
        Assert.Same(system.SceneObject, Assert.IsType<EventManager>(Services.GetService<IEventService>()).SceneObject);
        Assert.Same(system.SceneObject, Assert.IsType<CustomTimeManager>(Services.GetService(typeof(CustomTimeManager))).SceneObject);
        Assert.Same(system.SceneObject, Assert.IsType<DownloadService>(Services.GetService<DownloadService>()).SceneObject);
        Assert.Same(application.SceneObject.GetComponent<GameContext>(), system.gameContext);
        Assert.Empty(Errors);
    }

    [Fact]
    public void EnterGame_BeforeStartUpEnds_WaitsForItThenNamesTheFirstStage()
    {
        Boot();
        var system = ClientGameSystem.Instance!;
        // The default is LoginStage, so finding Lobby in the log shows that the field's value was
        // used.
        system.firstStage = "Lobby";

        system.EnterGame();
        Assert.True(RunUntilStarted(() => Count("ScriptGameSystem EnterFirstStage firstStage:Lobby") > 0));

        Assert.True(system.initialized);
        Assert.Equal(
            ["SystemManager EnterGame", "Caching ready wait:", "ScriptGameSystem EnterFirstStage firstStage:Lobby"],
            Seen("SystemManager EnterGame", "Caching ready wait:", "ScriptGameSystem EnterFirstStage firstStage:Lobby"));
    }

    [Theory]
    [InlineData(Build.BuildMode.Dev, StackTraceMode.ScriptOnly, true)]
    [InlineData(Build.BuildMode.Test, StackTraceMode.ScriptOnly, true)]
    [InlineData(Build.BuildMode.Preview, StackTraceMode.None, true)]
    [InlineData(Build.BuildMode.Release, StackTraceMode.None, false)]
    public void Build_BuildMode_SetsStackTracesAndTheLogger(Build.BuildMode mode, StackTraceMode warnings, bool loggerOn)
    {
        BuildModeForTests.Set(mode);
        var reporter = new SceneObject("Reporter");
        var root = new SceneObject("App");
        // While the object is inactive the component's Awake is held back, so reporterNode is
        // already assigned when SetActive(true) lets it run.
        root.SetActive(false);
        root.AddComponent<ClientApplication>().reporterNode = reporter;
        root.SetActive(true);

        Assert.Equal(StackTraceMode.None, EngineLog.GetStackTraceMode(LogType.Log));
        Assert.Equal(warnings, EngineLog.GetStackTraceMode(LogType.Warning));
        Assert.Equal(StackTraceMode.ScriptOnly, EngineLog.GetStackTraceMode(LogType.Error));
        Assert.Equal(loggerOn, EngineLog.Enabled);
        Assert.Equal(loggerOn, reporter.ActiveSelf);

        // Drops the creation messages, so the count covers just the next five frames. With the
        // logger off nothing is captured and the count stays 0.
        EngineLog.ClearCaptured();
        Host.RunFrames(5);
        Assert.Equal(loggerOn, Count("SystemManager Start") == 1);
    }
}
