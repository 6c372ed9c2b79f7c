namespace Engine;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky; with no sky drawn it clears to the background colour like <see cref="SolidColor"/>.</summary>
    Skybox = 1,

    /// <summary>Clear to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 2,

    /// <summary>Clear only depth: earlier pixels stay.</summary>
    Depth = 3,

    /// <summary>Clear nothing.</summary>
    Nothing = 4,
}
