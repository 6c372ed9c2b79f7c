using System.Numerics;

namespace Engine;

/// <summary>A contact between two 2D colliders. Never raised here; the type lets handlers be declared.</summary>
public class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D? Collider { get; set; }

    /// <summary>The relative speed of the two bodies, world units per second.</summary>
    public Vector2 RelativeVelocity { get; set; }
}
