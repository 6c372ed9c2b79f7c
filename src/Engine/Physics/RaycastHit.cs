using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;
}
