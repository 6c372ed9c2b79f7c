using System.Numerics;

namespace Engine.UI;

/// <summary>One hit of a raycaster.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject { get; set; }

    public BaseRaycaster? Module { get; set; }

    /// <summary>Distance from the camera (0 for overlay canvases).</summary>
    public float Distance { get; set; }

    /// <summary>Order the hit was appended in.</summary>
    public float Index { get; set; }

    /// <summary>Draw order of the graphic within its canvas (higher is on top).</summary>
    public int Depth { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public Vector3 WorldPosition { get; set; }

    public Vector3 WorldNormal { get; set; }

    public Vector2 ScreenPosition { get; set; }

    public int DisplayIndex { get; set; }

    public int SortingGroupId { get; set; }

    public int SortingGroupOrder { get; set; }

    public readonly bool IsValid => Module is not null && SceneObject is not null;

    public void Clear() => this = default;
}
