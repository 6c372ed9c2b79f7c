using Engine;

namespace RORariduv;

/// <summary>
/// Runs the command named <see cref="Cammand"/> on its provider; pop-up layouts make themselves the provider of
/// the binders in their content. Main thread only.
/// </summary>
public abstract class QXCammandBinder : QXBindingContext
{
#pragma warning disable IDE1006 // Authored field name of templates.
    [SerializeField]
    private string? cmdMemberName;
#pragma warning restore IDE1006

    private ICammandProvider? _CmdProvider;

    /// <summary>The command's name (its <see cref="CmdAttribute"/> name).</summary>
    public string? Cammand
    {
        get => cmdMemberName;
        set => cmdMemberName = value;
    }

    /// <summary>The interface the provider implements.</summary>
    public virtual Type BindingBaseType => typeof(ICammandProvider);

    /// <summary>The provider the command runs on; null when none was set.</summary>
    public virtual ICammandProvider? CmdProvider
    {
        get => _CmdProvider;
        set => _CmdProvider = value;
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
