using System.Reflection;
using Engine;

namespace RORariduv;

/// <summary>
/// A binder of a <see cref="BindingContext"/>: it holds the context's model and passes values of the members
/// its bindings name to their actions. Bindings are its public <see cref="BindingInfo"/> fields. Main thread only.
/// </summary>
public abstract class BindingBase : Component, IBindingElement
{
    private static readonly Dictionary<Type, FieldInfo[]> s_bindingFields = [];

#pragma warning disable CA1051 // Authored data of templates.
    /// <summary>Writes the binder's model changes and enable turns to the console.</summary>
    public bool DebugMode;

    /// <summary>The binder's name, for authoring.</summary>
    public string? BinderName;
#pragma warning restore CA1051

    private IObservableModel? _model;
    private BindingInfo[]? _infoCache;

    /// <summary>Which member kinds a binding fits.</summary>
#pragma warning disable CA1034 // Nested as the binding layer names it.
    public enum BindingFilter
    {
        Commands = 0,
        Properties = 1,
    }

    /// <summary>One binding: the model member it follows and what it does with the value.</summary>
    [Serializable]
    public class BindingInfo
    {
#pragma warning disable CA1051, CA1819 // Authored data of templates.
        /// <summary>The binding's fixed label.</summary>
        public string? BindingName;

        /// <summary>The model member (or command) followed.</summary>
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

    public virtual IObservableModel? Model
    {
        get => _model;
        set
        {
            if (ReferenceEquals(_model, value))
            {
                return;
            }

            if (DebugMode)
            {
                EngineLog.Log(InstanceId + ":" + SceneObject.Name + ": SetModel : " + value);
            }

            BeforeModelChanged();
            _model = value;
            OnModelChanged();
        }
    }

    public virtual bool IsApplicationQuit { get; set; }

    void IBindingElement.OnBindingMessage(ObservableMessage message) => OnBindingMessage(message);

    /// <summary>The binder's bindings in declaration order, found once.</summary>
    public BindingInfo[] GetBindingInfos()
    {
        if (_infoCache is null)
        {
            var type = GetType();
            if (!s_bindingFields.TryGetValue(type, out var fields))
            {
                fields = [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(BindingInfo))];
                s_bindingFields[type] = fields;
            }

            _infoCache = [.. fields.Select(f => (BindingInfo?)f.GetValue(this)).OfType<BindingInfo>()];
        }

        return _infoCache;
    }

    /// <summary>The model's value of <paramref name="memberName"/>; null with a warning when there is no model.</summary>
    public object? GetValue(string memberName)
    {
        if (_model is null)
        {
            EngineLog.Warning("Model is null ! " + SceneObject.Name + " " + GetType());
            return null;
        }

        return _model.GetValue(memberName);
    }

    /// <summary>The same as <see cref="GetValue(string)"/>: the member is read by name alone.</summary>
    public object? GetValue(string memberName, object? argument)
    {
        _ = argument;
        return GetValue(memberName);
    }

    /// <summary>Pulls every bound value again.</summary>
    public void OnBindingRefresh() => OnModelChanged();

    protected override void OnEnabled()
    {
        if (DebugMode)
        {
            EngineLog.Log(InstanceId + ":" + SceneObject.Name + ": OnEnable");
        }
    }

    protected override void OnDisabled()
    {
        if (!IsApplicationQuit && DebugMode)
        {
            EngineLog.Log(InstanceId + ":" + SceneObject.Name + ": OnDisable");
        }
    }

    protected override void OnApplicationQuit() => OnQuitting();

    protected virtual void OnQuitting() => IsApplicationQuit = true;

    /// <summary>Writes the model and the bindings to the console.</summary>
    public virtual void DebugInfo()
    {
        EngineLog.Log("Model   : " + (_model?.ToString() ?? "null"));
        EngineLog.Log("Bindings");
        foreach (var info in GetBindingInfos())
        {
            EngineLog.Log("Member : " + info.BindingName + ", " + info.MemberName);
        }
    }

    /// <summary>Passes the message's value to the bindings that follow its member, while enabled and bound.</summary>
    public virtual void OnBindingMessage(ObservableMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!Enabled || _model is null)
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

    /// <summary>Pulls the value of every named member into its binding, while enabled and bound.</summary>
    protected virtual void OnModelChanged()
    {
        if (!Enabled || _model is null)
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
}
