/*
 * Drives the debug menu through the closed instance that DebugMenuFixture.Create makes. Items are
 * added either directly, to check paths, widgets and callbacks, or by open handlers, which the
 * menu runs each time it builds its items. The handler list is static and may already hold
 * handlers of the client, so the tests compare against earlier counts or look only at the last
 * items. Handlers added with Register are wrapped in a Holder, and ClearMine removes them by that
 * type after each test.
 */
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav;
using static Client.Tests.GameDebug.DebugMenuFixture;

namespace Client.Tests.GameDebug;

/// <summary>The debug menu: item paths, item kinds, opening and closing, the open handlers.</summary>
public sealed class DebugCanvasTests : EngineFixture, IDisposable
{
    private readonly List<Action<DebugCanvas>> _added = [];

    public DebugCanvasTests() => DebugCanvas.ResetForRun();

    /// <summary>
    /// A path has at most two levels that count: in "A/B/C" the item is B in menu A, and C is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("帧率", null, "帧率")]
    [InlineData("A/B/C", "A", "B")]
    [InlineData("A/B", "A", "B")]
    public void Path_PlacesTheItemTopLevelOrInItsFoldedMenu(string path, string? menuName, string itemName)
    {
        var menu = Create();
        var button = menu.AddDebugButton(path, null)!;

        Assert.Equal(itemName, button.SceneObject.Name);
        Assert.Equal(itemName, button.GetComponentInChildren<Text>(true)!.TextValue);
        Assert.True(button.SceneObject.ActiveSelf);
        // Without a slash there is no header, and the item sits directly in the top container.
        if (menuName is null)
        {
            Assert.Same(menu.itemsContainer, button.Transform.Parent);
            return;
        }

        var header = menu.itemsContainer!.Find(menuName)!.GetComponent<Toggle>()!;
        // Each header holds a child container of its own, hidden until the header toggle is
        // switched on.
        var container = header.Transform.Find("itemsContainer")!;
        Assert.Same(container, button.Transform.Parent);
        Assert.False(header.IsOn);
        Assert.Equal(menuName, header.GetComponentInChildren<Text>(true)!.TextValue);
        Assert.False(container.SceneObject.ActiveSelf);
        header.IsOn = true;
        Assert.True(container.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ItemsOfOneMenu_ShareTheHeaderStandingWhereTheFirstWasAdded()
    {
        var menu = Create();
        menu.AddDebugButton("X", null);
        menu.AddDebugButton("A/1", null);
        menu.AddDebugToggle("Y", false, null);
        menu.AddDebugButton("A/2", null);

        // The header takes the place of A/1, its first item. A/2 comes after Y but joins the
        // existing header, so no second A appears.
        Assert.Equal(["X", "A", "Y"], Children(menu.itemsContainer!));
        Assert.Equal(["1", "2"], Children(menu.itemsContainer!.Find("A/itemsContainer")!));
    }

    [Fact]
    public void ToggleAndDropdown_AreSetBeforeTheirActionAndReportLaterChanges()
    {
        var menu = Create();
        var switched = new List<bool>();
        var chosen = new List<int>();
        var toggle = menu.AddDebugToggle("on", true, switched.Add)!;
        // An index of -1 selects no option, so the caption shows the item's name until a choice is
        // made.
        var none = menu.AddDebugDropdown("none", "a;b;c", -1, chosen.Add)!;
        var second = menu.AddDebugDropdown("second", "a;b", 1, chosen.Add)!;

        Assert.True(toggle.IsOn);
        // The starting value is applied before the callback is attached; otherwise adding an item
        // that starts on would already report a change.
        Assert.Empty(switched);
        Assert.Equal(["a", "b", "c"], none.Options.Select(o => o.Text));
        Assert.Equal(-1, none.Value);
        Assert.Equal("none", none.CaptionText!.TextValue);
        Assert.Equal(1, second.Value);
        Assert.Empty(chosen);

        toggle.IsOn = false;
        none.Value = 2;
        Assert.Equal([false], switched);
        Assert.Equal([2], chosen);
        Assert.Equal("c", none.CaptionText.TextValue);
    }

    [Fact]
    public void Info_ShowsItsTextAtOnceAndAfterEachClickButNotByTime()
    {
        var menu = Create();
        Host.Step();
        // Counts how often the text function is asked: once when the item is added and once per
        // click, while 30 frames add no call.
        int calls = 0;
        var button = menu.AddDebugInfo("stats", () => "n=" + ++calls, 0.1f)!;
        var label = button.Transform.GetChild(1).GetComponentInChildren<Text>(true)!;
        Assert.Equal("n=1", label.TextValue);
        Host.RunFrames(30);
        Assert.Equal("n=1", label.TextValue);
        button.OnClick.Invoke();
        Assert.Equal("n=2", label.TextValue);
    }

    [Fact]
    public void ClickDetector_OpensAndClosesAndEveryOpeningRebuildsTheSameItems()
    {
        var builtin = new SceneObject("builtinItems");
        builtin.SetActive(false);
        var menu = Create(builtin);
        // Assigned before the first frame runs, so the menu already has its detector when it
        // starts.
        menu.click_switch = new SceneObject("click").AddComponent<NoBlockClickHandler>();
        int opened = 0;
        Register(m =>
        {
            opened++;
            m.AddDebugButton("M/a", null);
            m.AddDebugButton("b", null);
        });
        Host.Step();
        Assert.False(menu.itemsContainer!.SceneObject.ActiveSelf);

        menu.click_switch.OnNoBlockPointerUp();
        Assert.True(menu.opened);
        Assert.True(DebugCanvas.debug_open);
        Assert.True(menu.itemsContainer.SceneObject.ActiveSelf);

        // Handlers registered by other parts of the client run too, before this test's.
        var shown = Children(menu.itemsContainer);
        // Only the last two names are compared. Item a does not show here because it is folded
        // under M.
        Assert.Equal(["M", "b"], shown[^2..]);
        // Item a's parent is the header's container, so the header M is two levels up.
        Assert.Contains(menu.addonItems, c => c.SceneObject.Name == "a" && c.Transform.Parent!.Parent!.SceneObject.Name == "M");

        menu.click_switch.OnNoBlockPointerUp();
        Host.Step();
        Assert.False(DebugCanvas.debug_open);
        Assert.False(menu.itemsContainer.SceneObject.ActiveSelf);
        // Read after a full frame, by which time closing has removed the items.
        Assert.Empty(Children(menu.itemsContainer));

        menu.click_switch.OnNoBlockPointerUp();
        Assert.Equal(2, opened);
        // Equal to the first list, so reopening neither doubles the items nor changes their order.
        Assert.Equal(shown, Children(menu.itemsContainer));
    }

    [Fact]
    public void HandlerAddingAHandler_RunsItFromTheNextOpeningAfterAllEarlierRan()
    {
        var menu = Create();
        var ran = new List<string>();
        Register(_ => ran.Add("first"));
        Register(_ =>
        {
            ran.Add("second");
            // The ran list is emptied between openings, so the second opening registers another
            // late handler as well. That one would wait for a third opening, which is why "late"
            // appears just once.
            if (!ran.Contains("late"))
            {
                Register(_ => ran.Add("late"));
            }
        });
        Register(_ => ran.Add("third"));

        menu.buidItems();
        Assert.Equal(["first", "second", "third"], ran);
        ran.Clear();
        menu.buidItems();
        Assert.Equal(["first", "second", "third", "late"], ran);
    }

    [Fact]
    public void ThrowingHandler_EndsThatOpeningAndLeavesTheListUsable()
    {
        var menu = Create();
        var ran = new List<string>();
        Register(_ => ran.Add("before"));
        Register(_ => throw new InvalidOperationException("boom"));
        Register(_ => ran.Add("after"));

        // The exception reaches the caller of buidItems, and handlers behind the throwing one do
        // not run in that opening.
        Assert.Throws<InvalidOperationException>(menu.buidItems);
        Assert.Equal(["before"], ran);
        ClearMine();
    }

    [Fact]
    public void ClearHandlers_RemovesTheHandlersOfInstancesOfTheTypeOnly()
    {
        int before = DebugCanvas.OpenHandlers.Count;
        var other = new Other();
        DebugCanvas.addOpenHandler(other.Handle);
        // The same handler may be registered twice, and clearing by type removes both entries.
        DebugCanvas.addOpenHandler(other.Handle);
        DebugCanvas.addOpenHandler(StaticHandler);
        Register(_ => { });
        DebugCanvas.ClearHandlers(typeof(Other));

        // Four were added and the two of Other are gone, leaving StaticHandler and the one from
        // Register.
        Assert.Equal(before + 2, DebugCanvas.OpenHandlers.Count);
        Assert.DoesNotContain(DebugCanvas.OpenHandlers, h => h.Target is Other);
        ClearMine();
        // A static method's delegate has no target, so clearing by target type cannot reach
        // StaticHandler, and it is the one left over.
        Assert.Equal(before + 1, DebugCanvas.OpenHandlers.Count);
    }

    [Fact]
    public void GetName_PutsAtMostFiveAncestorsInFront()
    {
        Transform? parent = null;
        for (int i = 0; i < 7; i++)
        {
            var t = new SceneObject("n" + i).Transform;
            t.SetParent(parent, false);
            parent = t;
        }

        // The chain runs from n0 at the root to n6. Five ancestors of n6 are n1 to n5, so n0 is
        // cut off.
        Assert.Equal("n1/n2/n3/n4/n5/n6", DebugCanvas.getName(parent!));
        // Five steps up from n6 is n1, which has only one ancestor to show.
        Assert.Equal("n0/n1", DebugCanvas.getName(parent!.Parent!.Parent!.Parent!.Parent!.Parent!));
    }

    [Fact]
    public void DontDestroyOnLoadObjects_AreTheActiveKeptRoots()
    {
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossSceneLoads(kept);
        // Kept but inactive, while plain is active but not kept: each one lacks one of the two
        // conditions.
        var hidden = new SceneObject("hidden");
        SceneObject.KeepAcrossSceneLoads(hidden);
        hidden.SetActive(false);
        _ = new SceneObject("plain");

        var found = DebugCanvas.getDontDestroyOnLoadSceneObjects().Select(o => o.Name).ToList();
        Assert.Contains("kept", found);
        Assert.DoesNotContain("hidden", found);
        Assert.DoesNotContain("plain", found);
    }

    /// <summary>
    /// Listing IDisposable again on the class sends the test runner's interface call here. The
    /// plain Dispose call at the end binds to the inherited public method, not to this one, so
    /// there is no recursion. Handlers go first, since the list outlives the host.
    /// </summary>
    void IDisposable.Dispose()
    {
        ClearMine();
        Host.Dispose();
        Dispose();
    }

    private static void StaticHandler(DebugCanvas menu)
    {
    }

    private void Register(Action<DebugCanvas> handler)
    {
        // Handlers are kept on this instance so that the clean-up can remove them by target type.
        var holder = new Holder(handler);
        _added.Add(holder.Run);
        DebugCanvas.addOpenHandler(holder.Run);
    }

    private void ClearMine()
    {
        DebugCanvas.ClearHandlers(typeof(Holder));
        DebugCanvas.ClearHandlers(typeof(Other));
        _added.Clear();
    }

    /// <summary>
    /// Gives each handler a target whose type the tests can name; a bare lambda offers none that
    /// could be passed to ClearHandlers.
    /// </summary>
    private sealed class Holder(Action<DebugCanvas> handler)
    {
        public void Run(DebugCanvas menu) => handler(menu);
    }

    private sealed class Other
    {
        public void Handle(DebugCanvas menu)
        {
        }
    }
}
