using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="Engine.SceneObject"/>. Hooks, all empty here, are called by the
/// engine on the main thread in this order: <see cref="OnCreated"/> and <see cref="OnEnabled"/> when the
/// component first sits on an object active in the hierarchy (inside AddComponent or Instantiate);
/// <see cref="OnFirstFrame"/> once, at the start of the next update phase, before the first
/// <see cref="OnFrame"/>; then each frame <see cref="OnFixedFrame"/> (per fixed step), <see cref="OnFrame"/>,
/// <see cref="OnLateFrame"/> and <see cref="OnGui"/> while active and enabled; <see cref="OnDisabled"/> when
/// disabled or deactivated; <see cref="OnDestroyed"/> at destruction when <see cref="OnCreated"/> ran.
/// An exception thrown by a hook is logged with its stack trace and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private bool _enabledNotified;
    private List<Routine>? _routines;

    protected Component()
    {
        Hooks = HookMasks.For(GetType());
    }

    /// <summary>The scene object this component sits on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene object's name.</summary>
    public override string Name
    {
        get => SceneObject?.Name ?? string.Empty;
        set
        {
            if (SceneObject is not null)
            {
                SceneObject.Name = value;
            }
        }
    }

    /// <summary>The scene object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>
    /// Whether the per-frame hooks run. Setting false calls <see cref="OnDisabled"/> but keeps routines running;
    /// setting true on an active object calls <see cref="OnEnabled"/>.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            TreeChanged();
            if (value)
            {
                Lifecycle.TryEnable(this);
            }
            else
            {
                Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>True when enabled and the scene object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && (ObjectActive || SceneObject.ActiveInHierarchy) && EnabledNotified;

    /// <summary>
    /// The object's <see cref="SceneObject.ActiveInHierarchy"/>, kept here by the object: the common answer needs
    /// no read of the object (setters of many elements' properties ask it each time).
    /// </summary>
    internal bool ObjectActive { get; set; }

    internal bool Created { get; set; }

    internal bool EnabledNotified
    {
        get => _enabledNotified;
        set
        {
            _enabledNotified = value;
            TreeChanged();
        }
    }

    internal bool FirstFrameDone { get; set; }

    internal bool FirstFramePending { get; set; }

    /// <summary>False for transforms, which have no lifecycle.</summary>
    internal virtual bool HasLifecycle => true;

    internal HookMask Hooks { get; }

    internal List<Routine>? Routines => _routines;

    /// <summary>Called once when the component first sits on an active object.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Called once before the first <see cref="OnFrame"/>.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Called every frame after routines, invokes and tweens.</summary>
    protected virtual void OnLateFrame()
    {
    }

    /// <summary>Called once per fixed step (<see cref="Time.FixedDeltaTime"/>).</summary>
    protected virtual void OnFixedFrame()
    {
    }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Called at destruction when <see cref="OnCreated"/> ran.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Called when the application gains (true) or loses (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called once before the application quits.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called when the rect of the object's <see cref="RectTransform"/> changed size.</summary>
    protected virtual void OnRectSizeChanged()
    {
    }

    /// <summary>Called in the render phase, after the frame is drawn, for immediate-mode drawing.</summary>
    protected virtual void OnGui()
    {
    }

    /// <summary>Adds a component to this component's scene object.</summary>
    public T AddComponent<T>()
        where T : Component => SceneObject.AddComponent<T>();

    /// <summary>First component of type T on the scene object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>See <see cref="SceneObject.GetComponentInChildren{T}(bool)"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>See <see cref="SceneObject.GetComponentInParent{T}(bool)"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>See <see cref="SceneObject.SendMessage"/>.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = true) =>
        SceneObject.SendMessage(methodName, argument, requireReceiver);

    /// <summary>
    /// Starts a routine hosted on this component; its first step runs inside the call. Refused with a
    /// console error (returning null) when the scene object is inactive. Main thread only.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartRoutineCore(routine, null);
    }

    /// <summary>
    /// Starts the routine returned by this component's method <paramref name="methodName"/> (an
    /// IEnumerator-returning instance method taking no argument or one). Errors are logged; returns null then.
    /// </summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (!CheckCanStartRoutine())
        {
            return null;
        }

        var method = MemberCache.FindRoutineMethod(GetType(), methodName, argument);
        if (method is null)
        {
            EngineLog.Error("Routine '" + methodName + "' could not be started: no such method on " + GetType().FullName);
            return null;
        }

        IEnumerator? enumerator;
        try
        {
            enumerator = (IEnumerator?)method.Invoke(this, method.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException e)
        {
            EngineLog.Exception(e.InnerException ?? e);
            return null;
        }

        return enumerator is null ? null : StartRoutineCore(enumerator, methodName);
    }

    /// <summary>Stops a routine started on this component; its iterator is disposed. Null is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Host, this))
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine of this component started by <paramref name="methodName"/>.</summary>
    public void StopRoutine(string methodName)
    {
        if (_routines is null)
        {
            return;
        }

        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count && string.Equals(_routines[i].MethodName, methodName, StringComparison.Ordinal))
            {
                _routines[i].Stop();
            }
        }
    }

    /// <summary>Stops every routine hosted on this component.</summary>
    public void StopAllRoutines()
    {
        while (_routines is { Count: > 0 })
        {
            _routines[^1].Stop();
        }
    }

    /// <summary>
    /// Calls this component's parameterless method <paramref name="methodName"/> after
    /// <paramref name="delaySeconds"/> of scaled time, in the invokes phase. Main thread only.
    /// </summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = MemberCache.FindInvokeMethod(GetType(), methodName);
        if (method is null)
        {
            EngineLog.Error("Trying to invoke method " + GetType().Name + "." + methodName + " couldn't be called.");
            return;
        }

        InvokeScheduler.Schedule(this, methodName, method, delaySeconds);
    }

    /// <summary>Cancels pending invokes of <paramref name="methodName"/>, or all of this component's when null.</summary>
    public void CancelInvoke(string? methodName = null) => InvokeScheduler.Cancel(this, methodName);

    /// <summary>True when an invoke of <paramref name="methodName"/> (any when null) is pending.</summary>
    public bool IsInvoking(string? methodName = null) => InvokeScheduler.IsPending(this, methodName);

    internal void SetEnabledSilently(bool value)
    {
        _enabled = value;
        TreeChanged();
    }

    internal void AttachRoutine(Routine r) => (_routines ??= []).Add(r);

    internal void DetachRoutine(Routine r) => _routines?.Remove(r);

    internal void DriveCreated()
    {
        try
        {
            OnCreated();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveEnabled()
    {
        try
        {
            OnEnabled();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveFirstFrame()
    {
        try
        {
            OnFirstFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveFrame()
    {
        try
        {
            OnFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveLateFrame()
    {
        try
        {
            OnLateFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveFixedFrame()
    {
        try
        {
            OnFixedFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveGui()
    {
        try
        {
            OnGui();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveDisabled()
    {
        try
        {
            OnDisabled();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveDestroyed()
    {
        try
        {
            OnDestroyed();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveFocus(bool hasFocus)
    {
        try
        {
            OnApplicationFocus(hasFocus);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DrivePause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void DriveRectSizeChanged()
    {
        try
        {
            OnRectSizeChanged();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>Removes this component from its scene object with the destruction hooks.</summary>
    protected internal override void DestroyCore()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!HasLifecycle)
        {
            EngineLog.Error("Destroying a transform is not allowed; destroy the scene object instead: " + Name);
            return;
        }

        Lifecycle.DestroyComponent(this);
    }

    private protected override EngineObject InstantiateCore(Transform? parent)
    {
        var copyRoot = SceneObject.InstantiateTree(parent);
        return copyRoot.FindCopyOf(this);
    }

    private bool CheckCanStartRoutine()
    {
        if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.Error("Routine couldn't be started because the scene object '" + Name + "' is inactive!");
            return false;
        }

        return true;
    }

    private Routine? StartRoutineCore(IEnumerator routine, string? methodName)
    {
        if (!CheckCanStartRoutine())
        {
            return null;
        }

        var r = new Routine(this, routine, methodName);
        AttachRoutine(r);
        RoutineScheduler.Start(r);
        return r;
    }
}
