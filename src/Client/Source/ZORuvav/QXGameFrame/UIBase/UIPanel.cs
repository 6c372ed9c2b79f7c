using System.Collections;
using System.Globalization;
using Engine;
using RORariduv;

namespace ZORuvav;

/// <summary>
/// One screen or window whose view is a template loaded from a bundle into the panel's own release list.
/// <see cref="LoadPanel"/> loads and instantiates the template under the panel's object, hands it to the script
/// layer when its behaviour name asks for it, binds the marked properties and runs the initialisation steps
/// (<see cref="OnLoadRes"/>, <see cref="OnLoaded"/>, <see cref="OnInit"/>), then shows or hides the panel.
/// Main thread only.
/// </summary>
public class UIPanel : QXUIBehaviour
{
    /// <summary>Engine tag of template objects that must not show while the panel is hidden.</summary>
    public const string EFFECT_HIDE_TAG = "PopEffectHide";

#pragma warning disable CA1051, IDE1006 // Fields of the panel as the script layer and subclasses see them.
    protected string _resName = string.Empty;
    protected SceneObject? _PanelGO;
    protected BindingContext? _binderContext;
    protected SceneObject[]? _hideGos;

    /// <summary>Called once the panel is loaded, with the panel and its template instance; callbacks combine.</summary>
    public Action<UIPanel, SceneObject?>? loadedNotify;

    /// <summary>Called when no template arrives; callbacks combine.</summary>
    public Action? loadedErrorNotify;

    /// <summary>Handles the script layer wants <see cref="WaitForLoadingOver"/> to wait for; null until the first add.</summary>
    public List<LoadedAsset?>? assetLoadingWaitList;
#pragma warning restore CA1051, IDE1006

    private bool _initingEnded;

    /// <summary>False until the initialisation's third step has finished.</summary>
    public bool Loaded { get; protected set; }

    /// <summary>Set by a hosting pop-up when it is disposed; a template arriving afterwards is dropped.</summary>
    public bool HasDisposed { get; set; }

    /// <summary>Whether the initialisation ends by showing (true) or hiding the panel; <see cref="Show"/> and <see cref="Hide"/> set it.</summary>
    public bool VisiableOnLoaded { get; set; } = true;

    /// <summary>Engine real time since start-up (seconds) when <see cref="LoadPanel"/> was called.</summary>
    public float LoadPanelTime { get; protected set; }

    /// <summary>For the script layer; the system never calls it.</summary>
    public Action? DisposeNotify { get; set; }

    /// <summary>The template instance; null until it has arrived.</summary>
    public SceneObject? PanelGO => _PanelGO;

    /// <summary>True once a load ended without a template (error callbacks have run).</summary>
    internal bool LoadFailed { get; private set; }

    /// <summary>Adds <paramref name="notify"/> after the loaded callbacks already set.</summary>
    public void AddLoadedNotify(Action<UIPanel, SceneObject?>? notify) => loadedNotify += notify;

    /// <summary>Adds <paramref name="notify"/> after the error callbacks already set.</summary>
    public void AddLoadedErrorNotify(Action? notify) => loadedErrorNotify += notify;

    /// <summary>Per-frame hook of panels; empty.</summary>
    protected override void OnFrame()
    {
    }

    /// <summary>Hook for a hosting pop-up; empty.</summary>
    public virtual void SetUp(object? sender)
    {
    }

    /// <summary>
    /// Loads the template <paramref name="resName"/> of bundle <paramref name="resPath"/> into this panel. The
    /// template arrives later (never inside the call, unless a path or name is missing).
    /// </summary>
    public virtual void LoadPanel(string? resPath, string? resName, string? scriptBehaviourName)
    {
        var service = Services.GetAssetService();
        Diagnostic.Level_Assert(service is not null, " AssetService not Registry ");
        _resName = resName ?? string.Empty;
        LoadPanelTime = (float)Time.RealtimeSinceStartup;
        if (service is null || string.IsNullOrEmpty(resPath) || string.IsNullOrEmpty(resName))
        {
            // Without an asset service nothing can arrive: the panel ends as a failed load.
            OnResLoadEnd(null, resPath, resName, scriptBehaviourName);
            return;
        }

        LoadSceneObjectAssetToBehaviour(resPath, resName, (template, bundlePath) => OnResLoadEnd(template, bundlePath, resName, scriptBehaviourName));
    }

    /// <summary>Activates the view and its holder, then the tagged effects recorded by the last hiding.</summary>
    public virtual void Show()
    {
        VisiableOnLoaded = true;
        if (_PanelGO.Exists())
        {
            var parent = _PanelGO!.Transform.Parent;
            if (parent is not null)
            {
                if (!_PanelGO.ActiveSelf)
                {
                    _PanelGO.SetActive(true);
                }

                parent.SceneObject.SetActive(true);
            }
            else
            {
                _PanelGO.SetActive(true);
            }
        }

        ShowPanelEffect();
    }

    /// <summary>Deactivates the view's holder (or the view) and the tagged effects inside the panel.</summary>
    public virtual void Hide()
    {
        VisiableOnLoaded = false;
        if (_PanelGO.Exists())
        {
            var parent = _PanelGO!.Transform.Parent;
            (parent?.SceneObject ?? _PanelGO).SetActive(false);
        }
        else
        {
            Diagnostic.Error("UIPanel " + SceneObject.Name + " Hide _PanelGO is null");
        }

        HidePanelEffect();
    }

    /// <summary>Destroys the panel's object: the holder with the view under it.</summary>
    public virtual void Close() => Destroy(SceneObject);

    /// <summary>Loads an asset into this panel's release list: it lives as long as the panel.</summary>
    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public LoadedAsset? LoadAssetToPanel<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb)
        where T : EngineObject => ResourceUtil.LoadAssetToReleaseList(bundlePath, assetName, cb, this);

    /// <summary>Adds a handle for <see cref="WaitForLoadingOver"/> to wait for.</summary>
    public void addToLoadingWaitList(LoadedAsset? asset) => (assetLoadingWaitList ??= []).Add(asset);

    /// <summary>
    /// Waits until every handle of the wait list has loaded; handles added meanwhile go to a new list. With
    /// <paramref name="overTime"/> &gt; 0 it gives up after its whole seconds.
    /// </summary>
    public IEnumerator WaitForLoadingOver(float overTime)
    {
        var list = assetLoadingWaitList;
        if (list is null)
        {
            yield break;
        }

        assetLoadingWaitList = null;
        long? deadline = overTime > 0 ? DateTime.UtcNow.ToFileTimeUtc() + ((long)overTime * 10_000_000L) : null;
        while (true)
        {
            if (deadline is { } d && DateTime.UtcNow.ToFileTimeUtc() >= d)
            {
                yield break;
            }

            if (!list.Exists(a => a is not null && !a.IsLoaded))
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Records every active object tagged <see cref="EFFECT_HIDE_TAG"/> and deactivates those inside this panel.
    /// When the tag cannot be looked up the record stays as it was.
    /// </summary>
    public void HidePanelEffect()
    {
        try
        {
            _ = SceneObject.FindWithTag(EFFECT_HIDE_TAG);
        }
        catch (ArgumentException)
        {
            return;
        }

        _hideGos = [.. SceneObject.FindObjectsOfType<Transform>().Where(t => t.SceneObject.Tag == EFFECT_HIDE_TAG).Select(t => t.SceneObject)];
        foreach (var go in _hideGos)
        {
            if (go.Exists() && (ReferenceEquals(go.Transform, Transform) || go.Transform.IsChildOf(Transform)))
            {
                go.SetActive(false);
            }
        }
    }

    /// <summary>Activates every recorded tagged object that still exists and drops the record.</summary>
    public void ShowPanelEffect()
    {
        if (_hideGos is null)
        {
            return;
        }

        foreach (var go in _hideGos)
        {
            if (go.Exists())
            {
                go.SetActive(true);
            }
        }

        _hideGos = null;
    }

    /// <summary>First initialisation step; ends the initialisation when no view has arrived.</summary>
    protected virtual IEnumerator OnLoadRes()
    {
        if (!_PanelGO.Exists())
        {
            _initingEnded = true;
        }

        yield break;
    }

    /// <summary>Second initialisation step; empty.</summary>
    protected virtual IEnumerator OnLoaded()
    {
        yield break;
    }

    /// <summary>Third initialisation step; empty.</summary>
    protected virtual IEnumerator OnInit()
    {
        yield break;
    }

    /// <summary>The closing step when the panel is to be visible: <see cref="Show"/>.</summary>
    protected virtual IEnumerator OnLoadedShow()
    {
        Show();
        yield break;
    }

    /// <summary>Leaves the command object registry, then releases the release list (the template with it).</summary>
    protected override void OnDestroyed() => base.OnDestroyed();

    /// <summary>The template has arrived (or not): instantiate, hand over, bind, then start the initialisation.</summary>
    protected virtual void OnResLoadEnd(SceneObject? template, string? bundlePath, string? assetName, string? scriptBehaviourName)
    {
        if (HasDisposed)
        {
            return;
        }

        if (template is not null)
        {
            var t1 = (float)Time.RealtimeSinceStartup;
            _PanelGO = Instantiate(template);
            _PanelGO.SetActive(true);
            SceneObject.Name = "[" + GetType().Name + "] " + _resName;
            _PanelGO.Transform.SetParent(Transform, false);
            if (string.IsNullOrEmpty(scriptBehaviourName))
            {
                scriptBehaviourName = assetName + "Behaviour";
            }

            HandToScriptLayer(scriptBehaviourName);
            _binderContext = GetComponentInChildren<BindingContext>(true);
            InitObjectProperty(this, _PanelGO);
            HidePanelEffect();
            var loadMs = (int)((t1 - LoadPanelTime) * 1000f);
            var instantiateMs = (int)(((float)Time.RealtimeSinceStartup - t1) * 1000f);
            Diagnostic.Log("UIPanel LoadAsset:" + loadMs.ToString(CultureInfo.InvariantCulture) + "ms Instantiate:"
                + instantiateMs.ToString(CultureInfo.InvariantCulture) + "ms at:" + SceneObject.Name);
        }
        else
        {
            LoadFailed = true;
            loadedErrorNotify?.Invoke();
        }

        StartIniting();
    }

    private void HandToScriptLayer(string behaviourName)
    {
        switch (behaviourName)
        {
            case "MainSceneBehaviour":
                ScriptCallBridge.callSceneObject("MainSceneBehaviour", "MainSceneBehaviour", _PanelGO, string.Empty, string.Empty);
                break;
            case "LoginPanelBehaviour":
                var launcher = GameLanch.Instance;
                if (launcher.Exists() && launcher!.isLoadRemoteDll)
                {
                    ScriptCallBridge.callSceneObject("LoginPanelBehaviour", string.Empty, _PanelGO, string.Empty, string.Empty);
                }
                else if (launcher.Exists())
                {
                    launcher!.loginPanelObj = _PanelGO;
                }

                break;
            default:
                break;
        }
    }

    private void StartIniting()
    {
        // Hosted where hiding the panel cannot stop it: the system manager; the panel itself only without one.
        var system = SystemManager.getInstance();
        Component host = system.Exists() && system!.SceneObject.ActiveInHierarchy ? system : this;
        SceneCoroutine.StartCoroutine(host, GuardedRoutine.Run(
            Initing(),
            () => this.Exists(),
            e => Diagnostic.Error("UIPanel initing error at:" + _resName + " " + e)));
    }

    private IEnumerator Initing()
    {
        var start = Time.RealtimeSinceStartup;
        _initingEnded = false;
        yield return OnLoadRes();
        if (_initingEnded)
        {
            yield break;
        }

        yield return OnLoaded();
        yield return OnInit();
        Loaded = true;
        loadedNotify?.Invoke(this, _PanelGO);
        var ms = (float)((Time.RealtimeSinceStartup - start) * 1000.0);
        Diagnostic.Log("UIPanel OnInit  cost time is " + ms.ToString(CultureInfo.InvariantCulture) + "ms at:" + _resName
            + " VisiableOnLoaded:" + (VisiableOnLoaded ? "True" : "False"));
        if (VisiableOnLoaded)
        {
            yield return OnLoadedShow();
        }
        else
        {
            Hide();
        }
    }
}
