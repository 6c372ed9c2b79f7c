using Engine;

namespace ZORuvav;

/// <summary>Static front door for framework code that calls a named function of the script layer. Main thread only.</summary>
public static class ScriptCallBridge
{
    /// <summary><see cref="ScriptRuntimeWrapper.callfunc"/> on the script bridge.</summary>
    public static void callfunc(string className, string method, string value, string value1) =>
        ScriptRuntimeWrapper.instance.callfunc(className, method, value, value1);

    /// <summary><see cref="ScriptRuntimeWrapper.callSceneObject"/> on the script bridge.</summary>
    public static void callSceneObject(string className, string method, SceneObject? sceneObject, string value, string value1) =>
        ScriptRuntimeWrapper.instance.callSceneObject(className, method, sceneObject, value, value1);
}
