namespace Engine;

/// <summary>A 2D shape. The physics here has no 2D simulation; the type lets handlers be declared.</summary>
public abstract class Collider2D : Component
{
}
