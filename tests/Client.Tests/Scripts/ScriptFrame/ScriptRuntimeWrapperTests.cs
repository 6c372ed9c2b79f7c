/*
 * Checks how ScriptRuntimeWrapper and ScriptCallBridge pass calls on to a module's "Main" type.
 * Tests set that type with SetMainType, from a freshly loaded module or from BareMain, and then
 * trigger stage, debug, pause and EnterGame calls. The module's "Main" notes what it received in a
 * static Calls list and BareMain does so in Seen; the tests compare these lists in exact order.
 * The constructor clears the singletons and BareMain's list first, since they outlive a test.
 */
using System.Reflection;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

/// <summary>The script bridge without a launcher road: what reaches "Main" before and after the hand-over.</summary>
[Collection("Diagnostic")]
public sealed class ScriptRuntimeWrapperTests : EngineFixture
{
    /// <summary>
    /// The bytes are shared but each test loads them again. The exact comparisons rely on each load
    /// giving a "Main" with its own empty Calls list.
    /// </summary>
    private static readonly byte[] s_module = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "zmhotfix.dll"));

    public ScriptRuntimeWrapperTests()
    {
        // The bridge and the launcher are process-wide singletons: each test starts without them.
        // (Asking for one that is gone makes a fresh one, which goes too.)
        EngineObject.DestroyImmediate(ScriptRuntimeWrapper.instance.SceneObject);
        EngineObject.DestroyImmediate(GameLanch.instance.SceneObject);

        // BareMain is compiled into the test assembly, so its list would otherwise carry over from
        // an earlier test.
        BareMain.Seen.Clear();
        GameLanch.ResetForTests();
        SplashBehaviour.ResetForTests();
    }

    private static ScriptRuntimeWrapper Wrapper => ScriptRuntimeWrapper.instance;

    /// <summary>
    /// Read by reflection because the type comes from an assembly loaded at run time.
    /// </summary>
    private static IReadOnlyList<string> Calls(Type main) =>
        (IReadOnlyList<string>)main.GetProperty("Calls", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    [Fact]
    public void Calls_NoModuleLoaded_DoNothing()
    {
        ScriptCallBridge.callfunc("A", "b", "c", "d");
        ScriptCallBridge.callSceneObject("A", "b", null, "c", "d");
        Wrapper.setMainDebugOpen(true);
        Wrapper.SetStageName("Login");
        Host.NotifyPause(true);
        Host.Step();

        Assert.Null(Wrapper.GetMainType());
        Assert.False(Wrapper.isGameStart);
    }

    [Fact]
    public void ModuleLoadedBeforeHandOver_StageAndDebugReachMain_OthersWait()
    {
        Type main = ModuleLoader.Load(s_module).GetType("Main")!;
        Wrapper.SetMainType(main);
        var stage = new SceneObject("Stage");

        Wrapper.SetMainTransform(stage.Transform);
        Wrapper.SetStageName("LoginStage");
        Wrapper.setMainDebugOpen(true);
        // Without EnterGame this call and the focus change below are held back from "Main", so
        // neither appears in the expected list.
        ScriptCallBridge.callfunc("A", "b", "c", "d");
        Host.NotifyFocus(false);
        Host.Step();

        Assert.Equal(["SetMainTransform(Stage)", "SetStageName(LoginStage)"], Calls(main));
        // The debug switch sets a static field and is not a call, so it is checked apart from the
        // list.
        Assert.True((bool)main.GetField("debug_open")!.GetValue(null)!);
        Assert.Same(stage.Transform, Wrapper.GetMainTransform());
    }

    [Fact]
    public void EnterGame_LoginPanelHeld_HandedOverAfterTheThreeCalls()
    {
        Type main = ModuleLoader.Load(s_module).GetType("Main")!;
        var launcher = new SceneObject("Launcher").AddComponent<GameLanch>();
        launcher.loginPanelObj = new SceneObject("LoginPanel");
        Wrapper.SetMainType(main);

        Wrapper.EnterGame();
        // The second call must do nothing: the hand-over entries appear once in the expected list.
        Wrapper.EnterGame();
        ScriptCallBridge.callfunc("A", "b", "c", "d");

        Assert.Equal(["SetMainBehaviour(GameLanch)", "Init(1.0.0)", "AddComponent(Launcher)", "callobj(LoginPanelBehaviour,,LoginPanel,,)", "callfunc(A,b,c,d)"], Calls(main));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnterGame_StageAlreadyShown_ModuleToldItOnceAndTheLoginPanelReadsIt(bool moduleLoadedAfterTheStage)
    {
        Type main = ModuleLoader.Load(s_module).GetType("Main")!;
        var launcher = new SceneObject("Launcher").AddComponent<GameLanch>();
        var panel = new SceneObject("LoginPanel");
        var status = new SceneObject("Status");
        // The text sits under the login panel, where the module's panel behaviour is expected to
        // find it and write the status line checked at the end.
        status.Transform.SetParent(panel.Transform, false);
        var text = status.AddComponent<Text>();
        launcher.loginPanelObj = panel;
        var stage = new SceneObject("[Stage]LoginStage");
        // In the false row the module is known before the stage and hears of it directly. In the
        // true row the bridge has to remember the stage and tell the module when its type is set.
        if (!moduleLoadedAfterTheStage)
        {
            Wrapper.SetMainType(main);
        }

        // As the stage runner tells the bridge once a stage is shown.
        Wrapper.SetMainTransform(stage.Transform);
        Wrapper.SetStageName("LoginStage");
        // For the false row this sets the same type again, which must not repeat the two stage
        // calls.
        Wrapper.SetMainType(main);
        Wrapper.EnterGame();

        Assert.Equal(
            ["SetMainTransform([Stage]LoginStage)", "SetStageName(LoginStage)", "SetMainBehaviour(GameLanch)", "Init(1.0.0)", "AddComponent(Launcher)", "callobj(LoginPanelBehaviour,,LoginPanel,,)"],
            Calls(main));
        Assert.StartsWith("Script layer: module 1.0.0 on stage LoginStage", text.TextValue, StringComparison.Ordinal);
    }

    [Fact]
    public void EnterGame_MainWithoutUpdateAndOptionalMembers_CompletesAndLogsMissingOnce()
    {
        // BareMain has no Update, so mainUpdate stays null and the frames below must run without
        // it.
        Wrapper.SetMainType(typeof(BareMain));
        new SceneObject("Launcher").AddComponent<GameLanch>();

        Wrapper.EnterGame();
        Host.RunFrames(3);
        // Two pause changes both look for the missing OnApplicationPause, yet one log line is
        // expected.
        Host.NotifyPause(true);
        Host.NotifyPause(false);
        Host.Step();

        Assert.Equal(["SetMainBehaviour", "Init", "AddComponent"], BareMain.Seen);
        Assert.Null(Wrapper.mainUpdate);
        Assert.Single(Console("Main has no member OnApplicationPause"));
    }

    [Fact]
    public void EnterGame_HandOverMemberMissing_Throws()
    {
        // string has none of the hand-over methods. Unlike the optional members, their absence
        // must stop EnterGame with an exception.
        Wrapper.SetMainType(typeof(string));
        new SceneObject("Launcher").AddComponent<GameLanch>();

        Assert.Throws<MissingMethodException>(Wrapper.EnterGame);
    }

    /// <summary>
    /// Holds just the three methods the hand-over requires. Its Init takes no argument, while the
    /// module's own records a version.
    /// </summary>
    public static class BareMain
    {
        public static List<string> Seen { get; } = [];

        public static void SetMainBehaviour(Component behaviour) => Seen.Add("SetMainBehaviour");

        public static void Init() => Seen.Add("Init");

        public static void AddComponent(SceneObject sceneObject) => Seen.Add("AddComponent");
    }
}
