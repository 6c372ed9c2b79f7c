using RORariduv;

/// <summary>The sample's model: the player's gold, shown by the login panel's text binder.</summary>
[ObjectRegist]
public sealed class SampleWallet : ObservableObject
{
    private int _gold = 5;

    /// <summary>The gold; a change reaches the binders that show it.</summary>
    public int Gold
    {
        get => _gold;
        set => Set(ref _gold, value);
    }
}
