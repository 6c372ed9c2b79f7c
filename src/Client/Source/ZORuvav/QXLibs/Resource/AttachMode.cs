namespace ZORuvav;

/// <summary>How an external template's instance is placed under its placeholder.</summary>
public enum AttachMode
{
    /// <summary>Reset to the placeholder's origin, a UI rectangle stretched over it.</summary>
    Reset = 0,

    /// <summary>The configured local position and scale.</summary>
    Local = 1,

    /// <summary>Keeps its world position, then takes the configured local position and scale.</summary>
    World = 2,
}
