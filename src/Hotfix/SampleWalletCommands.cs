using RORariduv;
using ZORuvav;

/// <summary>The commands of the login panel's wallet buttons; found by the buttons' binders in the command registry.</summary>
[ObjectRegist]
public sealed class SampleWalletCommands : QXRegistBehaviour, ICammandProvider
{
    /// <summary>The wallet the commands change.</summary>
    public SampleWallet? Wallet { get; set; }

    [Cmd("addGold")]
    public void AddGold()
    {
        if (Wallet is not null)
        {
            Wallet.Gold++;
        }
    }
}
