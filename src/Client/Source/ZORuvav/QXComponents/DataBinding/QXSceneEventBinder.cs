namespace RORariduv;

/// <summary>
/// Asks every component of its scene object to "PlayAnim" each time the followed member takes another value;
/// it starts over each time it is enabled. Main thread only.
/// </summary>
public class QXSceneEventBinder : QXModelBinder
{
#pragma warning disable CA1051 // Authored data of templates.
    public BindingInfo EventBinding = new("event");
#pragma warning restore CA1051

    private object? _oldValue;

    public bool IsInit { get; private set; }

    /// <summary>Plays when a value was seen before and this is another object; the first only records.</summary>
    public void HandleEvent(object? arg)
    {
        if (BinderViews.ShouldFire(ref _oldValue, arg))
        {
            SceneObject.SendMessage("PlayAnim", null, false);
        }
    }

    protected override void OnCreated() => Init();

    protected override void OnEnabled() => Init();

    protected override void OnDisabled() => IsInit = false;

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

    protected override void RegisterBindingInfos() => SetBindingInfos(EventBinding);
}
