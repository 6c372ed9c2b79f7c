/*
 * Checks that JSON templates stored in bundles or in the resources folder load as scene objects
 * outside any scene, and that instantiating one gives a live copy. The constructor writes the
 * shared templates and an icon through the content fixture and builds them; a test then loads what
 * it needs and compares the template, the copy or the captured log with the JSON. Widget is the
 * probe: its hooks write to a static log and its event methods to a list per instance. Refused
 * input is judged by the errors EngineLog captured, so both logs are emptied before a test body
 * runs.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Serialization;
using Engine.Tests.Bundles;

namespace Engine.Tests.Serialization;

/// <summary>
/// These tests change static state: Widget.Log, the EngineLog capture, the list of loaded bundles
/// and AssetPaths.DataRoot. xUnit runs the tests of one collection one after another, which keeps
/// that state from being shared by two tests at once.
/// </summary>
[Collection("Engine")]
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// The ids tie the tree together: 10 is the root's widget, 2 the child object and 20 the
    /// child's widget. "Other" and "Anchor" both refer to id 2, yet one field takes the scene
    /// object and the other its transform, so the field's type decides what a reference resolves
    /// to. The value of "_hidden" is above 2147483647, so it survives only when read as a long.
    /// </summary>
    private const string Panel = """
        // authored with comments; stored compacted
        {
          "format": 1,
          "root": {
            "id": 1, "name": "Panel", "tag": "MainCamera", "layer": "UI",
            "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 1], "anchoredPosition": [5, -5], "sizeDelta": [-10, -20] },
            "components": [
              { "id": 10, "type": "Engine.Tests.Serialization.Widget", "fields": {
                  "Number": 7, "Ratio": 0.5, "Label": "héllo", "Flag": true, "Mood": "Angry",
                  "Offset": [1, 2, 3], "Turn": [0, 0, 0, 1], "Tint": [1, 0.5, 0], "Area": [1, 2, 3, 4],
                  "Rewards": [ { "Item": "gem", "Count": 3 } ], "Steps": [4, 5], "_hidden": 9000000000,
                  "Other": { "ref": 2 }, "Peer": { "ref": 20 }, "Anchor": { "ref": 2 },
                  "Icon": { "asset": "icon" }, "Nested": { "asset": "Badge", "type": "Template" },
                  "Clicked": [ { "target": 20, "method": "Say", "argument": "hi" }, { "target": 10, "method": "Ping" } ]
              } }
            ],
            "children": [
              { "id": 2, "name": "Child", "transform": { "position": [1, 2, 3], "euler": [0, 90, 0], "scale": [2, 2, 2] },
                "components": [ { "id": 20, "type": "Engine.Tests.Serialization.Widget", "fields": { "Number": 1 } } ] },
              { "name": "Hidden", "active": false,
                "components": [ { "type": "Engine.Tests.Serialization.Widget" } ] }
            ]
          }
        }
        """;

    /// <summary>
    /// The widget is stored disabled, which lets the nested asset test see that "enabled" is read
    /// from the JSON. The same text serves the bundle and the resources folder.
    /// </summary>
    private const string Badge = """{ "format": 1, "root": { "name": "Badge", "components": [ { "type": "Engine.Tests.Serialization.Widget", "enabled": false } ] } }""";

    /// <summary>
    /// Keys come in both spellings: "Sprite", "Type" and "Alignment" are property names, while
    /// "_fontStyle" has the form of a private field. The non-ASCII text and the markup inside it
    /// must come through unchanged.
    /// </summary>
    private const string Label = """
        { "format": 1, "root": { "name": "Label", "rect": {},
          "components": [ { "type": "Engine.UI.Image", "fields": { "Sprite": { "asset": "icon", "type": "Sprite" }, "Type": "Sliced", "Color": [0, 1, 0] } } ],
          "children": [ { "name": "Caption", "rect": {}, "components": [ { "type": "Engine.UI.Text",
              "fields": { "Text": "开始 <b>go</b>", "FontSize": 30, "Alignment": "MiddleCenter", "_fontStyle": "Bold" } } ] } ] } }
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so the host is already up when content
    /// is written and types are registered. Dispose takes the two down in reverse order.
    /// </summary>
    private readonly ContentFixture _content = new();
    private readonly HeadlessHost _host = new();

    public TemplateTests()
    {
        // Must come before any load: a template that names an unregistered component type is
        // refused as a whole.
        TypeRegistry.Register<Widget>();
        // xUnit makes a new instance of this class per test, but the log is static and would still
        // hold the hooks of the test before.
        Widget.Log.Clear();
        EngineLog.WriteToStandardOutput = false;
        _content
            .Write("Bundles/ui/panels.assetpk/Panel.prefab.json", Panel)
            .Write("Bundles/ui/panels.assetpk/Badge.prefab.json", Badge)
            .Write("Bundles/ui/panels.assetpk/Label.prefab.json", Label)
            .Write("Bundles/ui/panels.assetpk/icon.png", ContentFixture.SamplePng())
            .Build();
        // Done after Build, so that nothing logged during setup is counted by tests that expect
        // one single error.
        EngineLog.ClearCaptured();
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void LoadAsset_BundledTemplate_IsSceneLessAndRunsNoHooks()
    {
        var template = LoadPanel();

        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, SceneManager.ActiveScene.GetRootObjects());
        // Index 0 holds only while the panel bundle is the first one loaded, so a bundle left open
        // by another test would break this line. Asking for the asset again must give the same
        // instance, not a second parse.
        Assert.Same(template, Bundle.GetAllLoadedBundles()[0].LoadAsset<SceneObject>("Panel"));
        // Gives the hooks a frame in which they could run; without it the empty log would prove
        // little.
        _host.Step();
        Assert.Empty(Widget.Log);
    }

    [Fact]
    public void Instantiate_Template_CopiesDataAndRunsHooksOncePerActiveComponent()
    {
        var template = LoadPanel();

        var copy = EngineObject.Instantiate(template);
        _host.Step();
        // The second step would log FirstFrame again if that hook ran once per frame and not once
        // per component.
        _host.Step();

        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
        // Created and Enabled come in pairs, parent before child, and FirstFrame follows for both.
        // Two active widgets with three hooks each make six entries; the widget under "Hidden"
        // adds none because its object is inactive.
        Assert.Equal(
            ["Panel(Clone):Created", "Panel(Clone):Enabled", "Child:Created", "Child:Enabled", "Panel(Clone):FirstFrame", "Child:FirstFrame"],
            Widget.Log);
        // The JSON gives the layer by name, "UI", and the object holds its number, 5.
        Assert.Equal(("MainCamera", 5), (copy.Tag, copy.Layer));
        var rect = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(5, -5), new Vector2(-10, -20)),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta));
        var child = copy.Transform.GetChild(0);
        Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Equal(90f, child.LocalEulerAngles.Y, 3);
        Assert.False(copy.Transform.GetChild(1).SceneObject.ActiveSelf);

        var w = copy.GetComponent<Widget>()!;
        Assert.Equal((7, 0.5f, "héllo", true, Mood.Angry), (w.Number, w.Ratio, w.Label, w.Flag, w.Mood));
        Assert.Equal((new Vector3(1, 2, 3), new Color(1, 0.5f, 0), new Rect(1, 2, 3, 4), 9000000000L), (w.Offset, w.Tint, w.Area, w.Hidden));
        // Assert.Single hands back the only element, so this also checks that the list was not
        // filled twice.
        Assert.Equal(("gem", 3), (Assert.Single(w.Rewards).Item, w.Rewards[0].Count));
        Assert.Equal([4, 5], w.Steps);
    }

    [Fact]
    public void Instantiate_UiTemplate_PrivateStateFieldsReadByPropertyNameAndCopied()
    {
        var bundle = Bundle.LoadFromFile(_content.BundlePath("ui/panels.assetpk"));
        var template = bundle!.LoadAsset<SceneObject>("Label");
        // A failed load only answers null, so the captured messages are used as the failure text
        // to show the loader's reason.
        Assert.True(template is not null, string.Join("\n", EngineLog.Captured().Select(e => e.Message)));

        var copy = EngineObject.Instantiate(template);

        var image = copy.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(("icon", Engine.UI.ImageType.Sliced, new Color(0, 1, 0)), (image.Sprite?.Name, image.Type, image.Color));
        var text = copy.Transform.GetChild(0).SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(("开始 <b>go</b>", 30, Engine.Text.TextAnchor.MiddleCenter, Engine.Text.FontStyle.Bold),
            (text.TextValue, text.FontSize, text.Alignment, text.FontStyle));
    }

    [Fact]
    public void Instantiate_Template_InternalReferencesPointIntoTheCopy()
    {
        var template = LoadPanel();
        var original = template.GetComponent<Widget>()!;

        var copy = EngineObject.Instantiate(template);

        var w = copy.GetComponent<Widget>()!;
        var child = copy.Transform.GetChild(0).SceneObject;
        // The template must keep pointing at its own child; the lines after it check that the
        // copy's references moved over to the copy's child.
        Assert.Same(template.Transform.GetChild(0).SceneObject, original.Other);
        Assert.Same(child, w.Other);
        Assert.Same(child.GetComponent<Widget>(), w.Peer);
        Assert.Same(child.Transform, w.Anchor);
        // Runs both bindings: id 20 gets Say with "hi" and id 10 gets Ping. Had the copy kept the
        // template's targets, the calls would land in the original's list, which must stay empty.
        w.Clicked!.Invoke();
        Assert.Equal(["Say hi"], child.GetComponent<Widget>()!.Calls);
        Assert.Equal(["Ping"], w.Calls);
        Assert.Empty(original.Calls);
    }

    [Fact]
    public void Instantiate_ComponentOfTemplate_ReturnsTheCopysComponent()
    {
        var template = LoadPanel();
        var widget = template.GetComponent<Widget>()!;

        // Passing a component copies the whole object it sits on, children included, and answers
        // the matching component of the copy.
        var copy = EngineObject.Instantiate(widget);

        Assert.NotSame(widget, copy);
        Assert.Equal("Panel(Clone)", copy.SceneObject.Name);
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Widget>(), copy.Peer);
        // No host step has run, so only the hooks that Instantiate itself triggers are logged;
        // FirstFrame needs a frame.
        Assert.Equal(["Panel(Clone):Created", "Panel(Clone):Enabled", "Child:Created", "Child:Enabled"], Widget.Log);
    }

    [Fact]
    public void LoadAsset_AssetReferences_ResolveToTheBundlesAssets()
    {
        var template = LoadPanel();
        var bundle = Bundle.GetAllLoadedBundles()[0];

        var w = template.GetComponent<Widget>()!;

        Assert.NotNull(w.Icon);
        // Sameness, not equality: a reference inside a template and a direct load must share one
        // asset instance.
        Assert.Same(bundle.LoadAsset<Sprite>("icon"), w.Icon);
        Assert.Same(bundle.LoadAsset<SceneObject>("Badge"), w.Nested);
        Assert.False(w.Nested!.GetComponent<Widget>()!.Enabled);
    }

    /// <summary>
    /// Each case puts one component into an otherwise valid template. "Unlisted" is a component but
    /// not registered, and FileInfo is not a component at all; both get the same answer. "Secret"
    /// is internal, "Two" takes two parameters and "Take" takes a vector, so none of them can be
    /// bound. The last cases use an id that is not in the tree or a field that does not exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Engine.Tests.Serialization.Unlisted" }""", "component type \"Engine.Tests.Serialization.Unlisted\" is not a registered component type")]
    [InlineData("""{ "type": "System.IO.FileInfo" }""", "component type \"System.IO.FileInfo\" is not a registered component type")]
    [InlineData("""{ "id": 5, "type": "Engine.Tests.Serialization.Widget", "fields": { "Clicked": [ { "target": 5, "method": "Secret" } ] } }""", "\"Secret\" is not a public instance method")]
    [InlineData("""{ "id": 5, "type": "Engine.Tests.Serialization.Widget", "fields": { "Clicked": [ { "target": 5, "method": "Two", "argument": 1 } ] } }""", "\"Two\" is not a public instance method")]
    [InlineData("""{ "id": 5, "type": "Engine.Tests.Serialization.Widget", "fields": { "Clicked": [ { "target": 5, "method": "Take", "argument": [1, 2, 3] } ] } }""", "\"Take\" is not a public instance method")]
    [InlineData("""{ "id": 5, "type": "Engine.Tests.Serialization.Widget", "fields": { "Clicked": [ { "target": 6, "method": "Ping" } ] } }""", "event target id 6 is not inside the tree")]
    [InlineData("""{ "id": 5, "type": "Engine.Tests.Serialization.Widget", "fields": { "Peer": { "ref": 99 } } }""", "references id 99, which is not inside the tree")]
    [InlineData("""{ "type": "Engine.Tests.Serialization.Widget", "fields": { "Missing": 1 } }""", "\"Missing\" is not a data field")]
    public void LoadAsset_RefusedComponent_FailsWithClearError(string component, string expected)
    {
        // Adds a second bundle beside those of the constructor and builds again. The component
        // text is joined in unquoted because it is JSON itself.
        _content.Write("Bundles/bad.assetpk/Bad.prefab.json", "{ \"format\": 1, \"root\": { \"name\": \"Bad\", \"components\": [ " + component + " ] } }").Build();
        var bundle = Bundle.LoadFromFile(_content.BundlePath("bad.assetpk"))!;

        var template = bundle.LoadAsset<SceneObject>("Bad");

        // One refused component fails the whole template; no partly filled object is handed out.
        Assert.Null(template);
        // Exactly one error per refusal, so a follow-up error caused by the first one would fail
        // the test too.
        var error = Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Error);
        Assert.Contains("Template Bad (bundle bad.assetpk): Bad", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadAsset_TemplateReferringToItself_LogsAndLeavesTheFieldEmpty()
    {
        _content.Write("Bundles/loop.assetpk/Loop.prefab.json", """{ "format": 1, "root": { "components": [ { "type": "Engine.Tests.Serialization.Widget", "fields": { "Nested": { "asset": "Loop" } } } ] } }""").Build();

        var template = Bundle.LoadFromFile(_content.BundlePath("loop.assetpk"))!.LoadAsset<SceneObject>("Loop");

        // The template itself still loads; only the field that would close the circle is left
        // null, and the error says why.
        Assert.Null(template!.GetComponent<Widget>()!.Nested);
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("Template Loop refers to itself", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadAsset_EventBindingWithIntArgument_CallsWithIt()
    {
        _content.Write(
            "Bundles/ok.assetpk/Ok.prefab.json",
            """{ "format": 1, "root": { "components": [ { "id": 1, "type": "Engine.Tests.Serialization.Widget", "fields": { "Clicked": [ { "target": 1, "method": "Count", "argument": 3 } ] } } ] } }""")
            .Build();
        var template = Bundle.LoadFromFile(_content.BundlePath("ok.assetpk"))!.LoadAsset<SceneObject>("Ok")!;

        var w = EngineObject.Instantiate(template).GetComponent<Widget>()!;
        w.Clicked!.Invoke();

        // The root in this JSON has no name, so the object takes the asset's name.
        Assert.Equal("Ok", template.Name);
        Assert.Equal(["Count 3"], w.Calls);
    }

    [Fact]
    public void ResourcesLoad_TemplateInResources_AnswersSceneObject()
    {
        // DataRoot is static and outlives this test, so the old value is kept and put back even
        // when an assert throws.
        var previous = AssetPaths.DataRoot;
        _content.Write("Resources/UI/Badge.prefab.json", Badge).Build();
        AssetPaths.DataRoot = _content.Data;
        try
        {
            // The path is relative to the Resources folder and leaves out the ".prefab.json"
            // ending.
            var template = Resources.Load<SceneObject>("UI/Badge");

            Assert.NotNull(template);
            Assert.Null(template.Scene);
            Assert.NotNull(template.GetComponent<Widget>());
        }
        finally
        {
            AssetPaths.DataRoot = previous;
        }
    }

    /// <summary>
    /// Answers the template itself, not a copy. The bundle hands out the same instance each time,
    /// so a caller that changes it changes what later loads in that test see.
    /// </summary>
    private SceneObject LoadPanel()
    {
        var bundle = Bundle.LoadFromFile(_content.BundlePath("ui/panels.assetpk"));
        Assert.NotNull(bundle);
        var template = bundle.LoadAsset<SceneObject>("Panel");
        Assert.True(template is not null, string.Join("\n", EngineLog.Captured().Select(e => e.Message)));
        return template;
    }
}
