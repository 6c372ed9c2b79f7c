/*
 * Tests the scene profiler, which lists scene objects as rows that expand into child rows and
 * carry small diagnostic widgets. Widget templates live under one BuiltinItems provider,
 * registered in the constructor after the static state is reset. A test first adds its template
 * with Widget and its scene objects, then calls Tree, which builds the row template and runs the
 * first frame. After one more frame the test takes the row's own copy of the widget and works with
 * that, not with the template.
 */
using System.Globalization;
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav.Extensions.GameDebug;

namespace Client.Tests.GameDebug;

/// <summary>The scene profiler tree: rows, expanding, and the row widgets.</summary>
public sealed class ProfilerTreeTests : EngineFixture
{
    private readonly BuiltinItems _provider;

    public ProfilerTreeTests()
    {
        ProfilerSceneTree.ResetForRun();
        ProfilerScenePanel.ResetForRun();
        var store = new SceneObject("Widgets");
        store.SetActive(false);
        // Keeps the widget store out of the listed scene roots, so that tests see only the objects
        // they made.
        SceneObject.KeepAcrossSceneLoads(store);
        _provider = store.AddComponent<BuiltinItems>();
        ProfilerSceneTree.addNodeItemProvider(_provider);
    }

    [Fact]
    public void Expand_ShowsTheChildRowsBelowInOrderIndentedEightPerLevel()
    {
        // Gives Root > n0 > n1 > n2 and returns n2, the parent of A, B and C.
        var node = Chain("Root", 3);
        foreach (var name in new[] { "A", "B", "C" })
        {
            new SceneObject(name).Transform.SetParent(node, false);
        }

        var tree = Tree();
        var root = tree.rootList.Single(r => r.node!.SceneObject.Name == "Root");
        var row = root;
        // Child rows exist only once their parent is expanded, so the chain is opened one level at
        // a time: Root, n0, n1. The row variable ends at n2, depth 3.
        for (int i = 0; i < 3; i++)
        {
            row.tog_children!.IsOn = true;
            row = row.children!.Single(r => r.node!.SceneObject.Name.StartsWith('n'));
        }

        Assert.Equal(0f, ((RectTransform)root.tog_children!.Transform).AnchoredPosition.X);
        // Depth 3 times 8 gives 24.
        Assert.Equal(24f, ((RectTransform)row.tog_children!.Transform).AnchoredPosition.X);
        row.tog_children.IsOn = true;
        int at = row.Transform.GetSiblingIndex();
        var content = tree.scrollRect!.Content!;
        // Rows of every depth are siblings in one content list, so the children of n2 are expected
        // in the three places right after it.
        Assert.Equal(["A", "B", "C"], Enumerable.Range(at + 1, 3).Select(i => content.GetChild(i).GetComponent<ProfilerTreeNode>()!.txt_name!.TextValue));
        Assert.All(row.children!, c => Assert.Equal(4, c.depth));

        var first = row.children!.ToList();
        row.tog_children.IsOn = false;
        Assert.Null(row.children);
        row.tog_children.IsOn = true;
        // Collapsing discards the child rows and expanding makes new ones, so a reference to a
        // child row must not be held across a collapse.
        Assert.DoesNotContain(row.children!, first.Contains);
    }

    [Fact]
    public void ImageSelector_SwitchesOffImagesOutsideMasksAndDefaultRestoresThem()
    {
        var template = Widget<TreeItemImageMat>("images");
        var red = new Material(new Shader("Test/UI", [], 3000)) { Name = "Red" };
        template.materials = [red];
        var dropdown = template.SceneObject.AddComponent<Dropdown>();
        dropdown.ItemText = Child<Text>(template.Transform, "Label");
        template.dop_selector = dropdown;

        var panel = new SceneObject("Panel").Transform;
        var own = new Material(new Shader("Test/Own", [], 3000));
        var plain = Child<Image>(panel, "plain");
        plain.Material = own;
        var masked = Child<Image>(panel, "masked");
        // The mask sits on the image's own object, which exempts that image from the selector.
        masked.SceneObject.AddComponent<Mask>();
        var row = Tree().rootList.Single(r => r.node == panel);
        Host.Step();
        var selector = row.panel_container!.GetComponentInChildren<TreeItemImageMat>()!;
        var options = selector.dop_selector!;

        // Two fixed choices come first, then one for each material of the template, under the
        // material's name.
        Assert.Equal(["default", "不渲染", "Red"], options.Options.Select(o => o.Text));
        Assert.Equal("default", options.ItemText!.TextValue);
        options.Value = 1;
        Assert.Equal((false, true), (plain.Enabled, masked.Enabled));
        Assert.Equal("1+default", options.ItemText.TextValue);
        options.Value = 2;
        // Choosing a material also switches the image back on after the choice that had disabled
        // it.
        Assert.Equal((true, red), (plain.Enabled, plain.Material));
        options.Value = 0;
        Assert.Equal((true, own), (plain.Enabled, plain.Material));
        // Each choice puts a number and a plus sign before the former text, newest first. Option 2
        // also put a 1 there, so the number is not the option's index.
        Assert.Equal("0+1+1+default", options.ItemText.TextValue);
    }

    [Fact]
    public void MaterialStatistics_CountsDistinctMaterialsUntilSwitchedOffThenStartsFromZero()
    {
        var template = Widget<TreeItemCanvasRenderSt>("materials");
        template.tog = Child<Toggle>(template.Transform, "Toggle");
        template.info = Child<Text>(template.Transform, "Info");
        template.info.TextValue = "Materials";
        var panel = new SceneObject("Panel").Transform;
        var images = Enumerable.Range(0, 3).Select(i => Child<Image>(panel, "i" + i)).ToList();
        // The third image gets no material of its own, so the default counts as one: A, B and
        // default make 3.
        images[0].Material = new Material(new Shader("Test/A", [], 3000));
        images[1].Material = new Material(new Shader("Test/B", [], 3000));
        var row = Tree().rootList.Single(r => r.node == panel);
        Host.Step();
        var stat = row.panel_container!.GetComponentInChildren<TreeItemCanvasRenderSt>()!;

        stat.tog!.IsOn = true;
        Host.Step();
        Assert.Equal("Materials\n3", stat.info!.TextValue);
        stat.tog.IsOn = false;
        Assert.Equal("Materials", stat.info.TextValue);
        // The first image now falls back to the default that the third already uses, leaving B and
        // default, so 2. Had switching off not cleared the earlier count, A would still be
        // included.
        images[0].Material = null;
        stat.tog.IsOn = true;
        Host.Step();
        Assert.Equal("Materials\n2", stat.info.TextValue);
    }

    [Fact]
    public void CostTest_ShowsTenStepValuesThenTheirAverage()
    {
        var template = Widget<StepCap>("cost");
        template.btn_test = Child<RawImage>(template.Transform, "Button").SceneObject.AddComponent<Button>();
        template.btn_test.TargetGraphic = template.btn_test.SceneObject.GetComponent<RawImage>();
        template.txt_test = Child<Text>(template.Transform, "Value");
        _ = new SceneObject("Scene");
        // Single also proves that the kept objects, the tree and the widget store, get no root
        // rows.
        var row = Tree().rootList.Single();
        Host.Step();
        var cap = row.panel_container!.GetComponentInChildren<StepCap>()!;
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            cap.btn_test!.OnClick.Invoke();
            // The click itself runs the first step, so a value is already there before any frame.
            var shown = new List<string> { cap.txt_test!.TextValue };
            for (int i = 0; i < 11; i++)
            {
                Host.Step();
                shown.Add(cap.txt_test!.TextValue);
            }

            // The click and nine frames show 1,000.000 to 10,000.000. The tenth frame shows the
            // average, 55000 / 10 = 5500, and the eleventh leaves it standing.
            Assert.Equal([.. Enumerable.Range(1, 10).Select(i => (i * 1000f).ToString("N3", CultureInfo.CurrentCulture)), "5,500.000", "5,500.000"], shown);
            Assert.IsType<RenderTexture>(((RawImage)cap.btn_test.TargetGraphic!).Texture);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    private static Transform Chain(string name, int depth)
    {
        var t = new SceneObject(name).Transform;
        for (int i = 0; i < depth; i++)
        {
            var next = new SceneObject("n" + i).Transform;
            next.SetParent(t, false);
            t = next;
        }

        return t;
    }

    /// <summary>
    /// Call before Tree, so that the template is in the provider when the rows are made.
    /// </summary>
    private T Widget<T>(string name)
        where T : NodeItemBase => Child<T>(_provider.Transform, name);

    private static T Child<T>(Transform parent, string name)
        where T : Component
    {
        var so = new SceneObject(name);
        // Placed under its parent before T is added, so T is created already in its final position
        // in the hierarchy.
        so.AddComponent<RectTransform>().SetParent(parent, false);
        return so.AddComponent<T>();
    }

    /// <summary>A tree whose row template is made by code, first frame run.</summary>
    private ProfilerSceneTree Tree()
    {
        var so = new SceneObject("Tree");
        // Kept across loads so that the tree does not list itself among the roots.
        SceneObject.KeepAcrossSceneLoads(so);
        so.AddComponent<RectTransform>();
        var tree = so.AddComponent<ProfilerSceneTree>();
        tree.scrollRect = so.AddComponent<ScrollRect>();
        tree.scrollRect.Content = Child<RectTransform>(so.Transform, "Content");
        var row = Child<ProfilerTreeNode>(so.Transform, "Row");
        // The row is only a pattern to copy, so it stays inactive itself.
        row.SceneObject.SetActive(false);
        row.back = row.SceneObject.AddComponent<Image>();
        row.tog_children = Child<Toggle>(row.Transform, "Expand");
        row.tog_active = Child<Toggle>(row.Transform, "Active");
        row.txt_name = Child<Text>(row.Transform, "Name");
        row.panel_container = Child<RectTransform>(row.Transform, "Widgets");
        tree.nodeTemplate = row;
        Host.Step();
        return tree;
    }

    /// <summary>A cost test whose steps take 1, 2, 3 ... seconds.</summary>
    private sealed class StepCap : NodeItemCap
    {
        private int _step;

        /// <summary>
        /// Returns 1000, 2000, 3000 and so on: different values in a known order, so that a skipped
        /// or repeated step would show in the list and in the average.
        /// </summary>
        public override float doTestStep(RenderTexture target) => ++_step * 1000f;
    }
}
