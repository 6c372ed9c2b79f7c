using System.Collections;
using System.ComponentModel;
using System.Reflection;
using Engine;
using Component = Engine.Component;

namespace RORariduv;

/// <summary>Reads, writes and invokes the public members of any object by name. Main thread only.</summary>
public class ModelBinder : IObservableModel, IDisposable
{
    private Type? _myType;
    private object? _instance;
    private Component? _insanceBehaviour;
    private IObservableModel? _bindableInstance;
    private INotifyPropertyChanged? _notifyInstance;

    // The binder's own observers; nothing raises them.
    private Action<ObservableMessage>? _onBindingEvent;

    /// <exception cref="ArgumentNullException"><paramref name="instance"/> is null.</exception>
    public ModelBinder(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _myType = instance.GetType();
        _instance = instance;
        _insanceBehaviour = instance as Component;
        _bindableInstance = instance as IObservableModel;
        _notifyInstance = instance as INotifyPropertyChanged;
        if (_bindableInstance is not null)
        {
            _bindableInstance.ObserverList += _bindableInstance_OnNotifyUpdate;
        }
        else if (_notifyInstance is not null)
        {
            _notifyInstance.PropertyChanged += _notifyInstance_PropertyChanged;
        }
    }

    public virtual event Action<ObservableMessage> ObserverList
    {
        add => _onBindingEvent += value;
        remove => _onBindingEvent -= value;
    }

    /// <summary>Does nothing.</summary>
    public virtual void NotifyUpdate(string? memberName, object? paramater)
    {
    }

    /// <summary>The member's value (a method is called without arguments); null with a console error when it is missing.</summary>
    public virtual object? GetValue(string memberName)
    {
        var member = Find(memberName);
        return member is null ? null : ReflectionExt.GetMemberValue(member, _instance!);
    }

    /// <summary>
    /// The member's value; a method that declares a parameter is called with <paramref name="paramater"/>
    /// converted to that parameter's type. Null with a console error when the member is missing.
    /// </summary>
    public virtual object? GetValue(string memberName, object? paramater)
    {
        var member = Find(memberName);
        switch (member)
        {
            case null:
                return null;
            case MethodInfo method when paramater is null:
                return ReflectionExt.Invoke(method, _instance, null);
            case MethodInfo method:
                var ps = method.GetParameters();
                return ps.Length == 0
                    ? GetValue(memberName)
                    : ReflectionExt.Invoke(method, _instance, [ConverterHelper.ConvertTo(ps[0].ParameterType, paramater)]);
            case PropertyInfo property:
                return property.GetValue(_instance);
            case FieldInfo field:
                return field.GetValue(_instance);
            default:
                return null;
        }
    }

    /// <summary>Runs the member named <paramref name="memberName"/> without an argument.</summary>
    public void Command(string memberName) => Command(memberName, null);

    /// <summary>
    /// Runs the member named <paramref name="memberName"/>: a routine method starts as a routine of the
    /// component (or is called on a plain model), any other method is called, a property or field is assigned.
    /// </summary>
    public void Command(string memberName, object? paramater)
    {
        var member = Find(memberName);
        if (member is null)
        {
            return;
        }

        var arg = ConverterHelper.ConvertTo(ReflectionExt.GetParamaterType(member), paramater);
        if (member is MethodInfo method && method.ReturnType == typeof(IEnumerator))
        {
            if (_insanceBehaviour is not null)
            {
                if (!_insanceBehaviour.Exists())
                {
                    return;
                }

                if (!_insanceBehaviour.SceneObject.ActiveSelf)
                {
                    EngineLog.Error("Behavior is inactive ! " + _insanceBehaviour);
                }

                _ = arg is null ? _insanceBehaviour.StartRoutine(method.Name) : _insanceBehaviour.StartRoutine(method.Name, arg);
            }
            else
            {
                ReflectionExt.Invoke(method, _instance, arg is null ? null : [arg]);
            }

            return;
        }

        ReflectionExt.SetMemberValue(member, _instance!, arg);
    }

    public virtual void NotifyProperty(string? memberName, object? paramater)
    {
    }

#pragma warning disable CA1063, CA1816 // No unmanaged state; the slot is virtual for subclasses.
    public virtual void Dispose()
    {
        if (_bindableInstance is not null)
        {
            _bindableInstance.ObserverList -= _bindableInstance_OnNotifyUpdate;
        }
        else if (_notifyInstance is not null)
        {
            _notifyInstance.PropertyChanged -= _notifyInstance_PropertyChanged;
        }

        _myType = null;
        _instance = null;
        _insanceBehaviour = null;
        _bindableInstance = null;
        _notifyInstance = null;
    }
#pragma warning restore CA1063, CA1816

    private MemberInfo? Find(string memberName)
    {
        if (_myType is null)
        {
            return null;
        }

        var member = ReflectionExt.GetRuntimeMember(_myType, memberName);
        if (member is null)
        {
            EngineLog.Error("Member not found ! " + memberName + " " + _myType);
        }

        return member;
    }

#pragma warning disable IDE1006, CA1707 // Handler names of the binding layer.
    private void _bindableInstance_OnNotifyUpdate(ObservableMessage message)
    {
    }

    private void _notifyInstance_PropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
    }
#pragma warning restore IDE1006, CA1707
}
