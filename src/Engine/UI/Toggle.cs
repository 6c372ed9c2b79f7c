/*
 * Holds an on/off state that clicks, submits and code all change through Set, which checks the
 * group's rule, stores the value, updates the checkmark and raises the event. The group knows a
 * toggle only while it is enabled: OnEnabled registers it and OnDisabled removes it.
 */
namespace Engine.UI;

/// <summary>An on/off control; a click flips it (within a <see cref="ToggleGroup"/>, turning it on turns the others off).</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The checkmark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaving the old group comes first, so the toggle is never registered with two
            // groups. If it is already on, joining the new one turns that group's other toggles
            // off, with their callbacks.
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == InputButton.Left)
        {
            InternalToggle();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _group?.RegisterToggle(this);
        UpdateGraphic();
    }

    protected override void OnDisabled()
    {
        // Once unregistered, the toggle no longer counts for AnyOtherOn, and Set lets it go off
        // even if the group wants one kept on.
        _group?.UnregisterToggle(this);
        base.OnDisabled();
    }

    private void InternalToggle()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // In a group that allows no empty selection the last toggle on stays on.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsRegistered(this) && !g.AnyOtherOn(this))
        {
            return;
        }

        // Stored before the group is told, so listeners of the toggles being turned off already
        // see this one on. With A on and B clicked, B becomes true, A's listeners receive false,
        // then B's receive true.
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify);
        }

        UpdateGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateGraphic()
    {
        if (Graphic is { } g && !g.IsDestroyed)
        {
            g.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);
        }
    }
}
