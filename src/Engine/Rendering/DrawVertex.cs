using System.Numerics;

namespace Engine.Rendering;

/// <summary>A vertex of a triangle command: position in pixels (origin top-left, y down), UV (origin top-left) and colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, DrawColor Color);
