namespace Engine.Java;

/// <summary>
/// A handle to a Java class, for its static members. Any attached thread.
/// </summary>
public class JavaClass : IDisposable
{
    /// <summary>Finds the class; names may use dots or slashes.</summary>
    /// <exception cref="JavaException">No runtime, unattached thread, or no such class.</exception>
    public JavaClass(string className)
    {
        ClassName = JavaRuntime.Normalize(className);
        JavaRuntime.Require().FindClass(ClassName);
    }

    /// <summary>The class name in slash form.</summary>
    public string ClassName { get; }

    /// <summary>Calls a static method that returns nothing.</summary>
    /// <exception cref="JavaException">The call failed.</exception>
    public void CallStatic(string method, params object?[] args) =>
        JavaRuntime.Require().CallStatic(ClassName, method, args ?? [null]);

    /// <summary>Calls a static method and converts its answer to <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaException">The call failed or the answer is not a <typeparamref name="T"/>.</exception>
    public T? CallStatic<T>(string method, params object?[] args) =>
        JavaRuntime.ConvertResult<T>(JavaRuntime.Require().CallStatic(ClassName, method, args ?? [null]), ClassName + "." + method);

    /// <summary>Reads a static field.</summary>
    /// <exception cref="JavaException">No such field or a type mismatch.</exception>
    public T? GetStatic<T>(string field) =>
        JavaRuntime.ConvertResult<T>(JavaRuntime.Require().GetStatic(ClassName, field), ClassName + "." + field);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    public override string ToString() => ClassName;
}
