namespace Engine.UI;

/// <summary>
/// Routes input to UI objects: each frame its input module raycasts the pointers and sends pointer events
/// (<see cref="ExecuteEvents"/>). Keeps the selected object. The last enabled one is <see cref="Current"/>.
/// Adds a <see cref="StandaloneInputModule"/> to its object when it has no input module. Main thread.
/// </summary>
public sealed class EventSystem : Component
{
    static EventSystem() => ProcessState.Register(static () => s_systems.Clear());

    internal static readonly List<EventSystem> s_systems = [];
    private static readonly Comparison<RaycastResult> s_comparer = CompareHits;
    private SceneObject? _selected;
    private bool _selecting;

    /// <summary>The event system in use, null when none is enabled.</summary>
    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[^1] : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public bool SendNavigationEvents { get; set; } = true;

    public SceneObject? CurrentSelectedObject => _selected;

    public BaseInputModule? CurrentInputModule { get; private set; }

    /// <summary>True while <see cref="SetSelectedObject"/> runs.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Selects <paramref name="selected"/> (null clears), sending deselect to the old and select to the new object.</summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting || ReferenceEquals(selected, _selected))
        {
            return;
        }

        _selecting = true;
        try
        {
            var data = eventData ?? new BaseEventData(this);
            ExecuteEvents.Execute(_selected, data, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(_selected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every hit at the event's position, top-most first: camera depth, raycaster priority, sorting layer and order, depth, distance, index.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var raycasters = BaseRaycaster.s_active;
        for (int i = 0; i < raycasters.Count; i++)
        {
            var r = raycasters[i];
            if (r.IsActiveAndEnabled)
            {
                r.Raycast(eventData, raycastResults);
            }
        }

        raycastResults.Sort(s_comparer);
    }

    /// <summary>Whether a pointer (mouse by default) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => CurrentInputModule?.IsPointerOverGameObject(pointerId) ?? false;

    internal static int CompareHits(RaycastResult l, RaycastResult r)
    {
        if (!ReferenceEquals(l.Module, r.Module) && l.Module is not null && r.Module is not null)
        {
            var lc = l.Module.EventCamera;
            var rc = r.Module.EventCamera;
            if (lc is not null && rc is not null && lc.Depth != rc.Depth)
            {
                return rc.Depth.CompareTo(lc.Depth);
            }

            if (l.Module.SortOrderPriority != r.Module.SortOrderPriority)
            {
                return r.Module.SortOrderPriority.CompareTo(l.Module.SortOrderPriority);
            }

            if (l.Module.RenderOrderPriority != r.Module.RenderOrderPriority)
            {
                return r.Module.RenderOrderPriority.CompareTo(l.Module.RenderOrderPriority);
            }
        }

        if (l.SortingLayer != r.SortingLayer)
        {
            return r.SortingLayer.CompareTo(l.SortingLayer);
        }

        if (l.SortingOrder != r.SortingOrder)
        {
            return r.SortingOrder.CompareTo(l.SortingOrder);
        }

        if (l.Depth != r.Depth && ReferenceEquals(l.Module, r.Module))
        {
            return r.Depth.CompareTo(l.Depth);
        }

        if (l.Distance != r.Distance)
        {
            return l.Distance.CompareTo(r.Distance);
        }

        return l.Index.CompareTo(r.Index);
    }

    protected override void OnCreated()
    {
        if (SceneObject.GetComponent<BaseInputModule>() is null)
        {
            SceneObject.AddComponent<StandaloneInputModule>();
        }
    }

    protected override void OnEnabled()
    {
        CanvasUpdateRegistry.EnsureHooked();
        s_systems.Remove(this);
        s_systems.Add(this);
    }

    protected override void OnDisabled() => s_systems.Remove(this);

    protected override void OnFrame()
    {
        if (!ReferenceEquals(Current, this))
        {
            return;
        }

        var module = CurrentInputModule;
        if (module is null || !module.IsActiveAndEnabled)
        {
            module = null;
            for (int i = 0; i < SceneObject.ComponentCount; i++)
            {
                if (SceneObject.ComponentAt(i) is BaseInputModule m && m.IsActiveAndEnabled)
                {
                    module = m;
                    break;
                }
            }

            CurrentInputModule = module;
        }

        module?.Process();
    }
}
