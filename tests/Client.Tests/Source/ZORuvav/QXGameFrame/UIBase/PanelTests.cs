/*
 * Checks how panels load, hide, switch effects and bind their properties, mostly with the packaged
 * login panel. A test gets a manager over a fresh canvas from Manager, or passes its own holder to
 * PanelManager.ShowPanel. The panel component is returned at once while its template arrives on
 * later frames, so tests step the host until PanelGO or Loaded is set. The last tests need no
 * bundle and try the name search, property binding and type matching of QXUIBehaviour on small
 * hand-built hierarchies.
 */
using System.Collections;
using Client.Tests.Stage;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.UIBase;

[Collection("Diagnostic")]
public sealed class PanelTests : StageFixture
{
    private const string LoginBundle = "prefab/login.assetpk";

    /// <summary>
    /// Only the bundle path is lower-cased: "Prefab/Login.AssetPK" becomes "prefab/login.assetpk"
    /// while "LoginPanel" keeps its capitals. A null script name stays null and an empty one stays
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("Prefab/Login.AssetPK", "LoginPanel", null, "prefab/login.assetpk", "LoginPanel")]
    [InlineData("prefab/scene.assetpk", "MainScene", "", "prefab/scene.assetpk", "MainScene")]
    public void PanelDescriptor_Path_LowerCasedNameKept(string path, string name, string? script, string expectedPath, string expectedName)
    {
        var d = new PanelDescriptor(path, name, script);

        Assert.Equal((expectedPath, expectedName, script), (d.Path, d.Name, d.ScriptName));
    }

    [Fact]
    public void ShowScreenPanel_Twice_FirstDestroyedSecondIsFirstChild()
    {
        var manager = Manager(out var root);
        // A child that is there beforehand makes the position check count: the screen panel has to
        // be placed in front of it.
        var other = new SceneObject("Other");
        other.Transform.SetParent(root, false);

        var first = manager.ShowScreenPanel<UIScreen>(new PanelDescriptor(LoginBundle, "LoginPanel", null))!;
        // No frame runs between the two calls, so the first panel is replaced while it is still
        // loading.
        var second = manager.ShowScreenPanel<UIScreen>(new PanelDescriptor(LoginBundle, "LoginPanel", null))!;
        Assert.True(RunUntilStarted(() => second.Loaded));

        Assert.False(first.Exists());
        Assert.Same(second, manager.ScreenPanel);
        Assert.Same(second.Transform, root.GetChild(0));
        // The two children are "Other" and the second panel; the first must be gone from the root
        // as well.
        Assert.Equal(2, root.ChildCount);
        Assert.Equal("[UIScreen] LoginPanel", second.SceneObject.Name);
    }

    [Fact]
    public void LoadPanel_HiddenBeforeTheTemplateArrives_EndsHiddenAndLoaded()
    {
        var panel = Manager(out _).AddPanel<UIScreen>(new PanelDescriptor(LoginBundle, "LoginPanel", null), null)!;
        // No frame has run yet, so the hide has to be remembered until the template is there.
        panel.Hide();

        Assert.True(RunUntilStarted(() => panel.Loaded));
        Host.Step();

        Assert.False(panel.VisiableOnLoaded);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Only the panel's outer object is off. The template below it stays active, so a later
        // Show has just the one object to switch.
        Assert.True(panel.PanelGO!.ActiveSelf);
        Assert.Contains(EngineLog.Captured(), e => e.Message.EndsWith("ms at:LoginPanel VisiableOnLoaded:False", StringComparison.Ordinal));
    }

    [Fact]
    public void Initing_PanelHiddenWhileItInitialises_StillFinishesAndShowAgainWorks()
    {
        var panel = Manager(out _).AddPanel<SlowPanel>(new PanelDescriptor(LoginBundle, "LoginPanel", null), null)!;
        // Waits only until the template exists, which is before SlowPanel has finished its
        // coroutines.
        Assert.True(RunUntilStarted(() => panel.PanelGO is not null));

        panel.Hide();
        Assert.True(RunUntilStarted(() => panel.Loaded));
        panel.Show();

        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // Two steps come from OnLoaded and one from OnInit. Fewer would mean the hide stopped the
        // initialising, more that Show ran it again.
        Assert.Equal(3, panel.InitSteps);
    }

    [Fact]
    public void LoadPanel_LoginPanelBeforeTheScriptLayerIsEntered_HeldByTheLauncher()
    {
        var launcherObject = new SceneObject("Launcher");
        // The launcher sits on an inactive object, as the test needs it only to hold the login
        // panel.
        launcherObject.SetActive(false);
        var previous = GameLanch.Instance;
        GameLanch.Instance = launcherObject.AddComponent<GameLanch>();
        try
        {
            var panel = Manager(out _).AddPanel<UIScreen>(new PanelDescriptor(LoginBundle, "LoginPanel", string.Empty), null)!;
            Assert.True(RunUntilStarted(() => panel.Loaded));

            Assert.NotNull(panel.PanelGO);
            Assert.Same(panel.PanelGO, GameLanch.Instance.loginPanelObj);
        }
        finally
        {
            // Instance is static, so it is put back even when an assertion fails, or later tests
            // would see this launcher.
            GameLanch.Instance = previous;
        }
    }

    [Fact]
    public void LoadPanel_TemplateMissing_ErrorCallbackAndNotLoaded()
    {
        int errors = 0;
        int loaded = 0;
        var holder = new SceneObject("Holder");
        var panel = PanelManager.ShowPanel<UIScreen>(new PanelDescriptor(LoginBundle, "NoSuchPanel", null), holder, (_, _) => loaded++, () => errors++)!;

        Assert.True(RunUntilStarted(() => errors > 0));
        // Five more frames give a late loaded callback or a second error callback the chance to
        // show up in the counts.
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
        }

        Assert.Equal((1, 0), (errors, loaded));
        Assert.False(panel.Loaded);
        // The failed load must leave the caller's holder under its own name.
        Assert.Equal("Holder", holder.Name);
    }

    [Fact]
    public void LoadPanel_MarkedProperties_BoundToTheTemplatesChildren()
    {
        var panel = Manager(out _).AddPanel<BoundPanel>(new PanelDescriptor(LoginBundle, "LoginPanel", null), null)!;
        Assert.True(RunUntilStarted(() => panel.Loaded));

        Assert.Equal("Status", panel.Status!.SceneObject.Name);
        Assert.StartsWith("Script layer", panel.Status.TextValue, StringComparison.Ordinal);
        // The property's type decides what is bound: a SceneObject property gets the child itself,
        // a Text property the component on it.
        Assert.Equal("LoginButton", panel.Button!.Name);
        Assert.Equal("Label", panel.Label!.SceneObject.Name);
        // No Button is bound from "Heading", so Missing ends null, while NotFound keeps its
        // initial value because no child is bound to it.
        Assert.Null(panel.Missing);
        Assert.Equal("kept", panel.NotFound);
    }

    [Fact]
    public void PanelEffects_TaggedInsideAndOutside_InsideOffOutsideOnlyRecordedBothBackOnShow()
    {
        var panel = Manager(out _).AddPanel<UIScreen>(new PanelDescriptor(LoginBundle, "LoginPanel", null), null)!;
        Assert.True(RunUntilStarted(() => panel.Loaded));
        var inside = new SceneObject("Glow") { Tag = UIPanel.EFFECT_HIDE_TAG };
        inside.Transform.SetParent(panel.PanelGO!.Transform, false);
        // Carries the same tag but has no parent, so it lies outside the panel's hierarchy.
        var outside = new SceneObject("Spark") { Tag = UIPanel.EFFECT_HIDE_TAG };

        panel.HidePanelEffect();
        // Hiding the effects switches off the inside object only; the outside one is merely noted.
        Assert.Equal((false, true), (inside.ActiveSelf, outside.ActiveSelf));
        // Switched off by hand, so that finding it on again proves ShowPanelEffect brings back the
        // noted object too.
        outside.SetActive(false);
        panel.ShowPanelEffect();
        Assert.Equal((true, true), (inside.ActiveSelf, outside.ActiveSelf));

        // Hide and Show must treat the outside effect in the same way as the two effect calls
        // above.
        panel.Hide();
        Assert.Equal((false, true), (panel.SceneObject.ActiveSelf, outside.ActiveSelf));
        outside.SetActive(false);
        panel.Show();
        Assert.Equal((true, true), (panel.SceneObject.ActiveSelf, outside.ActiveSelf));
    }

    [Fact]
    public void Hide_WithoutView_LogsTheError()
    {
        // The component is added directly, with no load, so there is no template object to hide.
        var panel = new SceneObject("Lonely").AddComponent<UIScreen>();

        panel.Hide();

        Assert.Contains(Errors, e => e.Message.EndsWith("UIPanel Lonely Hide _PanelGO is null", StringComparison.Ordinal));
    }

    [Fact]
    public void FindTransform_NestedAndPathNames_DirectChildFirstThenDepthFirst()
    {
        var root = new SceneObject("Root").Transform;
        // The tree is Root with children A and Target, and A with children Inner, which holds
        // another Target, and an inactive B.
        var a = Child(root, "A");
        var deep = Child(Child(a, "Inner"), "Target");
        var direct = Child(root, "Target");
        Child(a, "B").SceneObject.SetActive(false);

        // A depth-first walk alone would meet the Target under A/Inner first, so this shows that
        // direct children are tried before any descent.
        Assert.Same(direct, QXUIBehaviour.FindTransform(root, "Target"));
        Assert.Same(deep, QXUIBehaviour.FindTransform(a, "Target"));
        Assert.Same(deep, QXUIBehaviour.FindTransform(root, "A/Inner/Target"));
        // Inactive children are found as well.
        Assert.NotNull(QXUIBehaviour.FindTransform(root, "B"));
        // The starting transform is not matched against the name; only what lies below it is.
        Assert.Null(QXUIBehaviour.FindTransform(root, "Root"));
    }

    [Fact]
    public void InitObjectProperty_PlainObject_BindsItsMarkedPropertiesByHierarchySearch()
    {
        var root = new SceneObject("Layout");
        var target = Child(Child(root.Transform, "Frame"), "Close");
        // The layout is no component, so the hierarchy to search has to be passed in. Both
        // properties name "Close", which lies one level down under "Frame".
        var layout = new PlainLayout();

        QXUIBehaviour.InitObjectProperty(layout, root);

        Assert.Same(target.SceneObject, layout.Close);
        Assert.Same(target, layout.CloseTransform);
    }

    /// <summary>
    /// The type's own full name matches, with "+" before a nested type, and so does its base
    /// UIPanel. System.Object is refused although everything derives from it, and UIScreen is no
    /// base of BoundPanel.
    /// </summary>
    [Theory]
    [InlineData("Client.Tests.UIBase.PanelTests+BoundPanel", true)]
    [InlineData("ZORuvav.UIPanel", true)]
    [InlineData("System.Object", false)]
    [InlineData("ZORuvav.UIScreen", false)]
    public void IsSameModel_TypeOrBase_MatchesButNeverTheRootType(string name, bool expected) =>
        Assert.Equal(expected, QXUIBehaviour.IsSameModel(name, typeof(BoundPanel)));

    private static PanelManager Manager(out Transform root)
    {
        var canvas = new SceneObject("UIList");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // Read after the RectTransform is added, so that callers get the transform the finished
        // canvas object has.
        root = canvas.Transform;
        var manager = new PanelManager();
        manager.Initialize(root);
        return manager;
    }

    /// <summary>
    /// Returns the new child, so calls can be nested to build a path: Child(Child(a, "Inner"),
    /// "Target") makes Inner/Target under a.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        return so.Transform;
    }

    private sealed class BoundPanel : UIPanel
    {
        [UIObject("Status")]
        public Text? Status { get; set; }

        [UIObject("LoginButton")]
        public SceneObject? Button { get; set; }

        /// <summary>
        /// Private and named by a path, so it covers binding of non-public properties and of nested
        /// children; Label makes the result readable.
        /// </summary>
        [UIObject("LoginButton/Label")]
        private Text? LabelText { get; set; }

        [UIObject("Heading")]
        public Button? Missing { get; set; } = null;

        [UIObject("NoSuchChild")]
        public string NotFound { get; set; } = "kept";

        public Text? Label => LabelText;
    }

    private sealed class PlainLayout
    {
        [UIObject("Close")]
        public SceneObject? Close { get; set; }

        [UIObject("Close")]
        public Transform? CloseTransform { get; set; }
    }

    /// <summary>
    /// Spreads its initialising over several frames, which gives a test time to hide the panel in
    /// between. InitSteps ends at 3 when both coroutines run through once.
    /// </summary>
    private sealed class SlowPanel : UIPanel
    {
        public int InitSteps { get; private set; }

        protected override IEnumerator OnLoaded()
        {
            InitSteps++;
            yield return null;
            yield return null;
            InitSteps++;
        }

        protected override IEnumerator OnInit()
        {
            InitSteps++;
            yield return null;
        }
    }
}
