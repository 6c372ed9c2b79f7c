namespace Engine.UI;

/// <summary>Finds what lies under a pointer. Enabled raycasters are asked by the event system in <see cref="EventSystem.RaycastAll"/>.</summary>
public abstract class BaseRaycaster : Component
{
    static BaseRaycaster() => ProcessState.Register(static () => s_active.Clear());

    internal static readonly List<BaseRaycaster> s_active = [];

    /// <summary>Camera that screen points go through; null for overlay.</summary>
    public abstract IUICamera? EventCamera { get; }

    /// <summary>Raycasters with a higher priority have their hits first (overlay canvases: their sorting order).</summary>
    public virtual int SortOrderPriority => int.MinValue;

    public virtual int RenderOrderPriority => int.MinValue;

    /// <summary>Appends the hits at the event's position to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected override void OnEnabled()
    {
        CanvasUpdateRegistry.EnsureHooked();
        s_active.Add(this);
    }

    protected override void OnDisabled() => s_active.Remove(this);
}
