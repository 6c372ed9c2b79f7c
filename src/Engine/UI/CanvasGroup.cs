namespace Engine.UI;

/// <summary>Alpha, interactivity and raycast blocking for every element below its object.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplied into every graphic below, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, selectables below are not interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are not hit by raycasts.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above do not affect this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
