using Engine;
using RORariduv;

namespace ZORuvav;

/// <summary>
/// A pop-up: a reference-counted object owning a full-screen layout object and, inside it, a panel whose
/// template is the pop-up's content. <see cref="show()"/> lists it in the system layer (system dialogs) or the
/// current stage's layer before its content arrives; <see cref="Dispose"/> takes it out again. Main thread only.
/// </summary>
public class PopLayout : QXObject, IReleaseList, ICammandProvider
{
#pragma warning disable CA1051, IDE1006 // Fields of the pop-up as the script layer and subclasses see them.
    /// <summary>Larger values lie higher in the layer.</summary>
    public int priority;

    /// <summary>Modal: never closed by a press outside it.</summary>
    public bool mode;

    /// <summary>The pop-up's own full-screen object, made by <see cref="setContent{T}"/>.</summary>
    public SceneObject? layout_SceneObject;

    /// <summary>The instantiated content template.</summary>
    public SceneObject? template_SceneObject;

    /// <summary>The layer the pop-up was shown in; kept after disposal.</summary>
    public PopManager? motherContainer;

    /// <summary>Wants the blurred background when its layer has blur on.</summary>
    public bool isBlurBackGround = true;

    /// <summary>Wants the dimming mask.</summary>
    public bool isAlphaMask = true;

    /// <summary>Opacity of the dimming mask.</summary>
    public float AlphaMask = 0.6f;

    public string? assetBundle;
    public string? resName;

    /// <summary>The content panel.</summary>
    public UIPanel? uiPanel;

    protected Action? _loadedCallback;
    protected bool is_fake_hide;
#pragma warning restore CA1051, IDE1006

    private string? _name;

    public PopLayout(string? assetBundle, string? resName, string? name, bool mode, bool isSystemDialog)
    {
        DisposeWhenLoadedError = true;
        this.assetBundle = assetBundle;
        this.resName = resName;
        _name = name;
        init(mode, isSystemDialog);
    }

    public PopLayout(bool mode, bool isSystemDialog)
        : this(null, null, null, mode, isSystemDialog)
    {
    }

    public virtual List<IRefDisposable>? AutoReleaseList { get; set; }

    /// <summary>True once the content template is instantiated and linked.</summary>
    public bool IsInited { get; protected set; }

    /// <summary>Read and written by the script layer only.</summary>
    public bool DisposeWhenEsc { get; set; }

    /// <summary>Dispose when the content fails to load or a loaded callback throws.</summary>
    public bool DisposeWhenLoadedError { get; set; }

    /// <summary>Distance by which the pop-ups above this one are moved back.</summary>
    public float Depth { get; set; }

    /// <summary>Hide while another pop-up is on top.</summary>
    public bool HideWhenNewDialog { get; set; }

    /// <summary>Shown in the system layer instead of the current stage's.</summary>
    public bool IsSystemDialog { get; set; }

    public Action? DisposeCallback { get; set; }

    public Action? OnHideCB { get; set; }

    public Action? OnShowCB { get; set; }

    /// <summary>The link component on the content template.</summary>
    public PopLayoutHolder? Holder { get; protected set; }

    /// <summary>The pop-up's name; the asset name when none was given. Also the content's behaviour name.</summary>
    public string? Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>True while hidden without being disposed.</summary>
    public bool isFakeHide => is_fake_hide;

    /// <summary>The layer for a pop-up of this kind now: the system's, or the current stage's; null without one.</summary>
    protected PopManager? DefaultManager =>
        IsSystemDialog ? SystemManager.getInstance()?.PopManager : (SystemManager.getInstance()?.GetStage() as BaseStage)?.PopMgr;

    /// <summary>Shows a new plain pop-up whose content is a panel of type T that loads its own content.</summary>
    public static PopLayout show<T>(bool mode, bool isSystemDialog)
        where T : UIPanel
    {
        var pop = new PopLayout(mode, isSystemDialog);
        pop.setContent<T>(null, null);
        pop.show();
        return pop;
    }

    /// <summary>Shows the pop-up in its layer (see <see cref="IsSystemDialog"/>); nothing with no current stage for a stage pop-up.</summary>
    public void show()
    {
        if (IsSystemDialog)
        {
            show(SystemManager.getInstance()?.PopManager);
        }
        else if ((SystemManager.getInstance()?.GetStage() as BaseStage)?.PopMgr is { } stageManager)
        {
            show(stageManager);
        }
    }

    /// <summary>Requests the content when needed and lists the pop-up in <paramref name="popContainer"/> (before the content arrives).</summary>
    public void show(PopManager? popContainer)
    {
        if (uiPanel is null && !string.IsNullOrEmpty(assetBundle) && !string.IsNullOrEmpty(resName))
        {
            setContent<UIPanel>(new PanelDescriptor(assetBundle, resName, Name), null);
        }

        motherContainer = popContainer;
        if (popContainer is null || !layout_SceneObject.Exists())
        {
            return;
        }

        var layout = layout_SceneObject!.Transform;
        if (popContainer.PopRoot is { } root && !ReferenceEquals(layout.Parent, root))
        {
            layout.SetParent(root, false);
        }

        if (layout is RectTransform rect)
        {
            RORariduv.TransformExtension.AnchorToCorners(rect);
            // Stretching cleared the insets of an adapter already there.
            if (layout.SceneObject.GetComponent<SafeAreaRootAdapter>() is { } adapter)
            {
                adapter.AdaptScreen();
            }
            else
            {
                layout.SceneObject.AddComponent<SafeAreaRootAdapter>();
            }
        }

        popContainer.AddPopPanel(this);
    }

    /// <summary>Makes the layout object under the layer's root (hidden until the content arrives) and starts loading the panel T.</summary>
    public T? setContent<T>(PanelDescriptor? panelDesc, PopManager? popManager)
        where T : UIPanel
    {
        popManager ??= DefaultManager;
        layout_SceneObject = new SceneObject("[" + typeof(T).Name + "] ");
        var rect = layout_SceneObject.AddComponent<RectTransform>();
        if (popManager?.PopRoot is { } root)
        {
            rect.SetParent(root, false);
        }

        BaseStage.HideByCanvasGroup(layout_SceneObject);
        if (panelDesc is not null)
        {
            resName = panelDesc.Name;
            Name = panelDesc.ScriptName;
        }

        var panel = PanelManager.ShowPanel<T>(panelDesc, layout_SceneObject, OnContentLoaded, OnContentFailed);
        uiPanel = panel;
        return panel;
    }

    /// <summary>Adds the link component T to the content template; null without a template instance.</summary>
    public T? AddScript<T>()
        where T : PopLayoutBehaviour
    {
        if (!template_SceneObject.Exists())
        {
            return null;
        }

        var script = template_SceneObject!.AddComponent<T>();
        script.SetLayout(this);
        return script;
    }

    /// <summary>The template's component T, or null.</summary>
    public T? GetScript<T>()
        where T : Component => template_SceneObject.Exists() ? template_SceneObject!.GetComponent<T>() : null;

    /// <summary>Before the content arrived the callback waits for it; afterwards it runs at once.</summary>
    public virtual void AddNotifyLoadedCB(Action? cb)
    {
        if (cb is null)
        {
            return;
        }

        if (!IsInited)
        {
            _loadedCallback += cb;
            return;
        }

        try
        {
            cb();
        }
#pragma warning disable CA1031 // A throwing callback of the script layer must not break the pop-up.
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Error("PopLayout " + Name + " AddNotifyLoadedCB cb() Exception:" + e.Message);
            if (DisposeWhenLoadedError)
            {
                Dispose();
            }
        }
    }

    /// <summary>Runs the loaded callbacks; they stay set until disposal.</summary>
    public virtual void NotifyLoaded()
    {
        if (_loadedCallback is null)
        {
            return;
        }

        try
        {
            _loadedCallback();
        }
#pragma warning disable CA1031 // A throwing callback of the script layer must not break the pop-up.
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Error("PopLayout " + Name + " NotifyLoaded cb() Exception:" + e.Message);
            if (DisposeWhenLoadedError)
            {
                Dispose();
            }
        }
    }

    /// <summary>Moves the layout object among its siblings so that it stays above the layer's blur object.</summary>
    public void SetLayoutSiblingIndex(int index)
    {
        var blur = motherContainer?.BlurBG;
        if (!blur.Exists() || !layout_SceneObject.Exists())
        {
            return;
        }

        var b = blur!.Transform.GetSiblingIndex();
        var target = b < index || (b == index && !blur.ActiveSelf) ? index + 1 : index;
        layout_SceneObject!.Transform.SetSiblingIndex(target);
    }

    /// <summary>With the newer mask method, shows the mask of the top pop-up and hides the others'.</summary>
    public void OnZOrderChanged(bool isTop)
    {
        if (!ZORuvavConfig.Instance.IsNewAlphaBGMethod || !isAlphaMask)
        {
            return;
        }

        if (isTop)
        {
            AlphaBackGroundUtil.ShowAlphaBG(this);
        }
        else
        {
            AlphaBackGroundUtil.HideAlphaBG(this);
        }
    }

    /// <summary>Hides the content panel without disposing the pop-up.</summary>
    public void OnFakeHide()
    {
        if (is_fake_hide)
        {
            return;
        }

        if (uiPanel.Exists())
        {
            uiPanel!.Hide();
        }

        is_fake_hide = true;
    }

    /// <summary>Shows the content panel again after <see cref="OnFakeHide"/>.</summary>
    public void OnFakeShow()
    {
        if (!is_fake_hide)
        {
            return;
        }

        if (uiPanel.Exists())
        {
            uiPanel!.Show();
        }

        is_fake_hide = false;
    }

    /// <summary>A press outside the content of this (non-modal, top) pop-up.</summary>
    public virtual void DisposeOutTouch() => Dispose();

    /// <summary>
    /// Leaves the layer (every call), then the first time releases the release list and runs
    /// <see cref="DisposeCallback"/>; drops the callbacks and logs "PopLayout[resName] dispose" each time.
    /// </summary>
#pragma warning disable CA1063, CA1816 // The counted object has one overridable disposal and no finaliser.
    public override void Dispose()
#pragma warning restore CA1063, CA1816
    {
        var listed = motherContainer?.HasPopPanel(this) == true;
        motherContainer?.RemovePopPanel(this);
        if (!IsDisposed)
        {
            if (uiPanel is not null)
            {
                uiPanel.HasDisposed = true;
            }

            // Not in a layer, so nobody else removes the layout object.
            if (!listed && layout_SceneObject.Exists())
            {
                EngineObject.Destroy(layout_SceneObject);
            }

            this.DisposeReleaseList();
            DisposeCallback?.Invoke();
        }

        _loadedCallback = null;
        DisposeCallback = null;
        OnHideCB = null;
        OnShowCB = null;
        base.Dispose();
        Diagnostic.Level_Log("PopLayout[{0}] dispose", resName);
    }

    /// <summary>Sets the mode and flags to their defaults; the name becomes the asset name when empty.</summary>
    protected void init(bool mode, bool isSystemDialog)
    {
        this.mode = mode;
        IsSystemDialog = isSystemDialog;
        HideWhenNewDialog = true;
        Depth = 0f;
        IsInited = false;
        AlphaMask = 0.6f;
        isBlurBackGround = true;
        isAlphaMask = true;
        if (string.IsNullOrEmpty(_name))
        {
            _name = resName;
        }
    }

    /// <summary>Makes <paramref name="cp"/> the provider of every command binder under <paramref name="root"/>, inactive ones included.</summary>
    public static void setCammandProvider(ICammandProvider? cp, SceneObject? root)
    {
        if (!root.Exists())
        {
            return;
        }

        foreach (var binder in root!.GetComponentsInChildren<QXCammandBinder>(true))
        {
            binder.CmdProvider = cp;
        }
    }

    private void OnContentLoaded(UIPanel panel, SceneObject? instance)
    {
        _ = panel;
        if (IsDisposed)
        {
            return;
        }

        template_SceneObject = instance;
        if (instance.Exists())
        {
            var holder = instance!.GetComponent<PopLayoutHolder>() ?? instance.AddComponent<PopLayoutHolder>();
            holder.SetPopLayout(this);
            Holder = holder;
            setCammandProvider(this, instance);
            QXUIBehaviour.InitObjectProperty(this, instance);
        }

        IsInited = true;
        NotifyLoaded();
        if (IsDisposed)
        {
            return;
        }

        OnShowCB?.Invoke();
        motherContainer?.HandPreDialogState();
        BaseStage.ShowByCanvasGroup(layout_SceneObject);
    }

    private void OnContentFailed()
    {
        if (DisposeWhenLoadedError)
        {
            Dispose();
        }
    }
}
