using System.Globalization;
using Engine;
using Engine.UI;

namespace UiSnapshot;

/// <summary>
/// Counts the clicks of <see cref="Button"/> into <see cref="Label"/> as "Clicks: N" followed by <see cref="Suffix"/>.
/// The demo scene's button shows through it that input reaches the UI. Main thread.
/// </summary>
public sealed class UiDemoClickCounter : Component
{
    private int _clicks;
    private Button? _listening;

    /// <summary>The button whose clicks are counted.</summary>
    public Button? Button { get; set; }

    /// <summary>The text showing the count.</summary>
    public Text? Label { get; set; }

    /// <summary>Text after the number.</summary>
    public string Suffix { get; set; } = string.Empty;

    /// <summary>Clicks counted so far.</summary>
    public int Clicks => _clicks;

    protected override void OnEnabled()
    {
        if (Button is { } button)
        {
            button.OnClick.AddListener(Count);
            _listening = button;
        }

        Show();
    }

    protected override void OnDisabled()
    {
        _listening?.OnClick.RemoveListener(Count);
        _listening = null;
    }

    private void Count()
    {
        _clicks++;
        Show();
    }

    private void Show()
    {
        if (Label is { } label)
        {
            label.TextValue = "Clicks: " + _clicks.ToString(CultureInfo.InvariantCulture) + Suffix;
        }
    }
}
