/*
 * Drives the stage runner frame by frame on the headless host and judges it from outside, by the
 * live "[Stage]" roots, the captured log and the calls StageMain records. A show request only
 * starts or queues work, so tests step frames, mostly through RunUntilShown, before they assert.
 * The nested types at the end supply what the packaged content does not: a transition that holds
 * the load back, a stage that throws and a stage whose panel path the test chooses. Static state
 * such as TableStage.Path and ObjectRegistor outlives a test, so the tests that depend on it set
 * it first.
 */
using System.Collections;
using Engine;
using Engine.UI;
using RORariduv;
using ZORuvav;

namespace Client.Tests.Stage;

/// <summary>
/// The captured log is process-wide, and sharing one xunit collection keeps these tests from
/// running in parallel with others that write to it.
/// </summary>
[Collection("Diagnostic")]
public sealed class StageRunnerTests : StageFixture
{
    [Fact]
    public void ShowScriptStage_LoginStage_BuildsTheStageWithItsPanelAndLogsInOrder()
    {
        System.ShowScriptStage("LoginStage", true);
        RunUntilShown("LoginStage");

        var stage = Assert.Single(StageRoots());
        Assert.Equal("[Stage]LoginStage", stage.Name);
        Assert.Equal(["UIList", "PopList", "StageScene"], Children(stage.Transform));
        var uiList = stage.Transform.Find("UIList")!;
        Assert.Equal(["[UIScreen] LoginPanel"], Children(uiList));
        Assert.Equal(["LoginPanel(Clone)"], Children(uiList.GetChild(0)));
        // Nothing may be left that stops the panel taking input: no CanvasGroup on the root and no
        // disabled raycaster, inactive children included.
        Assert.Null(stage.GetComponent<CanvasGroup>());
        Assert.True(stage.GetComponentsInChildren<GraphicRaycaster>(true).All(r => r.Enabled));
        // The array is both the argument of Seen and the expected result, so each marker has to
        // come back, in this order.
        string[] markers =
        [
            "SceneLoader OnSceneLoaded:loginstage mode:Single",
            "Scene load end!",
            "ScriptBaseStage BindScriptType LoginStage",
            "ScriptBaseStage ShowScreenPanel prefab/login.assetpk|LoginPanel",
            "UIPanel LoadAsset:",
            "UIPanel OnInit  cost time is ",
            "[Stage]LoginStage is shown",
        ];
        Assert.Equal(markers, Seen(markers));
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith("ms at:LoginPanel VisiableOnLoaded:True", StringComparison.Ordinal));
        // The script layer gets the transform before the name, once each.
        Assert.Equal(["SetMainTransform([Stage]LoginStage)", "SetStageName(LoginStage)"], StageMain.Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ShowScriptStage_LoginStage_ItsButtonTakesAPointerClick()
    {
        System.ShowScriptStage("LoginStage", true);
        RunUntilShown("LoginStage");
        var stage = (ScriptBaseStage)System.GetStage()!;
        var button = QXUIBehaviour.GetChildComponent<Button>(stage.ScreenPanel!.Transform, "LoginButton")!;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Layout must be settled before the corners are read, or the click could land where the
        // button no longer is.
        Canvas.ForceUpdateCanvases();
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their mean is the centre: (100, 40) and (300,
        // 80) give (200, 60).
        var centre = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);

        // Move, press and release each get a frame of their own, so the engine sees the pointer
        // over the button before the press, and the press before the release.
        Host.Input.MousePosition = centre;
        Host.Step();
        Host.Input.PressButton(0);
        Host.Step();
        Host.Input.ReleaseButton(0);
        Host.Step();

        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowStage_TwoInOneFrame_SecondFollowsTheFirstAndOneRootStays(bool loadScene)
    {
        // Both requests are made before any frame runs, so the second arrives while the first is
        // still pending.
        System.ShowScriptStage("LoginStage", loadScene);
        System.ShowScriptStage("MainSceneStage", loadScene);
        RunUntilShown("MainSceneStage");
        Host.Step();

        var stage = Assert.Single(StageRoots());
        Assert.Equal("[Stage]MainSceneStage", stage.Name);
        Assert.Equal(["[UIScreen] MainScene"], Children(stage.Transform.Find("UIList")!));
        // The earlier request is not dropped: LoginStage is shown and handed to the script layer
        // in full before MainSceneStage, and only then does its root go.
        Assert.Equal(["[Stage]LoginStage is shown", "[Stage]MainSceneStage is shown"], Seen("[Stage]LoginStage is shown", "[Stage]MainSceneStage is shown"));
        Assert.Equal(
            ["SetMainTransform([Stage]LoginStage)", "SetStageName(LoginStage)", "SetMainTransform([Stage]MainSceneStage)", "SetStageName(MainSceneStage)"],
            StageMain.Calls);
    }

    [Fact]
    public void ShowStage_TransitionNotPrepared_WaitsForItAndTellsItEveryStep()
    {
        var transition = new FakeTransition { Enable = true };
        Runner.Transition = transition;
        System.ShowScriptStage("LoginStage", true);
        // IsPrepared is still false during these ten frames, so the runner announces the INIT step
        // and waits there with no current stage.
        for (int i = 0; i < 10; i++)
        {
            Host.Step();
        }

        Assert.Null(System.GetStage());
        Assert.Equal([STAGE_STEP.STAGE_STEP_INIT], transition.Steps);

        transition.IsPrepared = true;
        RunUntilShown("LoginStage");

        // INIT is not announced again once the transition is ready; the load goes on from START.
        Assert.Equal(
            [STAGE_STEP.STAGE_STEP_INIT, STAGE_STEP.STAGE_STEP_START, STAGE_STEP.STAGE_STEP_LOAD_SCENE, STAGE_STEP.STAGE_STEP_LOAD_CONTENT, STAGE_STEP.STAGE_STEP_END],
            transition.Steps);
    }

    [Fact]
    public void PushAndPopStage_Misuse_WarnsAndChangesNothing()
    {
        // Both calls lack what they need: the stack is empty for the pop, and there is no current
        // stage to push.
        Runner.PopStage();
        Runner.PushStage();
        // A frame is run so that a load started by mistake would show up in the checks below.
        Host.Step();

        Assert.Equal([" pop stage error, stage stack empty. ", " can not push stage, current stage null...! "], Warnings.Select(Bare));
        Assert.False(Runner.IsLoading);
        Assert.Null(System.GetStage());
        Assert.Equal(0, Runner.SavedStageCount);
    }

    [Fact]
    public void PopStage_AfterPushAndASceneLoadingShow_ShowsTheSavedStageWithItsScene()
    {
        // Shown without its scene on purpose, so a scene load of "loginstage" seen later can only
        // come from the pop.
        System.ShowScriptStage("LoginStage", false);
        RunUntilShown("LoginStage");
        Runner.PushStage();
        System.ShowScriptStage("MainSceneStage", true);
        RunUntilShown("MainSceneStage");
        // The first show has already logged "[Stage]LoginStage is shown"; without this clearing,
        // that line would be counted with the pop's own.
        EngineLog.ClearCaptured();

        Runner.PopStage();
        RunUntilShown("LoginStage");

        Assert.Equal(0, Runner.SavedStageCount);
        // The show in between replaced the scene, and the pop therefore loads the saved stage's
        // scene although that stage was first shown without one.
        Assert.Equal(["SceneLoader OnSceneLoaded:loginstage mode:Single", "[Stage]LoginStage is shown"],
            Seen("SceneLoader OnSceneLoaded:loginstage mode:Single", "[Stage]LoginStage is shown"));
    }

    [Fact]
    public void ShowStage_SceneBundleMissing_LoggedAndLaterStagesStillShow()
    {
        System.ShowScriptStage("NoSuchStage", true);
        System.ShowScriptStage("LoginStage", true);
        RunUntilShown("LoginStage");

        Assert.Contains(Errors, e => e.Message.Contains("scene/nosuchstage", StringComparison.Ordinal));
        // A scene that cannot load costs only an error: the stage itself is still shown, and the
        // queue moves on to the next request.
        Assert.Equal(["[Stage]NoSuchStage is shown", "[Stage]LoginStage is shown"], Seen("[Stage]NoSuchStage is shown", "[Stage]LoginStage is shown"));
        Assert.Equal("[Stage]LoginStage", Assert.Single(StageRoots()).Name);
    }

    [Fact]
    public void ShowStage_LeavingAMarkedProviderStage_LeavesTheCommandRegistryBeforeTheNextLoad()
    {
        // The registry is static, so entries left by an earlier test are dropped first.
        ObjectRegistor.ResetForTests();
        SystemManager.showStage(typeof(ShopStage), "Shop", false, null);
        RunUntilShown("Shop");
        var shop = (ShopStage)System.GetStage()!;
        // The mark on ShopStage has entered it in the registry under its type name by the time it
        // is shown.
        Assert.Same(shop, ObjectRegistor.CmdObjsResistor!.GetInstance<ICammandProvider>(nameof(ShopStage)));
        bool? registeredAtNextLoad = null;
        // The callback is set after Shop is shown, so its first call belongs to the LoginStage
        // load, and ??= keeps that first answer. Exists comes first so that registerState is not
        // read from a destroyed stage.
        Runner.StageBegunLoadCallback = (_, _) => registeredAtNextLoad ??= shop.Exists() && shop.registerState;

        System.ShowScriptStage("LoginStage", false);
        RunUntilShown("LoginStage");

        // Assert.False also fails on null, so this proves that the callback ran as well as that
        // the shop had left by then.
        Assert.False(registeredAtNextLoad);
        Assert.Null(ObjectRegistor.CmdObjsResistor.GetInstance<ICammandProvider>(nameof(ShopStage)));
    }

    [Fact]
    public void ShowStage_NameOutsideTheTable_ShownWithoutScreenPanel()
    {
        System.ShowScriptStage("Elsewhere", false);
        RunUntilShown("Elsewhere");

        var stage = Assert.Single(StageRoots());
        // A name with no table entry still gets its roots and its script binding, but no panel is
        // put under UIList.
        Assert.Empty(Children(stage.Transform.Find("UIList")!));
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith("ScriptBaseStage BindScriptType Elsewhere", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowStage_StageCodeThrows_LoadEndsWithErrorAndTheNextStageShows()
    {
        // The throw comes from inside the running load, so this checks that the runner ends that
        // load and still takes the request queued behind it.
        SystemManager.showStage(typeof(ThrowingStage), "Broken", false, null);
        System.ShowScriptStage("LoginStage", false);
        RunUntilShown("LoginStage");

        Assert.Contains(Errors, e => e.Message.Contains("StageRunner load of stage Broken failed:", StringComparison.Ordinal)
            && e.Message.Contains("stage code failed", StringComparison.Ordinal));
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message.EndsWith("[Stage]Broken is shown", StringComparison.Ordinal));
        // The root of the broken stage may still be there, so only roots without a ThrowingStage
        // are counted.
        Assert.Equal("[Stage]LoginStage", Assert.Single(StageRoots(), r => r.GetComponent<ThrowingStage>() is null).Name);
    }

    /// <summary>
    /// A panel path is a bundle and a panel name joined by a bar. The first case names a panel that
    /// does not load from the bundle, the second has no bar and so no panel name.
    /// </summary>
    [Theory]
    [InlineData("prefab/login.assetpk|NoSuchPanel", "did not load")]
    [InlineData("prefab/login.assetpk", "no panel path")]
    public void BuildUI_ScreenPanelThatCannotLoad_EndsWithErrorAndTheStageShows(string path, string error)
    {
        // Must be set before the show, because BindScriptType reads it while the stage loads.
        TableStage.Path = path;
        SystemManager.showStage(typeof(TableStage), "Odd", false, null);
        RunUntilShown("Odd");

        Assert.Contains(Errors, e => e.Message.Contains(error, StringComparison.Ordinal));
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith("[Stage]Odd is shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// A plain stage asks for the unload 60 to 63 frames after it is shown. For a script stage the
    /// range -1 to -1 accepts only "no request seen".
    /// </summary>
    [Theory]
    [InlineData(false, 60, 63)]
    [InlineData(true, -1, -1)]
    public void ShowStage_UnloadDelay_UnloadRequestedAfterTheDelayOrNever(bool scriptStage, int earliest, int latest)
    {
        SystemManager.showStage(scriptStage ? typeof(ScriptBaseStage) : typeof(PlainStage), "Plain", false, null);
        RunUntilShown("Plain");
        var assets = Services.GetAssetService()!;

        // Stays -1 if no unload is requested. The loop watches 90 frames, well past the latest
        // accepted frame, and stops at the first request.
        int requestedAt = -1;
        for (int frame = 1; frame <= 90 && requestedAt < 0; frame++)
        {
            Host.Step();
            if (assets.AssetUnloading)
            {
                requestedAt = frame;
            }
        }

        Assert.InRange(requestedAt, earliest, latest);
    }

    [Fact]
    public void Initialize_RootsMissing_RebuiltFromTheTemplate()
    {
        // The object starts with no children and no canvas, so the roots checked below can only
        // come from Initialize.
        var stage = new SceneObject("[Stage]Bare").AddComponent<TableStage>();

        stage.Initialize();

        Assert.Equal(["UIList", "PopList", "StageScene"], Children(stage.Transform));
        // The panel manager must be bound to the rebuilt UIList, or panels would have no parent in
        // this stage.
        Assert.Same(stage.Transform.Find("UIList"), stage.PanelMgr.UIRoot);
        Assert.NotNull(stage.Transform.Find("UIList")!.SceneObject.GetComponent<Canvas>());
    }

    [Fact]
    public void StageRunner_Started_RegisteredWithItsTemplate()
    {
        var template = Runner.CreateStageObject();

        Assert.NotNull(template);
        Assert.Equal(["UIList", "PopList", "StageScene"], Children(template!.Transform));
        Assert.IsType<SceneLoader>(Services.GetService<ISceneLoad>());
        Assert.True(Engine.Serialization.TypeRegistry.IsRegistered(typeof(BattleWorldObject).FullName!));
    }

    /// <summary>
    /// Names of the direct children in sibling order, so comparisons with it check the order too.
    /// </summary>
    private static string[] Children(Transform t) => [.. Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name)];

    /// <summary>
    /// Cuts the log prefix up to and including "]: ", so "[x]: text" gives "text". The line must
    /// contain that marker: without it IndexOf gives -1 and the cut starts at index 2.
    /// </summary>
    private static string Bare(string line) => line[(line.IndexOf("]: ", StringComparison.Ordinal) + 3)..];

    /// <summary>
    /// Records the steps it is told and becomes prepared only when the test says so, which lets a
    /// test hold the runner at its first step.
    /// </summary>
    private sealed class FakeTransition : ITransition
    {
        public event Action<STAGE_STEP>? EventRaise;

        public List<STAGE_STEP> Steps { get; } = [];

        public bool IsPrepared { get; set; }

        public bool Loaded { get; set; }

        public bool Enable { get; set; }

        public string txtContent { get; set; } = string.Empty;

        public bool OnlyNeedRealyTime { get; set; }

        public float ShowAnimTime => 0f;

        public IEnumerator Initialize()
        {
            // Ends the coroutine on its first advance, so initialising takes no waiting.
            yield break;
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void NotifyStageStep(STAGE_STEP step)
        {
            Steps.Add(step);
            EventRaise?.Invoke(step);
        }
    }

    /// <summary>
    /// Adds nothing to BaseStage, so it shows the base unload behaviour that ScriptBaseStage is
    /// compared with.
    /// </summary>
    private sealed class PlainStage : BaseStage
    {
    }

    /// <summary>
    /// The attribute and the ICammandProvider interface together make this stage one that the
    /// command registry holds while it is shown.
    /// </summary>
    [ObjectRegist]
    private sealed class ShopStage : BaseStage, ICammandProvider
    {
    }

    private sealed class ThrowingStage : BaseStage
    {
        public override IEnumerator buildUI()
        {
            // The coroutine starts normally and fails only when it is resumed, in the middle of
            // the load.
            yield return null;
            throw new InvalidOperationException("stage code failed");
        }
    }

    private sealed class TableStage : ScriptBaseStage
    {
        public static string Path { get; set; } = string.Empty;

        public override void BindScriptType(string type)
        {
            // The entry is written before the base method runs, under the stage name, so for "Odd"
            // the base finds the path the test chose.
            _dicScene[type] = Path;
            base.BindScriptType(type);
        }
    }
}
