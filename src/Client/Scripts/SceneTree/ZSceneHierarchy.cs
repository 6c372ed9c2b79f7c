using Engine;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// A hierarchy panel of the active scene: a row per root object, children expanded on demand, rows pooled.
/// Works wherever its template is placed. Main thread.
/// </summary>
public class ZSceneHierarchy : Component
{
    static ZSceneHierarchy() => ProcessState.Register(ResetForRun);

    /// <summary>The name the panel gives its own scene object; objects of that name are not listed.</summary>
    public const string SceneInspectorName = "SceneInspectorPanel";

#pragma warning disable CA1051, CA2211, CA1002, IDE1006 // Scene data and the statics the rows use.
    public Button? btnClose;
    public ZSceneTreeNode? template;
    public ZGoInspector? GoInspectorTemplate;
    public RectTransform? treeContent;
    public List<ZSceneTreeNode> rootNodes = [];

    public static ZSceneTreeNode? staticTemplate;
    public static RectTransform? statictreeContent;
    public static Transform? staticParent;
    public static ZGoInspector? staticGoInspectorTemplate;
    public static readonly Queue<ZSceneTreeNode> pool = new();
#pragma warning restore CA1051, CA2211, CA1002, IDE1006

    /// <summary>An active row: an idle one from the pool, else a new copy of the row template.</summary>
    public static ZSceneTreeNode? GetTreeNode()
    {
        while (pool.Count > 0)
        {
            var row = pool.Dequeue();
            if (row.Exists())
            {
                row.inPool = false;
                row.parentNode = null;
                row.SceneObject.SetActive(true);
                return row;
            }
        }

        if (!staticTemplate.Exists())
        {
            return null;
        }

        var copy = EngineObject.Instantiate(staticTemplate!, statictreeContent);
        copy.SceneObject.SetActive(true);
        return copy;
    }

    /// <summary>Deactivates and queues a row; a row already idle is left alone, so none is handed out twice.</summary>
    public static void ReturnPool(ZSceneTreeNode? row)
    {
        if (!row.Exists() || row!.inPool)
        {
            return;
        }

        row.inPool = true;
        row.SceneObject.SetActive(false);
        pool.Enqueue(row);
    }

    /// <summary>Opens an inspector window for <paramref name="target"/> under the panel.</summary>
    public static ZGoInspector? CreateGoDetail(SceneObject? target)
    {
        if (!staticGoInspectorTemplate.Exists() || !target.Exists())
        {
            return null;
        }

        var window = EngineObject.Instantiate(staticGoInspectorTemplate!, staticParent);
        window.SceneObject.SetActive(true);
        window.SetData(target!);
        return window;
    }

    /// <summary>Queues every root row and destroys the panel with the rows under it.</summary>
    public void Close()
    {
        foreach (var row in rootNodes)
        {
            ReturnPool(row);
        }

        rootNodes.Clear();
        EngineObject.Destroy(SceneObject);
    }

    internal static void ResetForRun()
    {
        staticTemplate = null;
        statictreeContent = null;
        staticParent = null;
        staticGoInspectorTemplate = null;
        pool.Clear();
    }

    protected override void OnFirstFrame()
    {
        btnClose?.OnClick.AddListener(Close);
        SceneObject.Name = SceneInspectorName;
        SceneObject.KeepAcrossSceneLoads(this);
        staticTemplate = template;
        statictreeContent = treeContent;
        staticParent = Transform;
        staticGoInspectorTemplate = GoInspectorTemplate;
        foreach (var root in SceneManager.ActiveScene.GetRootObjects())
        {
            if (string.Equals(root.Name, SceneInspectorName, StringComparison.Ordinal) || GetTreeNode() is not { } row)
            {
                continue;
            }

            row.SetData(root, 0);
            row.SetParent(treeContent, -1);
            rootNodes.Add(row);
        }
    }

    protected override void OnDestroyed()
    {
        staticTemplate = null;
        statictreeContent = null;
        staticGoInspectorTemplate = null;
        pool.Clear();
        base.OnDestroyed();
    }
}
