using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>One row of the hierarchy panel: the object's name, its active switch, expand, destroy and detail buttons.</summary>
public class ZSceneTreeNode : Component
{
#pragma warning disable CA1051, CA1002, IDE1006 // Scene data and row state.
    public SceneObject? treeTargetObj;
    public int depth;
    public List<ZSceneTreeNode> childNode = [];
    public bool isExpand;
    public bool isInspecotrNode;
    public RectTransform? rect;
    public Text? txtBindingName;
    public Toggle? activeState;
    public Button? btnExpandOrFoldout;
    public Button? btnDestroy;
    public Button? btnDetail;
    public Transform? expandImgTrans;
#pragma warning restore CA1051, CA1002, IDE1006

    /// <summary>Idle, in the pool.</summary>
    internal bool inPool;

    /// <summary>The row whose <see cref="childNode"/> holds this one; null for a root row.</summary>
    internal ZSceneTreeNode? parentNode;

    /// <summary>Shows <paramref name="target"/> at <paramref name="level"/>; a reused row starts folded.</summary>
    public void SetData(SceneObject target, int level)
    {
        ArgumentNullException.ThrowIfNull(target);
        childNode.Clear();
        treeTargetObj = target;
        if (txtBindingName.Exists())
        {
            txtBindingName!.TextValue = target.Name;
        }

        SceneObject.Name = "__" + target.Name;
        isInspecotrNode = string.Equals(target.Name, ZSceneHierarchy.SceneInspectorName, StringComparison.Ordinal);
        activeState?.SetIsOnWithoutNotify(target.ActiveSelf);
        if (expandImgTrans.Exists())
        {
            expandImgTrans!.SceneObject.SetActive(target.Transform.ChildCount > 0 && !isInspecotrNode);
            expandImgTrans.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }

        isExpand = false;
        depth = level;
        var self = rect ?? Transform as RectTransform;
        if (self is not null)
        {
            float width = 400f - (10f * level);
            self.SizeDelta = new Vector2(width > 100f ? width : 100f, 30f);
        }
    }

    /// <summary>Puts the row under <paramref name="container"/> at <paramref name="siblingIndex"/> (-1 appends), scale 1, position 0, active.</summary>
    public void SetParent(Transform? container, int siblingIndex)
    {
        Transform.SetParent(container, false);
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        if (siblingIndex >= 0)
        {
            Transform.SetSiblingIndex(siblingIndex);
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Folds an expanded row and expands a folded one; a row whose object is gone goes back to the pool.</summary>
    public void ExpandOrFoldout()
    {
        if (!treeTargetObj.Exists())
        {
            Leave();
            return;
        }

        if (isExpand)
        {
            Fold();
        }
        else
        {
            Expand();
        }

        isExpand = !isExpand;
        if (expandImgTrans.Exists())
        {
            expandImgTrans!.LocalEulerAngles = new Vector3(0f, 0f, isExpand ? 0f : 90f);
        }
    }

    /// <summary>Folds the row, then queues it as idle.</summary>
    public void OnReturnPool()
    {
        Fold();
        isExpand = false;
        ZSceneHierarchy.ReturnPool(this);
    }

    protected override void OnFirstFrame()
    {
        activeState?.OnValueChanged.AddListener(on =>
        {
            if (treeTargetObj.Exists())
            {
                treeTargetObj!.SetActive(on);
            }
        });
        btnExpandOrFoldout?.OnClick.AddListener(ExpandOrFoldout);
        btnDestroy?.OnClick.AddListener(() =>
        {
            if (treeTargetObj.Exists())
            {
                EngineObject.Destroy(treeTargetObj);
            }

            Leave();
        });
        btnDetail?.OnClick.AddListener(() => ZSceneHierarchy.CreateGoDetail(treeTargetObj));
    }

    private void Expand()
    {
        int s = Transform.GetSiblingIndex();
        var target = treeTargetObj!.Transform;
        for (int i = 0; i < target.ChildCount; i++)
        {
            var child = target.GetChild(i).SceneObject;
            if (string.Equals(child.Name, ZSceneHierarchy.SceneInspectorName, StringComparison.Ordinal) || ZSceneHierarchy.GetTreeNode() is not { } row)
            {
                continue;
            }

            row.SetData(child, depth + 1);
            row.SetParent(ZSceneHierarchy.statictreeContent, s + i + 1);
            row.parentNode = this;
            childNode.Add(row);
        }
    }

    private void Fold()
    {
        foreach (var row in childNode)
        {
            row.OnReturnPool();
        }

        childNode.Clear();
    }

    /// <summary>Out of its parent's list (or the panel's roots), then back to the pool.</summary>
    private void Leave()
    {
        if (parentNode.Exists())
        {
            parentNode!.childNode.Remove(this);
        }
        else
        {
            foreach (var panel in SceneObject.FindObjectsOfType<ZSceneHierarchy>())
            {
                panel.rootNodes.Remove(this);
            }
        }

        parentNode = null;
        OnReturnPool();
    }
}
