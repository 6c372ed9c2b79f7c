using System.Reflection;
using Engine;
using Engine.Serialization;

namespace RORariduv;

/// <summary>
/// Hands one model to an authored list of binders, relays the model's messages to them and hooks its
/// command binders to a provider's commands. Inert until code sets <see cref="Model"/> or
/// <see cref="CmdProvider"/>. Main thread only.
/// </summary>
public class BindingContext : Component, IBindingElement
{
    static BindingContext() => ProcessState.Register(ResetForTests);

    private static Assembly[]? s_assemblies;
    private static Type[]? s_modelTypes;
    private static string[]? s_namespaces;

#pragma warning disable CA1051, CA1002 // Authored data of templates.
    /// <summary>The binders this context serves; entries may be empty.</summary>
    public List<BindingBase?> BinderLst = [];

    /// <summary>The command binders among <see cref="BinderLst"/>, found at creation.</summary>
    [NonSerialized]
    public List<CammandBinder> CmdBinderLst = [];

    /// <summary>Simple name, full name and namespace of the bound model's class.</summary>
    public string? ModelType;

    public string? ModelFullName;

    public string? ModelNamespace;

    /// <summary>Simple and full name of the bound provider's class.</summary>
    public string? CmdTypeName;

    public string? CmdFullName;
#pragma warning restore CA1051, CA1002

    private IObservableModel? _bindingModel;
    private ICammandProvider? _cmdProvider;
    private Type? _dataType;
    private Type? _cmdType;

    /// <summary>The registered code modules not from an editor, by full name.</summary>
    public static IReadOnlyList<Assembly> Assemblies
    {
        get
        {
            Scan();
            return s_assemblies!;
        }
    }

    /// <summary>The public model and provider classes of <see cref="Assemblies"/>, by simple name.</summary>
    public static IReadOnlyList<Type> ModelTypes
    {
        get
        {
            Scan();
            return s_modelTypes!;
        }
    }

    /// <summary>The namespaces of <see cref="ModelTypes"/>, sorted, each once.</summary>
    public static IReadOnlyList<string> NameSpaces
    {
        get
        {
            Scan();
            return s_namespaces!;
        }
    }

    /// <summary>The bound model's class; setting another one fills the model's names.</summary>
    public Type? DataType
    {
        get => _dataType;
        set
        {
            if (value == _dataType)
            {
                return;
            }

            _dataType = value;
            if (value is not null)
            {
                ModelType = value.Name;
                ModelFullName = value.FullName;
                ModelNamespace = value.Namespace;
            }
        }
    }

    /// <summary>The bound provider's class; setting another one fills the provider's names.</summary>
    public Type? CmdType
    {
        get => _cmdType;
        set
        {
            if (value == _cmdType)
            {
                return;
            }

            _cmdType = value;
            if (value is not null)
            {
                CmdTypeName = value.Name;
                CmdFullName = value.FullName;
            }
        }
    }

    /// <summary>The model; a new one leaves the old one's messages, and every binder gets none, then the new one.</summary>
    public virtual IObservableModel? Model
    {
        get => _bindingModel;
        set
        {
            if (_bindingModel is not null)
            {
                _bindingModel.ObserverList -= RelayBindingUpdate;
                foreach (var binder in LiveBinders())
                {
                    binder.Model = null;
                }
            }

            _bindingModel = value;
            if (value is null)
            {
                return;
            }

            DataType = value.GetType();
            value.ObserverList += RelayBindingUpdate;
            foreach (var binder in LiveBinders())
            {
                binder.Model = value;
            }
        }
    }

    /// <summary>The provider whose commands the command binders run.</summary>
    public ICammandProvider? CmdProvider
    {
        get => _cmdProvider;
        set
        {
            if (_cmdProvider is not null)
            {
                foreach (var binder in CmdBinderLst)
                {
                    if (CammandsExt.GetCammand(_cmdProvider, binder.Cammand) is { } old)
                    {
                        binder.CmdHandler -= old;
                    }
                }
            }

            _cmdProvider = value;
            if (value is null)
            {
                return;
            }

            foreach (var binder in CmdBinderLst)
            {
                if (CammandsExt.GetCammand(value, binder.Cammand) is { } cmd)
                {
                    binder.CmdHandler += cmd;
                }
            }

            CmdType = value.GetType();
        }
    }

    /// <summary>The model class of <see cref="ModelTypes"/> named by <see cref="ModelFullName"/>; null when none.</summary>
    public Type? GetDataType() => Find(ModelFullName, typeof(IObservableModel));

    /// <summary>The provider class of <see cref="ModelTypes"/> named by <see cref="CmdFullName"/>; null when none.</summary>
    public Type? GetCmdType() => Find(CmdFullName, typeof(ICammandProvider));

    /// <summary>Hands a model message to every binder, in list order.</summary>
    public void RelayBindingUpdate(ObservableMessage message)
    {
        foreach (var binder in BinderLst)
        {
            if (binder.Exists())
            {
                binder!.OnBindingMessage(message);
            }
        }
    }

    /// <summary>Does nothing: the context relays messages through <see cref="RelayBindingUpdate"/>.</summary>
    public virtual void OnBindingMessage(ObservableMessage message)
    {
    }

    protected override void OnCreated() => CmdBinderLst = [.. BinderLst.OfType<CammandBinder>().Where(b => b.Exists())];

    protected override void OnDestroyed()
    {
        if (_bindingModel is not null)
        {
            _bindingModel.ObserverList -= RelayBindingUpdate;
        }
    }

    /// <summary>Forgets the class scan (a new run of the client in this process registers its modules again).</summary>
    internal static void ResetForTests()
    {
        s_assemblies = null;
        s_modelTypes = null;
        s_namespaces = null;
    }

    private static Type? Find(string? fullName, Type kind)
    {
        foreach (var t in ModelTypes)
        {
            if (string.Equals(t.FullName, fullName, StringComparison.Ordinal) && kind.IsAssignableFrom(t))
            {
                return t;
            }
        }

        return null;
    }

    // The classes come from the modules the engine's type registry knows, never from every loaded assembly.
    private static void Scan()
    {
        if (s_assemblies is not null)
        {
            return;
        }

        var assemblies = TypeRegistry.Assemblies
            .Where(a => !a.Location.Contains("Editor", StringComparison.Ordinal))
            .OrderBy(a => a.FullName, StringComparer.CurrentCulture)
            .ToArray();
        var types = assemblies
            .SelectMany(a => a.GetExportedTypes())
            .Where(t => t.IsClass && (typeof(IObservableModel).IsAssignableFrom(t) || typeof(ICammandProvider).IsAssignableFrom(t)))
            .OrderBy(t => t.Name, StringComparer.CurrentCulture)
            .ToArray();
        s_namespaces = [.. types.Select(t => t.Namespace ?? string.Empty).Distinct(StringComparer.Ordinal).OrderBy(n => n, StringComparer.CurrentCulture)];
        s_modelTypes = types;
        s_assemblies = assemblies;
    }

    private IEnumerable<BindingBase> LiveBinders()
    {
        foreach (var binder in BinderLst)
        {
            if (binder.Exists())
            {
                yield return binder!;
            }
        }
    }
}
