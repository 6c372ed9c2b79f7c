using Engine;

namespace ZORuvav;

/// <summary>On every pop-up content template: the pop-up that owns it.</summary>
public class PopLayoutHolder : Component
{
    private PopLayout? _layout;

    public void SetPopLayout(PopLayout? layout) => _layout = layout;

    public PopLayout? GetPopLayout() => _layout;
}
