using Engine.Java;

/// <summary>
/// Fetches of the Java objects every Android adapter keeps: the activity and a bridge's instance. The class
/// handle is released whether the fetch worked or not; a failure passes its <see cref="JavaException"/> on.
/// </summary>
internal static class AndroidJavaObjects
{
    /// <summary>The activity in the engine's player class (null while there is none).</summary>
    public static JavaObject? Activity()
    {
        using var player = new JavaClass(AndroidPlayer.ClassName);
        return player.GetStatic<JavaObject>(AndroidPlayer.CurrentActivityField);
    }

    /// <summary>The instance the bridge class's static "getInstance" hands out.</summary>
    public static JavaObject? Instance(string className)
    {
        using var cls = new JavaClass(className);
        return cls.CallStatic<JavaObject>("getInstance");
    }
}
