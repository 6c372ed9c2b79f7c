using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh: position in the graphic's local space (y up), colour, texture coordinate (top-left origin).</summary>
public struct UIVertex
{
    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }

    public Vector3 Position { get; set; }

    public Color32 Color { get; set; }

    public Vector2 Uv0 { get; set; }

    /// <summary>A white vertex at the origin.</summary>
    public static UIVertex Simple => new(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);
}
