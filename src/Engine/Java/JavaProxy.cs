using System.Reflection;

namespace Engine.Java;

/// <summary>
/// Base of C# listeners that Java calls back. The Java side calls <see cref="Invoke"/> with the
/// interface method's name; by default that runs the public method of the same name and argument
/// count on the derived class. Called on whatever thread Java uses.
/// </summary>
public class JavaProxy
{
    /// <param name="interfaceName">The Java interface implemented, dots or slashes.</param>
    protected JavaProxy(string interfaceName)
    {
        InterfaceName = JavaRuntime.Normalize(interfaceName);
    }

    /// <summary>The implemented interface in slash form.</summary>
    public string InterfaceName { get; }

    /// <summary>Runs the listener method <paramref name="methodName"/>.</summary>
    /// <exception cref="JavaException">No matching method ("java.lang.NoSuchMethodError").</exception>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        args ??= [];
        var method = GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length && m.DeclaringType != typeof(JavaProxy) && m.DeclaringType != typeof(object))
            ?? throw new JavaException("java.lang.NoSuchMethodError", InterfaceName + "." + methodName + " with " + args.Length + " arguments");
        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
