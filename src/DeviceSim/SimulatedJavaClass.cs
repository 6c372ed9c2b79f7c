/*
 * Holds one simulated Java class as four tables of delegates keyed by member name, plus an
 * optional constructor. The public methods fill the tables and return the same instance for
 * chaining; SimulatedJavaRuntime runs the delegates through the internal ones. Names match exactly
 * by case, and a name has one body per table, so overloads have to be told apart inside the body
 * by their arguments. The tables have no lock, so register members before several threads use the
 * class.
 */
using Engine.Java;

namespace DeviceSim;

/// <summary>A class of the simulated Java runtime: its static methods and fields, constructor and instance members.</summary>
public sealed class SimulatedJavaClass
{
    private readonly Dictionary<string, Func<object?[], object?>> _staticMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _staticFields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<JavaObject, object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<JavaObject, object?>> _fields = new(StringComparer.Ordinal);

    public SimulatedJavaClass(string name)
    {
        // "com.a.B" becomes "com/a/B", so both spellings give the runtime the same registry key.
        Name = name.Replace('.', '/');
    }

    /// <summary>Slash form.</summary>
    public string Name { get; }

    /// <summary>Makes the peer of a new instance from the constructor arguments; null: no public constructor.</summary>
    public Func<object?[], object>? Constructor { get; set; }

    public SimulatedJavaClass StaticMethod(string name, Func<object?[], object?> body)
    {
        // Registering a name again replaces its body instead of throwing.
        _staticMethods[name] = body;
        return this;
    }

    public SimulatedJavaClass StaticField(string name, Func<object?> read)
    {
        _staticFields[name] = read;
        return this;
    }

    public SimulatedJavaClass Method(string name, Func<JavaObject, object?[], object?> body)
    {
        _methods[name] = body;
        return this;
    }

    public SimulatedJavaClass Field(string name, Func<JavaObject, object?> read)
    {
        _fields[name] = read;
        return this;
    }

    internal object? InvokeStatic(string method, object?[] args) =>
        _staticMethods.TryGetValue(method, out var body) ? body(args) : throw NoSuch("java.lang.NoSuchMethodError", method);

    internal object? ReadStatic(string field) =>
        _staticFields.TryGetValue(field, out var read) ? read() : throw NoSuch("java.lang.NoSuchFieldError", field);

    internal object? Invoke(JavaObject target, string method, object?[] args) =>
        _methods.TryGetValue(method, out var body) ? body(target, args) : throw NoSuch("java.lang.NoSuchMethodError", method);

    internal object? Read(JavaObject target, string field) =>
        _fields.TryGetValue(field, out var read) ? read(target) : throw NoSuch("java.lang.NoSuchFieldError", field);

    /// <summary>
    /// For class "com/a/B" and member "go" the message is "com.a.B.go", with the Java error class
    /// passed separately as the kind.
    /// </summary>
    private JavaException NoSuch(string kind, string member) => new(kind, Name.Replace('/', '.') + "." + member);
}
