namespace Engine.Java;

/// <summary>
/// The engine's Android player class as Java code sees it: the host activity lives in its static
/// field <see cref="CurrentActivityField"/> (null while there is none).
/// </summary>
public static class AndroidPlayer
{
    /// <summary>Java name of the player class, dot form.</summary>
    public const string ClassName = JavaRuntime.PlayerClassName;

    /// <summary>Static object field holding the current activity.</summary>
    public const string CurrentActivityField = JavaRuntime.CurrentActivityField;
}
