using Engine.Java;

namespace DeviceSim;

/// <summary>The engine's player class: one static field "currentActivity" holding the activity.</summary>
public static class PlayerClass
{
    public const string ActivityClassName = "android/app/Activity";

    public static SimulatedJavaClass Create(JavaObject activity) =>
        new SimulatedJavaClass(JavaRuntime.PlayerClassName)
            .StaticField(JavaRuntime.CurrentActivityField, () => activity);
}
