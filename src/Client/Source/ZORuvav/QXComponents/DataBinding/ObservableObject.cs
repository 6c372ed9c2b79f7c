using System.Runtime.CompilerServices;

namespace RORariduv;

/// <summary>
/// Base of the script layer's models: members are read by name through a <see cref="ModelBinder"/> and
/// changes go to the observers as one reused <see cref="ObservableMessage"/>. A marked class enters the
/// model registry at construction. Main thread only.
/// </summary>
public abstract class ObservableObject : IObservableModel, IDisposable
{
    // The observer list is never empty while the model lives, so raising it needs no null test.
    private static readonly Action<ObservableMessage> s_noObserver = _ => { };

    private Action<ObservableMessage>? _onBindingEvent;
    private ModelBinder? _binder;
    private ObservableMessage? _bindingMessage;

#pragma warning disable CA2214 // The binder subscribes through the event; subclasses must not need their own state for it.
    protected ObservableObject()
    {
        _onBindingEvent = s_noObserver;
        if (ReflectionExt.HasAttribute<ObjectRegistAttribute>(GetType()))
        {
            ObjectRegistor.ModelObjsResistor?.AddInstance(this);
        }

        _bindingMessage = new ObservableMessage { Sender = this };
        _binder = new ModelBinder(this);
    }
#pragma warning restore CA2214

    public virtual event Action<ObservableMessage> ObserverList
    {
        add => _onBindingEvent += value;
        remove => _onBindingEvent -= value;
    }

    /// <summary>Sends the change of <paramref name="memberName"/>; nothing once disposed.</summary>
    public virtual void NotifyUpdate(string? memberName, object? paramater)
    {
        if (_onBindingEvent is null || _bindingMessage is null)
        {
            return;
        }

        _bindingMessage.Name = memberName;
        _bindingMessage.ID = 0;
        _bindingMessage.Value = paramater;
        _onBindingEvent(_bindingMessage);
    }

    /// <summary>Sends a message by number (its name is empty); nothing once disposed.</summary>
    public void NotifyUpdate(int id, object? paramater)
    {
        if (_onBindingEvent is null || _bindingMessage is null)
        {
            return;
        }

        _bindingMessage.Name = string.Empty;
        _bindingMessage.ID = id;
        _bindingMessage.Value = paramater;
        _onBindingEvent(_bindingMessage);
    }

    /// <summary>Reads a member by name; null once disposed.</summary>
    public virtual object? GetValue(string memberName) => _binder?.GetValue(memberName);

    /// <summary>Reads a member by name, a method given <paramref name="paramater"/>; null once disposed.</summary>
    public virtual object? GetValue(string memberName, object? paramater) => _binder?.GetValue(memberName, paramater);

#pragma warning disable CA1063, CA1816 // Models have no unmanaged state; subclasses extend Dispose itself.
    /// <summary>Drops the binder and the message; the registry entry lapses by itself.</summary>
    public virtual void Dispose()
    {
        _binder?.Dispose();
        _bindingMessage?.Dispose();
        _binder = null;
        _bindingMessage = null;
    }
#pragma warning restore CA1063, CA1816

    public virtual void NotifyProperty(string? memberName, object? paramater) => NotifyUpdate(memberName, paramater);

    /// <summary>Does nothing: models are written through their own properties.</summary>
    public void SetValue(string memberName, object? paramater)
    {
    }

    /// <summary>
    /// Stores <paramref name="value"/> and sends it under <paramref name="propName"/> (the calling property when
    /// none is given); false without a message when the field already holds an equal value.
    /// </summary>
    protected bool Set<T>(ref T field, T value, [CallerMemberName] string? propName = null)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        if (propName is not null && propName.StartsWith("set_", StringComparison.Ordinal))
        {
            propName = propName[4..];
        }

        field = value;
        NotifyUpdate(propName, value);
        return true;
    }
}
