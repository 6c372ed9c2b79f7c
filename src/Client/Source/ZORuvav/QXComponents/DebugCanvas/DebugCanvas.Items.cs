using Engine.UI;

namespace ZORuvav;

public partial class DebugCanvas
{
    private readonly List<DebugItem> _items = [];

    /// <summary>The items added since the canvas was made, in order.</summary>
    internal IReadOnlyList<DebugItem> Items => _items;

    /// <summary>Adds a button at <paramref name="path"/> ("menu/item" or a top-level item) that runs <paramref name="action"/>.</summary>
    public Button? AddDebugButton(string path, Action? action)
    {
        _items.Add(new DebugItem(DebugItemKind.Button, path, null, -1, action));
        return null;
    }

    /// <summary>Adds a toggle at <paramref name="path"/>, shown <paramref name="on"/>, that reports each switch.</summary>
    public Toggle? AddDebugToggle(string path, bool on, Action<bool>? action)
    {
        _items.Add(new DebugItem(DebugItemKind.Toggle, path, null, on ? 1 : 0, action));
        return null;
    }

    /// <summary>Adds a dropdown at <paramref name="path"/> over the ";"-separated <paramref name="itemsStr"/>, showing <paramref name="currIndex"/> (-1: none).</summary>
    public Dropdown? AddDebugDropdown(string path, string? itemsStr, int currIndex, Action<int>? action)
    {
        _items.Add(new DebugItem(DebugItemKind.Dropdown, path, itemsStr, currIndex, action));
        return null;
    }

    internal enum DebugItemKind
    {
        Button,
        Toggle,
        Dropdown,
    }

    /// <summary>One item as added: its kind, path, option text, shown index (the toggle's state as 0 or 1) and action.</summary>
    internal sealed record DebugItem(DebugItemKind Kind, string Path, string? ItemsStr, int Index, Delegate? Action);
}
