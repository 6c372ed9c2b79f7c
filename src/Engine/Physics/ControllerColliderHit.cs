using System.Numerics;

namespace Engine;

/// <summary>A character controller running into a collider. Never raised here; the type lets handlers be declared.</summary>
public class ControllerColliderHit
{
    /// <summary>The collider that was hit.</summary>
    public Collider? Collider { get; set; }

    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The contact normal in world space.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>The direction of the move that hit, normalised.</summary>
    public Vector3 MoveDirection { get; set; }

    /// <summary>The length of the move that hit, world units.</summary>
    public float MoveLength { get; set; }
}
