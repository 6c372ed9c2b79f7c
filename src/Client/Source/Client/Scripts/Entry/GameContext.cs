using Engine;

namespace ZORuvav;

/// <summary>The boot scene's interface roots, on the application's scene object.</summary>
public class GameContext : Component
{
#pragma warning disable CA1051 // Scene data of the boot scene.
    public Transform? UICamera;

    /// <summary>Root of the system pop-ups.</summary>
    public Transform? PopList;

    /// <summary>Root of the system panels; carries the overlay's top canvas.</summary>
    public Transform? UIList;
#pragma warning restore CA1051
}
