namespace RORariduv;

/// <summary>A context's binder that runs the provider's command named by <see cref="CmdBinding"/>. Main thread only.</summary>
public class CammandBinder : BindingBase
{
#pragma warning disable CA1051 // Authored data of templates.
    /// <summary>The command's binding; its member name is the command's name.</summary>
    public BindingInfo CmdBinding = new("Cammand");
#pragma warning restore CA1051

    private Cammand? _cmdHandler;

    /// <summary>The command callbacks the context hooked up.</summary>
    public event Cammand? CmdHandler
    {
        add => _cmdHandler += value;
        remove => _cmdHandler -= value;
    }

    public bool IsInit { get; private set; }

    /// <summary>The command's name.</summary>
    public string Cammand => CmdBinding.MemberName;

    /// <summary>Runs the hooked command callbacks.</summary>
    public virtual void Execute() => _cmdHandler?.Invoke();

    /// <summary>Does nothing: commands do not follow messages.</summary>
    public override void OnBindingMessage(ObservableMessage message)
    {
    }

    protected override void OnCreated() => Init();

    protected override void OnDestroyed() => _cmdHandler = null;

    protected override void Init()
    {
        if (IsInit)
        {
            return;
        }

        IsInit = true;
        CmdBinding.BindingName = "Cammand";
        CmdBinding.Action = null;
        CmdBinding.Filters = BindingFilter.Commands;
    }
}
