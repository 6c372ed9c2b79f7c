using System.Collections;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// Base of every stage: a panel on a stage-template instance with the roots "UIList" (panels), "PopList"
/// (pop-ups) and "StageScene" (world objects), a panel manager on "UIList" and per-stage services. The stage
/// runner builds it with <see cref="LoadStage"/> and shows and hides it through a canvas group. Main thread only.
/// </summary>
public abstract class BaseStage : UIPanel, IStage
{
    private const string UIListName = "UIList";
    private const string PopListName = "PopList";
    private const string StageSceneName = "StageScene";

#pragma warning disable CA1051, IDE1006 // Fields of the stage as the script layer sees them.
    /// <summary>The scene name the runner showed the stage with; "" until then.</summary>
    public string stageName = string.Empty;

    protected readonly Dictionary<Type, IService> _Services = [];
#pragma warning restore CA1051, IDE1006

    protected BaseStage()
    {
        PanelMgr = new PanelManager();
        PopMgr = new PopManager();
    }

    public Transform? StageScene { get; protected set; }

    public Transform? UIList { get; protected set; }

    public Transform? PopList { get; protected set; }

    /// <summary>The stage's panel host, rooted at "UIList" once the stage initialises.</summary>
    public PanelManager PanelMgr { get; }

    /// <summary>The stage's pop-up layer, rooted at "PopList" once the stage initialises; null once the stage is destroyed.</summary>
    public PopManager? PopMgr { get; protected set; }

    /// <summary>The stage's pop-up queue, added when the stage initialises; null once released.</summary>
#pragma warning disable IDE1006 // Name as the script layer sees it.
    public PopLayoutStackMgr? popStackMgr { get; protected set; }
#pragma warning restore IDE1006

    /// <summary>Set at the end of <see cref="LoadStage"/>.</summary>
    public bool Stage_Loaded { get; protected set; }

    /// <summary>Scaled seconds after the stage is shown until unused assets are unloaded: 2.</summary>
    public virtual float UnloadDelay => 2.0f;

    /// <summary>Gives <paramref name="go"/> a canvas group (adding one) with alpha 0.</summary>
    public static void HideByCanvasGroup(SceneObject? go)
    {
        if (!go.Exists())
        {
            return;
        }

        var group = go!.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
    }

    /// <summary>Destroys the canvas group of <paramref name="go"/> at once, when it has one.</summary>
    public static void ShowByCanvasGroup(SceneObject? go)
    {
        if (go.Exists() && go!.GetComponent<CanvasGroup>() is { } group)
        {
            DestroyImmediate(group);
        }
    }

    /// <summary>Hides the panel root and "StageScene" by canvas group (each when present).</summary>
    public void HideStageUIListAndScene()
    {
        HideByCanvasGroup(PanelMgr.UIRoot?.SceneObject);
        HideByCanvasGroup(StageScene?.SceneObject);
    }

    /// <summary>Shows the panel root and "StageScene" again (each when present).</summary>
    public void ShowStageUIListAndScene()
    {
        ShowByCanvasGroup(PanelMgr.UIRoot?.SceneObject);
        ShowByCanvasGroup(StageScene?.SceneObject);
    }

    /// <summary>Adds a per-stage service.</summary>
    /// <exception cref="ArgumentException">A service of that type is already added.</exception>
    public virtual void AddService(Type type, IService service) => _Services.Add(type, service);

    /// <exception cref="ArgumentException">A service of that type is already added.</exception>
    public virtual void AddService<T>(T service)
        where T : IService => AddService(typeof(T), service);

    /// <summary>The per-stage service added under <paramref name="type"/>, or null.</summary>
    public virtual IService? GetService(Type type) => _Services.GetValueOrDefault(type);

    public virtual T? GetService<T>()
        where T : class, IService => GetService(typeof(T)) as T;

    /// <summary>Finds the three roots (rebuilding missing ones from the stage template) and roots the panel manager.</summary>
    public virtual void Initialize()
    {
        UIList = Transform.Find(UIListName);
        PopList = Transform.Find(PopListName);
        StageScene = Transform.Find(StageSceneName);
        if (UIList is null || PopList is null || StageScene is null)
        {
            RebuildRoots();
        }

        PanelMgr.Initialize(UIList);
        PopMgr?.Initialize(PopList);
        popStackMgr = SceneObject.AddComponent<PopLayoutStackMgr>();
    }

    public virtual void Enter()
    {
    }

    public virtual void Leave()
    {
    }

    public virtual void BindScriptType(string type)
    {
    }

    /// <summary>Builds the stage: initialise, world, a frame's end, interface; then <see cref="Stage_Loaded"/>.</summary>
    public virtual IEnumerator LoadStage()
    {
        if (Services.GetAssetService() is { } assets)
        {
            assets.LoadConcurrency = true;
        }

        Initialize();
        InitCameraCanvas();
        yield return buildWorld();
        yield return new WaitForEndOfFrame();
        yield return buildUI();
        Stage_Loaded = true;
        if (PopMgr is not null)
        {
            PopMgr.HideCurStageDelegate = HideStageUIListAndScene;
            PopMgr.ShowCurStageDelegate = ShowStageUIListAndScene;
        }
    }

    public virtual IEnumerator buildWorld()
    {
        yield break;
    }

    public virtual IEnumerator buildUI()
    {
        yield break;
    }

    /// <summary>Hands the world root to the camera service; its controller's camera becomes the world camera of the stage's canvases.</summary>
    public virtual void InitCameraCanvas()
    {
        var cameras = Services.getCameraManager();
        if (BattleWorldObject.Instance is { } world && world.Exists() && world.WorldRoot.Exists())
        {
            cameras?.InitSceneCamera(world.WorldRoot!);
        }

        if (cameras?.CameraController is not { } controller || !controller.Exists())
        {
            return;
        }

        SetWorldCamera(UIList, controller.Cam, "UIList is null, Maybe BaseStage.Initialize is not run");
        SetWorldCamera(PopList, controller.Cam, "PopList is null, Maybe BaseStage.Initialize is not run");
    }

    /// <summary>Forgets the per-stage services, releases the release list and disposes unreferenced handles.</summary>
    public virtual void Release()
    {
        popStackMgr?.Clear();
        popStackMgr = null;
        _Services.Clear();
        this.DisposeReleaseList();
        Services.GetAssetService()?.UnloadUnusedLoadedAsset();
    }

    /// <summary>Switches the raycasters of the canvases below the stage on or off.</summary>
    public virtual void setEventEnable(bool enable)
    {
        if (SceneObject.GetComponentsInChildren<Canvas>(true).Length == 0)
        {
            return;
        }

        if (Services.getCameraManager()?.CameraController?.Cam is { } camera && camera.Exists()
            && camera.SceneObject.GetComponent<PhysicsRaycaster>() is { } physics)
        {
            physics.Enabled = enable;
        }

        foreach (var raycaster in SceneObject.GetComponentsInChildren<GraphicRaycaster>(true))
        {
            raycaster.Enabled = enable;
        }
    }

    /// <summary>When a stage is loaded as a panel: the panel's resource step, then <see cref="LoadStage"/>.</summary>
    protected override IEnumerator OnLoadRes()
    {
        yield return base.OnLoadRes();
        yield return LoadStage();
    }

    protected override void OnDestroyed()
    {
        PopMgr?.RemoveAllDialog();
        PopMgr = null;
        base.OnDestroyed();
    }

    private static void SetWorldCamera(Transform? root, Camera? camera, string missing)
    {
        if (root is null)
        {
            Diagnostic.Error(missing);
            return;
        }

        if (root.SceneObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.WorldCamera = camera;
        }
    }

    private void RebuildRoots()
    {
        var runner = Services.GetService<IStageRunner>() as StageRunner;
        var fresh = runner?.CreateStageObject();
        if (fresh is null)
        {
            Diagnostic.Error("BaseStage " + SceneObject.Name + " lacks its roots and no stage template is there to rebuild them");
            return;
        }

        UIList ??= Move(fresh, UIListName, stretch: true);
        PopList ??= Move(fresh, PopListName, stretch: true);
        StageScene ??= Move(fresh, StageSceneName, stretch: false);
        DestroyImmediate(fresh);
    }

    private Transform? Move(SceneObject fresh, string name, bool stretch)
    {
        var child = fresh.Transform.Find(name);
        if (child is null)
        {
            return null;
        }

        child.SetParent(Transform, false);
        if (stretch && child is RectTransform rect)
        {
            RORariduv.TransformExtension.AnchorToCorners(rect);
        }
        else if (!stretch)
        {
            child.LocalPosition = System.Numerics.Vector3.Zero;
            child.LocalRotation = System.Numerics.Quaternion.Identity;
            child.LocalScale = System.Numerics.Vector3.One;
        }

        return child;
    }
}
