using Engine;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>An item placed under the menu's built-in items in the scene; each opening places a copy of it at <see cref="path"/>.</summary>
public abstract class BuiltinItem : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public string path = string.Empty;
#pragma warning restore CA1051, IDE1006

    /// <summary>The item's text label; may be absent.</summary>
    public abstract Text? getTextComponent();
}
