namespace ZORuvav;

// Until the menu's items exist, a toggle is recorded: its path, its state when added and its change action.
public partial class DebugCanvas
{
    internal List<(string Path, bool IsOn, Action<bool> OnValueChanged)> AddedToggles { get; } = [];

    public void AddDebugToggle(string path, bool isOn, Action<bool> onValueChanged) => AddedToggles.Add((path, isOn, onValueChanged));
}
