using RORariduv;

/// <summary>The commands of the login panel's wallet buttons; the buttons' binders find them in the command registry by class name.</summary>
public sealed class SampleWalletCommands : ICammandProvider
{
    private readonly SampleWallet _wallet;

    public SampleWalletCommands(SampleWallet wallet)
    {
        _wallet = wallet;
    }

    [Cmd("addGold")]
    public void AddGold() => _wallet.Gold++;
}
