using System.Collections;
using Engine;
using RORariduv;
using ZORuvav;

namespace Game;

public enum Tint
{
    Red,
    Green,
}

/// <summary>A marked model as the script layer writes one.</summary>
[ObjectRegist]
public class ShopModel : ObservableObject
{
    private int _gold;
    private string? _title;

    public int Gold
    {
        get => _gold;
        set => Set(ref _gold, value);
    }

    public string? Title
    {
        get => _title;
        set => Set(ref _title, value);
    }

#pragma warning disable CA1051 // A field member views read by name.
    public Tint Tint;
#pragma warning restore CA1051

    public static string Currency => "gem";

    public string Price(int count) => "price " + (count * 3);

    public int Bought { get; private set; }

    public void Buy(int count) => Bought += count;

    public bool SetTitleNamed(string title) => Set(ref _title, title, "Caption");
}

/// <summary>An unmarked model: it never enters the registry.</summary>
public sealed class LooseModel : ObservableObject
{
}

/// <summary>A marked pop-up-like provider component of the command registry.</summary>
[ObjectRegist]
public sealed class ShopPop : QXRegistBehaviour, ICammandProvider
{
    public List<string> Done { get; } = [];

    [Cmd("buy")]
    public void Purchase() => Done.Add("buy");

    [Cmd("gift")]
    public void Gift(int count) => Done.Add("gift " + count);

    public void buy() => Done.Add("method named buy");

    public IEnumerator Restock(int count)
    {
        Done.Add("restock " + count);
        yield break;
    }
}

/// <summary>Marked but no provider: the command registry does not keep it.</summary>
[ObjectRegist]
public sealed class MarkedPanel : QXRegistBehaviour
{
}

/// <summary>A provider that is not marked: it never registers itself.</summary>
public sealed class UnmarkedPop : QXRegistBehaviour, ICammandProvider
{
}
