using System.Numerics;

namespace Engine;

/// <summary>A shape rays can hit, enabled on an active object. Main thread only.</summary>
public abstract class Collider : Component
{
    /// <summary>The world-space bounding box.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// The nearest point where <paramref name="ray"/> enters the shape within <paramref name="maxDistance"/>
    /// world units; a ray starting inside does not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !IsActiveAndEnabled || !Intersect(ray, out Vector3 point, out Vector3 normal))
        {
            return false;
        }

        float distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }

    /// <summary>Entry point and surface normal of the ray, in world space.</summary>
    private protected abstract bool Intersect(Ray ray, out Vector3 point, out Vector3 normal);

    /// <inheritdoc/>
    protected override void OnEnabled() => Physics.Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => Physics.Remove(this);
}
