using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>The menu item that opens and closes the scene profiler panel; the one panel lives on once made.</summary>
public class ProfilerTreeItem : BuiltinItem
{
    static ProfilerTreeItem() => ProcessState.Register(ResetForRun);

#pragma warning disable CA1051, CA2211, IDE1006 // Scene data and the one panel.
    public Toggle? tog_tree;
    public ProfilerScenePanel? treeTemplate;
    public static ProfilerScenePanel? tree;
#pragma warning restore CA1051, CA2211, IDE1006

    public override Text? getTextComponent() => tog_tree?.GetComponentInChildren<Text>(true);

    internal static void ResetForRun() => tree = null;

    protected override void OnFirstFrame()
    {
        if (tog_tree is null)
        {
            return;
        }

        tog_tree.SetIsOnWithoutNotify(tree.Exists());
        tog_tree.OnValueChanged.AddListener(Show);
    }

    private void Show(bool on)
    {
        if (!tree.Exists())
        {
            if (!treeTemplate.Exists())
            {
                return;
            }

            // First child of the menu's canvas: behind the menu's other children.
            tree = EngineObject.Instantiate(treeTemplate!, GetComponentInParent<Canvas>(true)?.Transform);
            tree.Transform.SetAsFirstSibling();
        }

        tree!.SceneObject.SetActive(on);
    }
}

/// <summary>The scene profiler panel: its tree, a reset button, a close button and the built-in widget provider.</summary>
public class ProfilerScenePanel : Component
{
    static ProfilerScenePanel() => ProcessState.Register(ResetForRun);

#pragma warning disable CA1051, CA2211, IDE1006 // Scene data.
    public ProfilerSceneTree? tree;
    public Button? btn_reset;
    public Button? btn_close;
    public BuiltinItems? builtinItems;
    public static bool inited;
#pragma warning restore CA1051, CA2211, IDE1006

    internal static void ResetForRun() => inited = false;

    protected override void OnFirstFrame()
    {
        btn_close?.OnClick.AddListener(() => SceneObject.SetActive(false));
        if (inited || builtinItems is null)
        {
            return;
        }

        // The widget templates must outlive the asset sweep: the provider list keeps using them.
        builtinItems.SceneObject.HideFlags |= HideFlags.DontUnloadUnusedAsset;
        ProfilerSceneTree.addNodeItemProvider(builtinItems);
        inited = true;
    }
}

/// <summary>The tree of rows, one per scene object, under a scroll view's content.</summary>
public class ProfilerSceneTree : Component
{
    static ProfilerSceneTree() => ProcessState.Register(ResetForRun);

    private static readonly List<ITreeNodeItemProvider> s_nodeItemProviders = [];

#pragma warning disable CA1051, CA1002, IDE1006 // Scene data.
    public ProfilerTreeNode? nodeTemplate;
    public ScrollRect? scrollRect;
    public List<ProfilerTreeNode> rootList = [];
    public ProfilerScenePanel? panel;
#pragma warning restore CA1051, CA1002, IDE1006

    /// <summary>Gives the widgets of one row: appends the widget objects to show for <paramref name="node"/>.</summary>
    public interface ITreeNodeItemProvider
    {
        void providerNodeItems(ProfilerTreeNode row, SceneObject node, List<SceneObject> result);
    }

    /// <summary>Every row made afterwards asks <paramref name="provider"/> for widgets. Providers are never removed.</summary>
    public static void addNodeItemProvider(ITreeNodeItemProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        s_nodeItemProviders.Add(provider);
    }

    /// <summary>Destroys the root rows and makes one per root object of the active scene, in its order.</summary>
    public void resetRootList()
    {
        foreach (var row in rootList)
        {
            removeNode(row);
        }

        rootList.Clear();
        foreach (var root in SceneManager.ActiveScene.GetRootObjects())
        {
            if (addNode(null, root.Transform) is { } row)
            {
                rootList.Add(row);
            }
        }
    }

    /// <summary>A new row for <paramref name="node"/>, directly after <paramref name="parent"/> when given.</summary>
    public ProfilerTreeNode? addNode(ProfilerTreeNode? parent, Transform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!nodeTemplate.Exists())
        {
            return null;
        }

        var row = EngineObject.Instantiate(nodeTemplate!);
        row.SceneObject.SetActive(true);
        row.Transform.SetParent(scrollRect?.Content, false);
        if (parent is not null)
        {
            row.Transform.SetSiblingIndex(parent.Transform.GetSiblingIndex() + 1);
        }

        var widgets = new List<SceneObject>();
        foreach (var provider in s_nodeItemProviders)
        {
            provider.providerNodeItems(row, node.SceneObject, widgets);
        }

        row.setNode(this, parent, node, widgets);
        return row;
    }

    public void removeNode(ProfilerTreeNode? row)
    {
        if (row.Exists())
        {
            EngineObject.Destroy(row!.SceneObject);
        }
    }

    internal static void ResetForRun() => s_nodeItemProviders.Clear();

    protected override void OnFirstFrame()
    {
        panel = GetComponentInParent<ProfilerScenePanel>(true);
        panel?.btn_reset?.OnClick.AddListener(resetRootList);
        resetRootList();
    }
}

/// <summary>One row of the profiler tree: active switch, expand switch, name and the row's widgets.</summary>
public class ProfilerTreeNode : Component
{
    // Declared first: the field below starts from it.
    private static readonly Color s_inactiveStart = new(0.5f, 0.5f, 0.5f, 1f);

    static ProfilerTreeNode() => ProcessState.Register(ResetForRun);

#pragma warning disable CA1051, CA2211, CA1002, IDE1006 // Scene data and row state.
    public static Color inactiveColor = s_inactiveStart;
    public ProfilerSceneTree? hierarchy;
    public ProfilerTreeNode? parent;
    public Transform? node;
    public int depth;
    public Toggle? tog_children;
    public Toggle? tog_active;
    public Text? txt_name;
    public RectTransform? panel_container;
    public Image? back;
    public List<ProfilerTreeNode>? children;
    public Color activeColor;
#pragma warning restore CA1051, CA2211, CA1002, IDE1006

    internal static void ResetForRun() => inactiveColor = s_inactiveStart;

    /// <summary>Shows <paramref name="target"/> under <paramref name="parentRow"/> with <paramref name="widgets"/>; switches set before their handlers.</summary>
    public void setNode(ProfilerSceneTree tree, ProfilerTreeNode? parentRow, Transform target, List<SceneObject> widgets)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(widgets);
        hierarchy = tree;
        parent = parentRow;
        node = target;
        depth = parentRow is null ? 0 : parentRow.depth + 1;
        if (tog_children?.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(depth * 8f, rt.AnchoredPosition.Y);
        }

        if (txt_name.Exists())
        {
            txt_name!.TextValue = target.SceneObject.Name;
        }

        tog_children?.SetIsOnWithoutNotify(false);
        tog_active?.SetIsOnWithoutNotify(target.SceneObject.ActiveSelf);
        tog_children?.OnValueChanged.AddListener(Expand);
        tog_active?.OnValueChanged.AddListener(on =>
        {
            if (node.Exists())
            {
                node!.SceneObject.SetActive(on);
            }
        });
        foreach (var widget in widgets)
        {
            widget.Transform.SetParent(panel_container, false);
            widget.SetActive(true);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (back.Exists())
        {
            activeColor = back!.Color;
        }
    }

    protected override void OnFrame()
    {
        if (node.Exists() && back.Exists())
        {
            back!.Color = node!.SceneObject.ActiveInHierarchy ? activeColor : inactiveColor;
        }
    }

    protected override void OnDestroyed()
    {
        Fold();
        base.OnDestroyed();
    }

    private void Expand(bool on)
    {
        if (!on)
        {
            Fold();
            return;
        }

        if (children is not null || !node.Exists() || hierarchy is null)
        {
            return;
        }

        // Last child first, each directly after this row: the rows end up in the children's order.
        children = [];
        for (int i = node!.ChildCount - 1; i >= 0; i--)
        {
            if (hierarchy.addNode(this, node.GetChild(i)) is { } row)
            {
                children.Add(row);
            }
        }
    }

    private void Fold()
    {
        if (children is null)
        {
            return;
        }

        foreach (var row in children)
        {
            hierarchy?.removeNode(row);
        }

        children = null;
    }
}

/// <summary>The built-in widget provider: copies of the widget templates under it that apply to the row's object.</summary>
public class BuiltinItems : Component, ProfilerSceneTree.ITreeNodeItemProvider
{
    private List<NodeItemBase>? _itemsList;

    public void providerNodeItems(ProfilerTreeNode row, SceneObject node, List<SceneObject> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        _itemsList ??= [.. SceneObject.GetComponentsInChildren<NodeItemBase>(true)];
        foreach (var template in _itemsList)
        {
            if (template.Exists() && template.checkEnable(node))
            {
                var copy = EngineObject.Instantiate(template);
                copy.initHierarchyNode(row);
                result.Add(copy.SceneObject);
            }
        }
    }
}

/// <summary>Base of every row widget.</summary>
public class NodeItemBase : Component
{
#pragma warning disable CA1051, IDE1006 // Row state.
    public ProfilerTreeNode? _node;
#pragma warning restore CA1051, IDE1006

    /// <summary>Whether this widget applies to <paramref name="node"/>; the base applies to all.</summary>
    public virtual bool checkEnable(SceneObject node) => true;

    public void initHierarchyNode(ProfilerTreeNode row) => _node = row;

    /// <summary>Whether a component of type T sits on an active object on or below <paramref name="node"/>.</summary>
    protected static bool HasActive<T>(SceneObject node)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.GetComponentInChildren<T>() is not null;
    }

    /// <summary>The enabled components of type T on active objects on or below the row's object.</summary>
    protected List<T> ActiveUnder<T>(List<T> into)
        where T : Component
    {
        into.Clear();
        if (_node?.node is { IsDestroyed: false } n)
        {
            n.SceneObject.GetComponentsInChildren(false, into);
            into.RemoveAll(static c => !c.IsActiveAndEnabled);
        }

        return into;
    }
}
