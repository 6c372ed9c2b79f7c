using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// A placeholder that loads a scene-object template (referenced directly or named "bundle|asset"),
/// instantiates it and attaches it under itself: at creation, as a queued expensive task, or on demand.
/// Main thread only.
/// </summary>
public class ExternalTemplate : Component, IReleaseList
{
    private static readonly List<Transform> s_layerScratch = [];

    private SceneObject? _instance;

    // The template load in flight; reading the instance again joins it instead of asking anew.
    private LoadedAsset? _pendingLoad;

    /// <summary>A directly referenced template; may be absent.</summary>
    public SceneObject? template { get; set; }

    /// <summary>"bundle|asset" of the template, used when no direct template is set.</summary>
    public string AssetPathName { get; set; } = string.Empty;

    /// <summary>The instance's name when not empty.</summary>
    public string instanceName { get; set; } = string.Empty;

    public AttachMode attachMode { get; set; } = AttachMode.Reset;

    /// <summary>Local position in the Local and World modes.</summary>
    public Vector3 position { get; set; } = Vector3.Zero;

    /// <summary>Local scale in the Local and World modes.</summary>
    public Vector3 scale { get; set; } = Vector3.One;

    /// <summary>Whether the instance is active.</summary>
    public bool active { get; set; } = true;

    /// <summary>0 loads at creation, above 0 as a queued expensive task, below 0 only on demand.</summary>
    public int loadPriority { get; set; }

    /// <summary>The instance's sibling index under the placeholder when 0 or more.</summary>
    public int hierarchyLevel { get; set; } = -1;

    /// <summary>Gives the instance and all its descendants the placeholder's layer.</summary>
    public bool applyLayer { get; set; }

    /// <summary>For the script layer.</summary>
    public string param { get; set; } = string.Empty;

    public virtual List<IRefDisposable>? AutoReleaseList { get; set; }

    /// <summary>The instance, loading it first when there is none; null while an asynchronous load is pending.</summary>
    public SceneObject? instance
    {
        get
        {
            if (!_instance.Exists())
            {
                LoadRuntimeTemplate();
            }

            return _instance;
        }
    }

    /// <summary>The instance without loading.</summary>
    public SceneObject? GetLoadedInstance() => _instance;

    public void CheckInstance()
    {
        if (!_instance.Exists())
        {
            LoadRuntimeTemplate();
        }
    }

    public void AddThisToQueue() => CheckInstance();

    public void LoadTemplate() => LoadRuntimeTemplate();

    /// <summary>Nothing in the player.</summary>
    public void LoadEditorTemplate()
    {
    }

    /// <summary>Destroys the instance at once.</summary>
    public void DestroyTemplate()
    {
        if (_instance.Exists())
        {
            EngineObject.DestroyImmediate(_instance);
        }

        _instance = null;
    }

    /// <summary>Loads the asset of <see cref="AssetPathName"/> into this component's release list; <paramref name="go"/> is ignored.</summary>
    public LoadedAsset? LoadAsset<T>(T? go, AssetLoadCallback<T>? cb)
        where T : EngineObject
    {
        _ = go;
        var parts = ResourceUtil.SplitPathAndName(AssetPathName ?? string.Empty);
        return parts.Length == 2 ? ResourceUtil.LoadAssetToReleaseList(parts[0], parts[1], cb, this) : null;
    }

    /// <summary>Names, activates and attaches the new instance by <see cref="attachMode"/>.</summary>
    public void InitInstance(SceneObject? newInstance)
    {
        _instance = newInstance;
        if (newInstance is null)
        {
            return;
        }

        var name = string.IsNullOrEmpty(instanceName) ? newInstance.Name : instanceName;
        if (name.EndsWith("(Clone)", StringComparison.Ordinal))
        {
            name = name[..^7];
        }

        newInstance.Name = name;
        newInstance.SetActive(active);
        var child = newInstance.Transform;
        switch (attachMode)
        {
            case AttachMode.Reset:
                child.SetParent(Transform, false);
                ResetTransform(child);
                if (child is RectTransform rect)
                {
                    FillRectTransform(rect);
                }

                break;
            case AttachMode.Local:
                child.SetParent(Transform, false);
                child.LocalPosition = position;
                child.LocalScale = scale;
                break;
            case AttachMode.World:
                if (child is RectTransform)
                {
                    // A UI rectangle takes the root canvas's space first, so its world position is a canvas one.
                    var canvas = GetRootCanvas();
                    child.SetParent(canvas is not null ? canvas.Transform : GetRootTrans(), false);
                }

                child.SetParent(Transform, true);
                child.LocalPosition = position;
                child.LocalScale = scale;
                break;
        }

        if (applyLayer)
        {
            SetLayerWithChildren(newInstance, SceneObject.Layer);
        }

        if (hierarchyLevel >= 0 && Transform.ChildCount >= hierarchyLevel)
        {
            child.SetSiblingIndex(hierarchyLevel);
        }
    }

    /// <summary>Local position zero, rotation identity, scale one.</summary>
    public static void ResetTransform(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        trans.LocalPosition = Vector3.Zero;
        trans.LocalRotation = Quaternion.Identity;
        trans.LocalScale = Vector3.One;
    }

    /// <summary>Stretches a UI rectangle over its parent.</summary>
    public static void FillRectTransform(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>The root canvas of the nearest canvas at or above the placeholder; null when there is none.</summary>
    public Canvas? GetRootCanvas() => SceneObject.GetComponentInParent<Canvas>(true)?.RootCanvas;

    /// <summary>The topmost transform of the placeholder's hierarchy.</summary>
    public Transform GetRootTrans() => Transform.Root;

    /// <summary>Gives the object and every descendant, inactive ones included, the layer.</summary>
    public static void SetLayerWithChildren(SceneObject obj, int layer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        s_layerScratch.Clear();
        s_layerScratch.AddRange(obj.GetComponentsInChildren<Transform>(true));
        foreach (var trans in s_layerScratch)
        {
            trans.SceneObject.Layer = layer;
        }

        s_layerScratch.Clear();
    }

    protected override void OnCreated()
    {
        if (loadPriority == 0)
        {
            CheckInstance();
        }
    }

    protected override void OnFirstFrame()
    {
        if (loadPriority > 0)
        {
            SystemManager.getInstance()?.PostExpensiveTask(this, "LoadExternal", CheckInstance, TaskQueue.PRIORITY_NORMAL);
        }
    }

    protected override void OnDestroyed()
    {
        _pendingLoad = null;
        this.DisposeReleaseList();
    }

    private void LoadRuntimeTemplate()
    {
        if (template is not null)
        {
            InitInstance(EngineObject.Instantiate(template));
            return;
        }

        if (string.IsNullOrEmpty(AssetPathName))
        {
            return;
        }

        var parts = ResourceUtil.SplitPathAndName(AssetPathName);
        if (parts.Length != 2)
        {
            Diagnostic.Warn("weak external prefab load fail! " + ToString());
            return;
        }

        if (_pendingLoad is not null)
        {
            return;
        }

        _pendingLoad = ResourceUtil.LoadAssetToReleaseListSceneObject(parts[0], parts[1], OnTemplateLoaded, this);
    }

    private void OnTemplateLoaded(SceneObject? loaded, string text)
    {
        _pendingLoad = null;
        if (loaded is not null)
        {
            InitInstance(EngineObject.Instantiate(loaded));
        }
        else
        {
            Diagnostic.Error("weak external prefab load fail! " + ToString() + " path:" + AssetPathName + " msg:" + text);
        }
    }
}
