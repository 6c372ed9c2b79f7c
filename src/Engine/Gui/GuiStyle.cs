using Engine.Text;

namespace Engine;

/// <summary>How <see cref="Gui.Box(Rect, string?, GuiStyle)"/> places its text.</summary>
public sealed class GuiStyle
{
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Pixels; 0 uses <see cref="Gui.FontSize"/>.</summary>
    public int FontSize { get; set; }
}
