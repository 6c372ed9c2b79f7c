/*
 * Checks the scene hierarchy panel, its pooled rows and the inspector windows it opens. Panel
 * builds the panel with its templates in code and runs one frame, in which the panel lists the
 * scene's root objects, so tests that look at root rows create their objects before calling it.
 * Expanding, folding and closing then move rows between the tree and a static pool. The inspector
 * tests open a window with CreateGoDetail and read its sections back as name and value pairs
 * through Rows.
 */
using Client.Tests.Base;
using Engine;
using Engine.UI;

namespace Client.Tests.SceneTree;

/// <summary>The hierarchy panel and its inspector windows, on a panel made by code.</summary>
public sealed class SceneInspectorTests : EngineFixture
{
    /// <summary>
    /// The pool and the template are static and would carry rows from one test into the next
    /// without this reset.
    /// </summary>
    public SceneInspectorTests() => ZSceneHierarchy.ResetForRun();

    [Fact]
    public void Start_ListsTheRootsButThePanelAsFullWidthRows()
    {
        _ = new SceneObject("A");
        var b = new SceneObject("B");
        _ = new SceneObject("C").Transform;
        var panel = Panel();

        Assert.Equal("SceneInspectorPanel", panel.SceneObject.Name);
        Assert.Equal(["__A", "__B", "__C"], panel.rootNodes.Select(r => r.SceneObject.Name));
        Assert.Equal(["__A", "__B", "__C"], Children(panel.treeContent!));
        // Root rows have depth 0 and so get the full width of 400.
        Assert.All(panel.rootNodes, r => Assert.Equal(new System.Numerics.Vector2(400, 30), ((RectTransform)r.Transform).SizeDelta));
        b.SetActive(false);
        Assert.True(panel.rootNodes[0].activeState!.IsOn);
    }

    /// <summary>
    /// The width is 400 minus 10 per level with a floor of 100: depth 29 gives 110, depth 30 gives
    /// exactly 100, and depth 40 would give 0 without the floor.
    /// </summary>
    [Theory]
    [InlineData(0, 400f)]
    [InlineData(29, 110f)]
    [InlineData(30, 100f)]
    [InlineData(40, 100f)]
    public void RowWidth_ShrinksTenPerLevelDownToOneHundred(int depth, float width)
    {
        // The panel comes first because GetTreeNode is static and relies on the template that a
        // running panel provides.
        var panel = Panel();
        var row = ZSceneHierarchy.GetTreeNode()!;
        row.SetData(new SceneObject("x"), depth);
        Assert.Equal(new System.Numerics.Vector2(width, 30), ((RectTransform)row.Transform).SizeDelta);
        Assert.NotNull(panel);
    }

    [Fact]
    public void Expand_PlacesChildRowsAfterTheRowLeavingAGapForThePanelName()
    {
        var root = new SceneObject("Root");
        // The panel's name sits in the middle on purpose: it gets no row, yet it still uses up
        // child index 1.
        foreach (var name in new[] { "a", "SceneInspectorPanel", "b" })
        {
            new SceneObject(name).Transform.SetParent(root.Transform, false);
        }

        _ = new SceneObject("Next");
        var panel = Panel();
        var row = panel.rootNodes[0];
        row.ExpandOrFoldout();

        Assert.True(row.isExpand);
        Assert.Equal(0f, row.expandImgTrans!.LocalEulerAngles.Z, 3);
        Assert.Equal(["__a", "__b"], row.childNode.Select(r => r.SceneObject.Name));
        // Each child row goes to the parent's index plus one plus its own child index. With Root
        // at 0 and Next at 1, a is inserted at 1, which moves Next to 2, and b, whose child index
        // is 2, lands at 3. The skipped child therefore leaves a gap that Next fills.
        Assert.Equal(["__Root", "__a", "__Next", "__b"], Children(panel.treeContent!).Where(n => n != "Row").ToArray()[..4]);
        Assert.All(row.childNode, c => Assert.Equal(1, c.depth));

        // The second call folds the row: the icon turns back to 90 degrees, and both child rows go
        // inactive into the pool instead of being destroyed.
        row.ExpandOrFoldout();
        Assert.Equal(90f, row.expandImgTrans.LocalEulerAngles.Z, 3);
        Assert.Empty(row.childNode);
        Assert.Equal(2, ZSceneHierarchy.pool.Count);
        Assert.All(ZSceneHierarchy.pool, r => Assert.False(r.SceneObject.ActiveSelf));
    }

    [Fact]
    public void ExpandingALeaf_AddsNoRowsButFlipsTheIcon()
    {
        _ = new SceneObject("Leaf");
        var row = Panel().rootNodes[0];
        // A row without children hides its icon, but the expand state and the rotation still
        // change on a call.
        Assert.False(row.expandImgTrans!.SceneObject.ActiveSelf);
        row.ExpandOrFoldout();
        Assert.Empty(row.childNode);
        Assert.True(row.isExpand);
        Assert.Equal(0f, row.expandImgTrans.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void DestroyButton_TakesTheRowOutOfItsParentSoNoRowIsPooledTwice()
    {
        var root = new SceneObject("Root");
        new SceneObject("a").Transform.SetParent(root.Transform, false);
        new SceneObject("b").Transform.SetParent(root.Transform, false);
        var row = Panel().rootNodes[0];
        row.ExpandOrFoldout();
        var child = row.childNode[0];
        Host.Step();

        // The destroy button must both pool the row and remove it from childNode. If a stayed in
        // the list, the fold below would pool it again, giving three entries with just two
        // distinct rows.
        child.btnDestroy!.OnClick.Invoke();
        Assert.Equal(["__b"], row.childNode.Select(r => r.SceneObject.Name));
        row.ExpandOrFoldout();
        Assert.Equal(2, ZSceneHierarchy.pool.Count);
        Assert.Equal(2, ZSceneHierarchy.pool.Distinct().Count());

        var reused = ZSceneHierarchy.GetTreeNode()!;
        reused.SetData(root, 0);
        Assert.False(reused.isExpand);
    }

    [Fact]
    public void Close_PoolsTheRootRowsDestroysThePanelAndTheDestructionEmptiesThePool()
    {
        _ = new SceneObject("A");
        _ = new SceneObject("B");
        var panel = Panel();
        // Closing works in two stages. The root rows enter the pool at once, while the panel
        // object goes away during the next step, and its destruction then clears the pool and the
        // static template.
        panel.btnClose!.OnClick.Invoke();
        Assert.Empty(panel.rootNodes);
        Assert.Equal(2, ZSceneHierarchy.pool.Count);
        Host.Step();
        Assert.False(panel.Exists());
        Assert.Empty(ZSceneHierarchy.pool);
        Assert.Null(ZSceneHierarchy.staticTemplate);
    }

    [Fact]
    public void Inspector_ListsSectionsWithVectorRowsAndMarksAbsentAndFailingValues()
    {
        var target = new SceneObject("Target");
        target.AddComponent<Probe>();
        Panel();
        var window = ZSceneHierarchy.CreateGoDetail(target)!;

        Assert.Equal("Target", window.titleName!.TextValue);
        var sections = window.mainContent!.SceneObject.GetComponentsInChildren<ZComponentDrawer>();
        Assert.Equal(["Transform", "Probe"], sections.Select(s => s.componentName!.TextValue));
        var transformRows = Rows(sections[0]);
        // A vector property is split into one row per axis, named with the property and the axis.
        Assert.Contains(("LocalPosition.x", "0"), transformRows);
        Assert.Contains(("LocalPosition.z", "0"), transformRows);
        // A null value and a throwing getter each still get a row, and the exception must not stop
        // Count from being listed after them.
        Assert.Equal([("Missing", "null"), ("Failing", "<error>"), ("Count", "3")], Rows(sections[1]).Where(r => r.Name is "Missing" or "Failing" or "Count"));
        // Both properties are declared as Component and neither is listed, although rigidbody is
        // null just like Missing.
        Assert.DoesNotContain(Rows(sections[1]), r => r.Name is "Other" or "rigidbody");
        Assert.False(sections[1].componentDetailObj!.ActiveSelf);
    }

    [Fact]
    public void Inspector_ANestedCanvasShowsItsFourSortingRowsOnly()
    {
        var root = new SceneObject("Root");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var nested = new SceneObject("Nested");
        // The parent is set so that this canvas sits below another one, which is what cuts its
        // section down to four rows. The root canvas shows more.
        nested.AddComponent<RectTransform>().SetParent(root.Transform, false);
        var canvas = nested.AddComponent<Canvas>();
        canvas.SortingOrder = 7;
        Panel();

        var nestedRows = Rows(Section(ZSceneHierarchy.CreateGoDetail(nested)!, "Canvas"));
        Assert.Equal([("pixelPerfect", "False"), ("overrideSorting", "False"), ("sorttingLayer", "Default"), ("sortingOrder", "7")], nestedRows);
        Assert.True(Rows(Section(ZSceneHierarchy.CreateGoDetail(root)!, "Canvas")).Count > 4);
    }

    /// <summary>
    /// Single throws when no section or more than one has the name, so the lookup is also a check.
    /// </summary>
    private static ZComponentDrawer Section(ZGoInspector window, string name) =>
        window.mainContent!.SceneObject.GetComponentsInChildren<ZComponentDrawer>().Single(s => s.componentName!.TextValue == name);

    /// <summary>
    /// The argument true includes inactive objects, which is needed because the detail part of a
    /// section starts out hidden.
    /// </summary>
    private static List<(string Name, string Value)> Rows(ZComponentDrawer section) =>
        [.. section.componentDetailObj!.GetComponentsInChildren<ZPropertyInput>(true).Select(r => (r.titleName!.TextValue, r.input!.Text))];

    private static string[] Children(Transform t) => [.. Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name)];

    /// <summary>A panel with its row, window, section and property templates, first frame run.</summary>
    private ZSceneHierarchy Panel()
    {
        // Every reference has to be assigned before the Host.Step at the end, since that frame
        // starts the panel and makes it use its templates.
        var so = new SceneObject("Panel");
        so.AddComponent<RectTransform>();
        var panel = so.AddComponent<ZSceneHierarchy>();
        panel.btnClose = Make<Button>(so.Transform, "Close");
        panel.treeContent = Make<RectTransform>(so.Transform, "Content");
        // The templates live under an inactive object, so they take no part in the scene
        // themselves.
        var store = Make<RectTransform>(so.Transform, "Templates");
        store.SceneObject.SetActive(false);

        var row = Make<ZSceneTreeNode>(store, "Row");
        row.txtBindingName = Make<Text>(row.Transform, "Name");
        row.activeState = Make<Toggle>(row.Transform, "Active");
        row.btnExpandOrFoldout = Make<Button>(row.Transform, "Expand");
        row.expandImgTrans = Make<RectTransform>(row.btnExpandOrFoldout.Transform, "Icon");
        row.btnDestroy = Make<Button>(row.Transform, "Destroy");
        row.btnDetail = Make<Button>(row.Transform, "Detail");
        panel.template = row;

        var window = Make<ZGoInspector>(store, "Window");
        window.titleName = Make<Text>(window.Transform, "Title");
        window.mainContent = Make<RectTransform>(window.Transform, "Main");
        var section = Make<ZComponentDrawer>(window.Transform, "Section");
        section.SceneObject.SetActive(false);
        section.componentNameObj = Make<RectTransform>(section.Transform, "Header").SceneObject;
        section.componentName = Make<Text>(section.componentNameObj.Transform, "Label");
        section.btnExpandDetail = section.componentNameObj.AddComponent<Button>();
        section.componentDetailObj = Make<RectTransform>(section.Transform, "Detail").SceneObject;
        section.propertyContain = Make<RectTransform>(section.Transform, "Container");
        section.propertyContain.SceneObject.SetActive(false);
        var input = Make<ZPropertyInput>(section.Transform, "Property");
        input.SceneObject.SetActive(false);
        input.titleName = Make<Text>(input.Transform, "Name");
        input.input = Make<InputField>(input.Transform, "Value");
        section.propertyInput = input;
        window.componentDrawer = section;
        panel.GoInspectorTemplate = window;
        Host.Step();
        return panel;
    }

    private static T Make<T>(Transform parent, string name)
        where T : Component
    {
        var so = new SceneObject(name);
        var rect = so.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // When T is RectTransform the cast succeeds and the component just added is returned. For
        // any other type, such as Text, the cast gives null and the component is added beside the
        // RectTransform.
        return rect as T ?? so.AddComponent<T>();
    }

    /// <summary>A component with an absent, a failing, a skipped and a plain property.</summary>
    private sealed class Probe : Component
    {
        public string? Missing => null;

        /// <summary>
        /// Throws on each read, to drive the inspector's error text.
        /// </summary>
        public int Failing => throw new InvalidOperationException("no value");

        public Component? Other => this;

        public Component? rigidbody => null;

        public int Count => 3;
    }
}
