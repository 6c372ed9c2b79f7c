using Engine.UI;

namespace Engine;

/// <summary>Lets the UI's physics raycaster hit the colliders of the physics world.</summary>
internal sealed class PhysicsUIProvider : IPhysicsRaycastProvider
{
    public void RaycastAll(Ray ray, float maxDistance, int layerMask, List<PhysicsHit> hits)
    {
        foreach (var hit in Physics.RaycastAll(ray, maxDistance, layerMask))
        {
            hits.Add(new PhysicsHit(hit.Collider.SceneObject, hit.Distance, hit.Point, hit.Normal));
        }
    }
}
