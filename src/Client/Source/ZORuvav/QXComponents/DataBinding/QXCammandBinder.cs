using Engine;

namespace RORariduv;

/// <summary>
/// Runs the command named <see cref="Cammand"/> on its provider: the one set on it (pop-up layouts set
/// themselves for the binders in their content) or else the one registered under its class name, looked
/// up at every run. Main thread only.
/// </summary>
public abstract class QXCammandBinder : QXBindingContext, IQXCmdBinding
{
#pragma warning disable IDE1006 // Authored field name of templates.
    [SerializeField]
    private string? cmdMemberName;
#pragma warning restore IDE1006

    private ICammandProvider? _cmdProvider;

    /// <summary>The command's name (its <see cref="CmdAttribute"/> name).</summary>
    public string? Cammand
    {
        get => cmdMemberName;
        set => cmdMemberName = value;
    }

    /// <summary>The interface the provider implements.</summary>
    public override Type BindingBaseType => typeof(ICammandProvider);

    /// <summary>The provider set on the binder, else the registered provider of class <see cref="QXBindingContext.ModelType"/>; null when none.</summary>
    public virtual ICammandProvider? CmdProvider
    {
        get => _cmdProvider ?? ObjectRegistor.CmdObjsResistor?.GetInstance<ICammandProvider>(ModelType);
        set => _cmdProvider = value;
    }

    /// <summary>Runs the command on the provider; nothing without a provider or a matching command.</summary>
    /// <exception cref="ArgumentException">The matching method takes parameters or returns a value.</exception>
    public virtual void Execute()
    {
        if (CmdProvider is { } provider)
        {
            CammandsExt.GetCammand(provider, cmdMemberName)?.Invoke();
        }
    }
}
