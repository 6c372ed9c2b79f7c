using Engine;
using Engine.Scenes;
using Engine.UI;
using ZORuvav.Extensions.GameDebug;

namespace ZORuvav;

/// <summary>
/// The menu: a hidden click detector opens and closes it; each opening places copies of the built-in items
/// and runs every open handler, which adds items at menu paths ("menu/item" or a top-level "item"); each
/// closing destroys them. Main thread.
/// </summary>
public partial class DebugCanvas
{
    private const string ContainerName = "itemsContainer";

    private static bool s_debugOpen;

#pragma warning disable CA1051, IDE1006 // Scene data.
    public ItemTemplates? templates;

    /// <summary>Descendants carry the built-in items, which serve as templates.</summary>
    public SceneObject? builtinItems;

    /// <summary>Where top-level items and menu headers go; shown while open.</summary>
    public RectTransform? itemsContainer;

    public NoBlockClickHandler? click_switch;
    public FrameRateView? frameRateView;
    public TestShortcut? testShortcut;
#pragma warning restore CA1051, IDE1006

    private readonly List<Component> _addonItems = [];
    private readonly Dictionary<string, Transform> _menuContainers = new(StringComparer.Ordinal);
    private readonly List<DebugItem> _items = [];
    private readonly List<BuiltinItem> _builtinScratch = [];

    /// <summary>Mirrors the open state of the menu; passed on to the script layer.</summary>
    public static bool debug_open => s_debugOpen;

    public bool opened { get; private set; }

    /// <summary>The components added since the menu last opened (items and menu headers), in order.</summary>
    internal IReadOnlyList<Component> addonItems => _addonItems;

    /// <summary>The items added through the four item kinds since the menu last opened, in order.</summary>
    internal IReadOnlyList<DebugItem> Items => _items;

    internal enum DebugItemKind
    {
        Button,
        Toggle,
        Dropdown,
        Info,
    }

    /// <summary>
    /// The object's name behind the names of at most five ancestors, each followed by "/".
    /// </summary>
    public static string getName(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        string name = transform.SceneObject.Name;
        var parent = transform.Parent;
        for (int i = 0; i < 5 && parent is not null; i++, parent = parent.Parent)
        {
            name = parent.SceneObject.Name + "/" + name;
        }

        return name;
    }

    /// <summary>The active root objects kept across scene loads (roots of no loaded scene).</summary>
    public static SceneObject[] getDontDestroyOnLoadSceneObjects()
    {
        var result = new List<SceneObject>();
        foreach (var transform in SceneObject.FindObjectsOfType<Transform>())
        {
            if (transform.Parent is not null || !transform.SceneObject.ActiveSelf)
            {
                continue;
            }

            var scene = transform.SceneObject.Scene;
            bool inLoaded = false;
            for (int i = 0; i < SceneManager.SceneCount && !inLoaded; i++)
            {
                inLoaded = ReferenceEquals(SceneManager.GetSceneAt(i), scene);
            }

            if (!inLoaded)
            {
                result.Add(transform.SceneObject);
            }
        }

        return result.ToArray();
    }

    /// <summary>A button at <paramref name="path"/> whose click runs <paramref name="action"/>; null on a canvas without templates.</summary>
    public Button? AddDebugButton(string path, Action? action)
    {
        _items.Add(new DebugItem(DebugItemKind.Button, path, null, -1, action));
        if (templates?.button is not { } template)
        {
            return null;
        }

        var button = EngineObject.Instantiate(template);
        if (action is not null)
        {
            button.OnClick.AddListener(action);
        }

        AddDebugItem(path, button, button.GetComponentInChildren<Text>(true));
        return button;
    }

    /// <summary>A toggle at <paramref name="path"/> set to <paramref name="on"/> (no call) that reports each later change.</summary>
    public Toggle? AddDebugToggle(string path, bool on, Action<bool>? action)
    {
        _items.Add(new DebugItem(DebugItemKind.Toggle, path, null, on ? 1 : 0, action));
        if (templates?.toggle is not { } template)
        {
            return null;
        }

        var toggle = EngineObject.Instantiate(template);
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.SetIsOnWithoutNotify(on);
        if (action is not null)
        {
            toggle.OnValueChanged.AddListener(action);
        }

        AddDebugItem(path, toggle, toggle.GetComponentInChildren<Text>(true));
        return toggle;
    }

    /// <summary>
    /// A dropdown at <paramref name="path"/> over the ";"-separated <paramref name="itemsStr"/>, showing
    /// <paramref name="currIndex"/> (-1: none) before <paramref name="action"/> gets each later choice.
    /// </summary>
    public Dropdown? AddDebugDropdown(string path, string? itemsStr, int currIndex, Action<int>? action)
    {
        _items.Add(new DebugItem(DebugItemKind.Dropdown, path, itemsStr, currIndex, action));
        if (templates?.dropdown is not { } template)
        {
            return null;
        }

        var dropdown = EngineObject.Instantiate(template);
        dropdown.OnValueChanged.RemoveAllListeners();
        dropdown.ClearOptions();
        dropdown.AddOptions((itemsStr ?? string.Empty).Split(';'));
        dropdown.SetValueWithoutNotify(currIndex);
        if (action is not null)
        {
            dropdown.OnValueChanged.AddListener(action);
        }

        // Placed with its caption, so the caption shows the item name until the first choice.
        AddDebugItem(path, dropdown, dropdown.CaptionText);
        return dropdown;
    }

    /// <summary>
    /// A button at <paramref name="path"/> with an info label showing <paramref name="infoFunc"/> now and after
    /// each click. <paramref name="updateInterval"/> is not read: nothing refreshes the label by time.
    /// </summary>
    public Button? AddDebugInfo(string path, Func<string> infoFunc, float updateInterval)
    {
        ArgumentNullException.ThrowIfNull(infoFunc);
        _items.Add(new DebugItem(DebugItemKind.Info, path, null, -1, infoFunc));
        if (templates?.button is not { } buttonTemplate || templates.info is not { } infoTemplate)
        {
            return null;
        }

        var button = EngineObject.Instantiate(buttonTemplate);
        AddDebugItem(path, button, button.GetComponentInChildren<Text>(true));
        var info = EngineObject.Instantiate(infoTemplate);
        info.Transform.SetParent(button.Transform, false);
        info.SceneObject.SetActive(true);
        var label = info.GetComponentInChildren<Text>(true);
        void Refresh()
        {
            if (label.Exists())
            {
                label!.TextValue = infoFunc();
            }
        }

        Refresh();
        button.OnClick.AddListener(Refresh);
        return button;
    }

    /// <summary>Places <paramref name="item"/> at <paramref name="path"/>, named after its last used part; <paramref name="text"/> shows the name too.</summary>
    public void AddDebugItem(string path, Component item, Text? text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(item);
        var parts = path.Split('/');
        Transform? parent;
        string name;
        if (parts.Length > 1)
        {
            parent = MenuContainer(parts[0]);
            name = parts[1];
        }
        else
        {
            parent = itemsContainer;
            name = path;
        }

        item.SceneObject.Name = name;
        if (text.Exists())
        {
            text!.TextValue = name;
        }

        item.Transform.SetParent(parent, false);
        _addonItems.Add(item);
        item.SceneObject.SetActive(true);
    }

    /// <summary>Opens a closed menu and closes an open one.</summary>
    public void doSwitch()
    {
        opened = !opened;
        s_debugOpen = opened;
        // Found, not made: before the hand-over there is no script layer to tell.
        var wrappers = SceneObject.FindObjectsOfType<ScriptRuntimeWrapper>();
        if (wrappers.Length > 0)
        {
            wrappers[0].setMainDebugOpen(opened);
        }

        ApplyState();
    }

    /// <summary>Places fresh copies of the built-in items, then runs every open handler in registration order.</summary>
    public void buidItems()
    {
        _addonItems.Clear();
        _items.Clear();
        if (builtinItems.Exists())
        {
            _builtinScratch.Clear();
            builtinItems!.GetComponentsInChildren(true, _builtinScratch);
            foreach (var template in _builtinScratch)
            {
                var copy = EngineObject.Instantiate(template);
                AddDebugItem(copy.path, copy, copy.getTextComponent());
            }

            _builtinScratch.Clear();
        }

        // A copy taken under the lock: a handler that registers another runs it from the next opening.
        Action<DebugCanvas>[] handlers;
        lock (s_openHandlers)
        {
            handlers = s_openHandlers.ToArray();
        }

        foreach (var handler in handlers)
        {
            handler(this);
        }
    }

    /// <summary>Forgets the menus and destroys every item still alive (the list is emptied by the next opening).</summary>
    public void clearItems()
    {
        _menuContainers.Clear();
        foreach (var item in _addonItems)
        {
            if (item.Exists())
            {
                EngineObject.Destroy(item.SceneObject);
            }
        }
    }

    internal static void ResetForRun() => s_debugOpen = false;

    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.KeepAcrossSceneLoads(this);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (click_switch.Exists())
        {
            click_switch!.clickListener += doSwitch;
        }

        ApplyState();
    }

    protected override void OnDestroyed()
    {
        if (click_switch.Exists())
        {
            click_switch!.clickListener -= doSwitch;
        }

        base.OnDestroyed();
    }

    private void ApplyState()
    {
        if (frameRateView.Exists())
        {
            frameRateView!.SceneObject.SetActive(opened);
        }

        if (itemsContainer.Exists())
        {
            itemsContainer!.SceneObject.SetActive(opened);
        }

        if (testShortcut.Exists())
        {
            testShortcut!.SceneObject.SetActive(opened);
        }

        if (opened)
        {
            buidItems();
        }
        else
        {
            clearItems();
        }
    }

    private Transform? MenuContainer(string menuName)
    {
        if (_menuContainers.TryGetValue(menuName, out var known))
        {
            return known;
        }

        if (templates?.menu is not { } template)
        {
            return itemsContainer;
        }

        var header = EngineObject.Instantiate(template);
        header.OnValueChanged.RemoveAllListeners();
        if (header.GetComponentInChildren<Text>(true) is { } label)
        {
            label.TextValue = menuName;
        }

        header.SetIsOnWithoutNotify(false);
        var container = header.Transform.Find(ContainerName)
            ?? throw new InvalidOperationException("the menu template has no child \"" + ContainerName + "\"");
        header.OnValueChanged.AddListener(on => container.SceneObject.SetActive(on));
        container.SceneObject.SetActive(false);
        header.SceneObject.Name = menuName;
        header.Transform.SetParent(itemsContainer, false);
        _addonItems.Add(header);
        header.SceneObject.SetActive(true);
        _menuContainers[menuName] = container;
        return container;
    }

    /// <summary>One item as added: its kind, path, option text, shown index (a toggle's state as 0 or 1) and action.</summary>
    internal sealed record DebugItem(DebugItemKind Kind, string Path, string? ItemsStr, int Index, Delegate? Action);
}
