using System.Numerics;

namespace Engine.UI;

/// <summary>A hit of the physics world.</summary>
public readonly record struct PhysicsHit(SceneObject SceneObject, float Distance, Vector3 Point, Vector3 Normal);

/// <summary>What the physics raycaster needs of the physics world; the physics layer registers one in <see cref="PhysicsRaycaster.Provider"/>.</summary>
public interface IPhysicsRaycastProvider
{
    /// <summary>Appends every hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>, nearest first.</summary>
    void RaycastAll(Ray ray, float maxDistance, int layerMask, List<PhysicsHit> hits);
}

/// <summary>Hits physics objects under the pointer through the camera of <see cref="Camera"/>. Without a provider or camera it hits nothing.</summary>
public class PhysicsRaycaster : BaseRaycaster
{
    private readonly List<PhysicsHit> _hits = [];

    /// <summary>The physics world (none until the physics layer registers it).</summary>
    public static IPhysicsRaycastProvider? Provider { get; set; }

    /// <summary>The camera rays start from.</summary>
    public IUICamera? Camera { get; set; }

    public int EventMask { get; set; } = -1;

    public float MaxDistance { get; set; } = 1000f;

    public override IUICamera? EventCamera => Camera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        var cam = Camera;
        var provider = Provider;
        if (cam is null || provider is null || !cam.PixelRect.Contains(eventData.Position))
        {
            return;
        }

        _hits.Clear();
        provider.RaycastAll(cam.ScreenPointToRay(eventData.Position), MaxDistance, EventMask, _hits);
        foreach (var h in _hits)
        {
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = h.SceneObject,
                Module = this,
                Distance = h.Distance,
                WorldPosition = h.Point,
                WorldNormal = h.Normal,
                ScreenPosition = eventData.Position,
                Index = resultAppendList.Count,
            });
        }

        _hits.Clear();
    }
}
