using System.Reflection;

namespace Engine.Serialization;

/// <summary>
/// One call a <see cref="SceneEvent"/> makes: a public instance method of a component of the same tree,
/// with no argument or one string, int, float or bool argument. Made from template and scene data only.
/// </summary>
[Serializable]
public sealed class EventBinding
{
    private Component? _target;
    private string _method = string.Empty;
    private object? _argument;
    private MethodInfo? _resolved;

    internal EventBinding(Component target, MethodInfo method, object? argument)
    {
        _target = target;
        _method = method.Name;
        _resolved = method;
        _argument = argument;
    }

    /// <summary>The component called; null or destroyed means the call is skipped.</summary>
    public Component? Target => _target;

    /// <summary>Name of the method called.</summary>
    public string Method => _method;

    /// <summary>The argument passed, or null for a method without parameters.</summary>
    public object? Argument => _argument;

    /// <summary>Calls the method; an exception it throws is logged.</summary>
    internal void Invoke()
    {
        if (!_target.Exists() || _resolved is null)
        {
            return;
        }

        try
        {
            _resolved.Invoke(_target, _resolved.GetParameters().Length == 0 ? null : [_argument]);
        }
        catch (TargetInvocationException e)
        {
            EngineLog.Exception(e.InnerException ?? e);
        }
    }
}
