using System.Numerics;

namespace Engine;

/// <summary>A contact between two 3D colliders. The physics here raises no contact events; the type lets handlers be declared.</summary>
public class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? Collider { get; set; }

    /// <summary>The other collider's scene object.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>The relative speed of the two bodies, world units per second.</summary>
    public Vector3 RelativeVelocity { get; set; }
}
