namespace Engine.Rendering;

/// <summary>How a draw command combines with the pixels beneath it.</summary>
public enum DrawBlend
{
    /// <summary>Source over destination by the source's alpha.</summary>
    Alpha = 0,

    /// <summary>Source times its alpha added to the destination (glows, particles).</summary>
    Additive = 1,
}
