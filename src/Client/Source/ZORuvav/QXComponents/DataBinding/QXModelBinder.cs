using Engine;

namespace RORariduv;

/// <summary>
/// A binder that follows a model of its own: the one set through <see cref="Model"/>, or while none is set the
/// registered model of class <see cref="QXBindingContext.ModelType"/>. Main thread only.
/// </summary>
public abstract class QXModelBinder : QXBindingContext, IQXBindingElement
{
    static QXModelBinder() => ProcessState.Register(static () => bindingLst.Clear());

#pragma warning disable CA1002, CA2211 // Scratch space of one call, shared by every binder.
    protected static List<BindingInfo> bindingLst = [];
#pragma warning restore CA1002, CA2211

#pragma warning disable CA1051 // Authored data of templates.
    /// <summary>The binder's name, for authoring.</summary>
    public string? BinderName;

    /// <summary>Writes the binder's state to the console.</summary>
    public bool DebugMode;
#pragma warning restore CA1051

    private IObservableModel? _model;

#pragma warning disable CA1051, CA1819 // Filled by the subclasses' binding registration.
    protected BindingInfo[]? _infoCache;
#pragma warning restore CA1051, CA1819

    /// <summary>One binding: the model member it follows and what it does with the value.</summary>
#pragma warning disable CA1034 // Nested as the binding layer names it.
    [Serializable]
    public class BindingInfo
    {
#pragma warning disable CA1051, CA1819 // Authored data of templates.
        /// <summary>The binding's fixed label.</summary>
        public string? BindingName;

        /// <summary>The model member followed.</summary>
        public string MemberName = string.Empty;

        /// <summary>Which member kinds fit.</summary>
        public BindingFilter Filters;

        /// <summary>Which value types fit.</summary>
        [NonSerialized]
        public Type[]? FilterTypes;

        /// <summary>What the binding does with a value.</summary>
        [NonSerialized]
        public Action<object?>? Action;

        /// <summary>Whether authoring tools show the binding.</summary>
        [NonSerialized]
        public Func<bool>? ShouldShow;
#pragma warning restore CA1051, CA1819

        public BindingInfo()
        {
        }

        public BindingInfo(string bindingName)
        {
            BindingName = bindingName;
        }
    }
#pragma warning restore CA1034

    /// <summary>The live registered model of class <see cref="QXBindingContext.ModelType"/>; null when none.</summary>
    public IObservableModel? RegistModel => ObjectRegistor.ModelObjsResistor?.GetInstance<IObservableModel>(ModelType);

    /// <summary>
    /// The set model, else <see cref="RegistModel"/>. Setting one follows its messages (only while the scene
    /// object is active itself) and pulls all values once.
    /// </summary>
    public virtual IObservableModel? Model
    {
        get => _model ?? RegistModel;
        set
        {
            if (ReferenceEquals(_model, value))
            {
                return;
            }

            if ((_model ?? RegistModel) is { } old)
            {
                old.ObserverList -= OnBindingMessage;
            }

            BeforeModelChanged();
            _model = value;
            if (SceneObject.ActiveSelf)
            {
                if (value is not null)
                {
                    value.ObserverList += OnBindingMessage;
                }
            }
            else
            {
                EngineLog.Log("ObserverList binding false for " + SceneObject.Name);
            }

            OnModelChanged();
        }
    }

    public virtual bool IsApplicationQuit { get; set; }

    void IQXBindingElement.OnBindingMessage(ObservableMessage message) => OnBindingMessage(message);

    /// <summary>The model's value of <paramref name="memberName"/>; null without a model.</summary>
    public object? GetValue(string memberName) => Model?.GetValue(memberName);

    /// <summary>The same as <see cref="GetValue(string)"/>: the member is read by name alone.</summary>
    public object? GetValue(string memberName, object? argument)
    {
        _ = argument;
        return GetValue(memberName);
    }

    /// <summary>The bindings, registered by the subclass on first use.</summary>
    public BindingInfo[] GetBindingInfos()
    {
        if (_infoCache is null || _infoCache.Length == 0)
        {
            RegisterBindingInfos();
        }

        return _infoCache ?? [];
    }

    /// <summary>Pulls every bound value again.</summary>
    public void OnBindingRefresh() => OnModelChanged();

    /// <summary>Follows the model (set or registered) exactly once.</summary>
    protected override void OnCreated()
    {
        if (Model is { } model)
        {
            model.ObserverList -= OnBindingMessage;
            model.ObserverList += OnBindingMessage;
        }
    }

    /// <summary>Without a set model, pulls the registered model's values once.</summary>
    protected override void OnFirstFrame()
    {
        if (_model is null && RegistModel is not null)
        {
            OnModelChanged();
        }
    }

    protected override void OnEnabled()
    {
    }

    protected override void OnDisabled()
    {
    }

    protected override void OnDestroyed()
    {
        if (Model is { } model)
        {
            model.ObserverList -= OnBindingMessage;
        }
    }

    protected override void OnApplicationQuit() => OnQuitting();

    protected virtual void OnQuitting() => IsApplicationQuit = true;

    /// <summary>Passes the message's value to the bindings that follow its member, while enabled.</summary>
    public virtual void OnBindingMessage(ObservableMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!Enabled)
        {
            return;
        }

        foreach (var info in GetBindingInfos())
        {
            if (string.Equals(info.MemberName, message.Name, StringComparison.Ordinal) && info.Action is { } action)
            {
                action(message.Value);
            }
        }
    }

    protected virtual void BeforeModelChanged()
    {
    }

    /// <summary>Pulls the value of every named member into its binding, while enabled (null without a model).</summary>
    protected virtual void OnModelChanged()
    {
        if (!Enabled)
        {
            return;
        }

        foreach (var info in GetBindingInfos())
        {
            if (!string.IsNullOrEmpty(info.MemberName) && info.Action is { } action)
            {
                action(GetValue(info.MemberName));
            }
        }
    }

    protected abstract void Init();

    /// <summary>Fills <see cref="_infoCache"/> with the subclass's bindings in their fixed order.</summary>
    protected abstract void RegisterBindingInfos();

    /// <summary>Makes <paramref name="infos"/> the binding list through the shared scratch list.</summary>
    protected void SetBindingInfos(params BindingInfo[] infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        bindingLst.Clear();
        bindingLst.AddRange(infos);
        _infoCache = [.. bindingLst];
        bindingLst.Clear();
    }
}
