/*
 * Tracks pointer and selection events in three flags and shows the resulting state on a target
 * graphic. The event methods set or clear a flag and call ApplyState, which works out the look
 * afresh from the flags and IsInteractable, so no current state is stored. Enabling, disabling and
 * setting Interactable change the tint at once, while events fade it over the colour block's
 * duration. Derived controls that override these methods must call the base to keep flags and look
 * current.
 */
namespace Engine.UI;

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    None,
    ColorTint,
    SpriteSwap,
    Animation,
}

/// <summary>Base of interactive controls: state (normal, highlighted, pressed, selected, disabled) shown by tinting or sprite swap.</summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField]
    private bool _interactable = true;
    /// <summary>
    /// Kept apart from _pointerDown because the pressed look needs both: moving off a held control
    /// drops that look, and moving back restores it.
    /// </summary>
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;

    /// <summary>How states are shown.</summary>
    public Transition Transition { get; set; } = Transition.ColorTint;

    /// <summary>Tints per state for colour-tint transitions.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;

    /// <summary>Sprites for <see cref="Transition.SpriteSwap"/>.</summary>
    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>Graphic tinted or swapped; the first graphic of the object by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The target graphic as an image, null otherwise.</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>When false the control ignores input and shows its disabled state.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyState(true);
        }
    }

    /// <summary>Interactable itself and not below a canvas group that blocks interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        // The walk goes from this object up to the root, so the nearest groups decide first. A
        // group with Interactable false gives false even if it also ignores its parents, because
        // that test comes first. A group that allows interaction and ignores its parents ends the
        // walk, and groups above it have no effect.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            for (int i = 0; i < so.ComponentCount; i++)
            {
                if (so.ComponentAt(i) is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsInteractable())
        {
            return;
        }

        eventData.EventSystem?.SetSelectedObject(SceneObject, eventData);
        // Reached only past the interactable test, so a press on a disabled control neither
        // selects it nor marks it as down.
        _pointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Cleared without an interactable test, so a control disabled while held does not stay
        // marked as down.
        _pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        ApplyState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        ApplyState(false);
    }

    /// <summary>
    /// Only fills a gap: a TargetGraphic assigned earlier is kept.
    /// </summary>
    protected override void OnCreated() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    protected override void OnEnabled() => ApplyState(true);

    protected override void OnDisabled()
    {
        // Dropped here so that a control disabled under the pointer does not come back looking
        // pressed or highlighted when no up or exit event reaches it. _selected is left as it is.
        _pointerDown = false;
        _pointerInside = false;
        ApplyState(true);
    }

    private void ApplyState(bool instant)
    {
        var g = TargetGraphic;
        if (g is null || g.IsDestroyed)
        {
            return;
        }

        bool interactable = IsInteractable();
        var c = Colors;
        switch (Transition)
        {
            case Transition.ColorTint:
                // The first match wins. A selected control under the pointer shows as highlighted,
                // and one held with the pointer outside shows as selected or normal.
                var color = !interactable ? c.DisabledColor
                    : _pointerDown && _pointerInside ? c.PressedColor
                    : _pointerInside ? c.HighlightedColor
                    : _selected ? c.SelectedColor
                    : c.NormalColor;
                g.CrossFadeColor(color * c.ColorMultiplier, instant ? 0f : c.FadeDuration, true, true);
                break;
            // A target that is not an Image matches no case and is left untouched, as with None
            // and Animation.
            case Transition.SpriteSwap when g is Image img:
                var sprite = !interactable ? DisabledSprite
                    : _pointerDown && _pointerInside ? PressedSprite
                    : _pointerInside ? HighlightedSprite
                    : null;
                img.OverrideSprite = sprite;
                break;
        }
    }
}
