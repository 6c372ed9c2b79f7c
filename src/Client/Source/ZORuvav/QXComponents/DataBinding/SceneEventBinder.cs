using Engine;
using Engine.Serialization;

namespace RORariduv;

/// <summary>Raises its authored event each time the followed member takes another value. Main thread only.</summary>
public class SceneEventBinder : BindingBase
{
#pragma warning disable CA1051, IDE1006 // Authored data of templates.
    public SceneEvent eventAction = new();

    public BindingInfo EventBinding = new("event");
#pragma warning restore CA1051, IDE1006

    private object? _oldValue;

    public bool IsInit { get; private set; }

    /// <summary>Raises the event when a value was seen before and this is another object; the first only records.</summary>
    public void HandleEvent(object? arg)
    {
        if (BinderViews.ShouldFire(ref _oldValue, arg))
        {
            eventAction.Invoke();
        }
    }

    protected override void OnCreated() => Init();

    protected override void Init()
    {
        if (IsInit)
        {
            return;
        }

        IsInit = true;
        _oldValue = null;
        EventBinding.BindingName = "event";
        EventBinding.Action = HandleEvent;
        EventBinding.Filters = BindingFilter.Properties;
    }
}
