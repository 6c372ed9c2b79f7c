namespace Engine.Java;

/// <summary>
/// A Java virtual machine the interop surface talks to. Class names arrive in slash form
/// ("com/example/Util"). Implementations may be called from any attached thread and report failures
/// as <see cref="JavaException"/>. Object results are <see cref="JavaObject"/>s; other results are
/// converted to the type the caller asked for.
/// </summary>
public interface IJavaRuntime
{
    /// <summary>Checks the class exists; throws a <see cref="JavaException"/> ("java.lang.ClassNotFoundException") otherwise.</summary>
    void FindClass(string className);

    object? CallStatic(string className, string method, object?[] args);

    object? GetStatic(string className, string field);

    /// <summary>Makes a new instance; answers the runtime's own handle for it.</summary>
    object NewObject(string className, object?[] args);

    object? Call(JavaObject target, string method, object?[] args);

    object? Get(JavaObject target, string field);

    /// <summary>A thread was attached (true) or detached (false).</summary>
    void ThreadAttachmentChanged(int managedThreadId, bool attached);
}
