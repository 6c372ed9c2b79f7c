namespace Engine.Java;

/// <summary>A reference to a Java object. Any attached thread.</summary>
public class JavaObject : IDisposable
{
    /// <summary>Makes a new instance of the class with the given constructor arguments.</summary>
    /// <exception cref="JavaException">No runtime, unattached thread, no such class or constructor.</exception>
    public JavaObject(string className, params object?[] args)
    {
        ClassName = JavaRuntime.Normalize(className);
        Peer = JavaRuntime.Require().NewObject(ClassName, args ?? [null]);
    }

    private JavaObject(string className, object peer)
    {
        ClassName = JavaRuntime.Normalize(className);
        Peer = peer ?? throw new ArgumentNullException(nameof(peer));
    }

    /// <summary>The object's class in slash form.</summary>
    public string ClassName { get; }

    /// <summary>The runtime's own handle of the object.</summary>
    public object Peer { get; }

    /// <summary>Wraps an object a runtime already holds (for runtimes handing out objects).</summary>
    public static JavaObject Wrap(string className, object peer) => new(className, peer);

    /// <summary>Calls an instance method that returns nothing.</summary>
    /// <exception cref="JavaException">The call failed.</exception>
    public void Call(string method, params object?[] args) =>
        JavaRuntime.Require().Call(this, method, args ?? [null]);

    /// <summary>Calls an instance method and converts its answer.</summary>
    /// <exception cref="JavaException">The call failed or the answer is not a <typeparamref name="T"/>.</exception>
    public T? Call<T>(string method, params object?[] args) =>
        JavaRuntime.ConvertResult<T>(JavaRuntime.Require().Call(this, method, args ?? [null]), ClassName + "." + method);

    /// <summary>Reads an instance field.</summary>
    /// <exception cref="JavaException">No such field or a type mismatch.</exception>
    public T? Get<T>(string field) =>
        JavaRuntime.ConvertResult<T>(JavaRuntime.Require().Get(this, field), ClassName + "." + field);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    public override string ToString() => ClassName + "@" + Peer.GetHashCode().ToString("x", System.Globalization.CultureInfo.InvariantCulture);
}
