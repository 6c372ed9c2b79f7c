namespace Engine.UI;

/// <summary>Holds the built mesh of the graphic on its object, with a colour and alpha multiplied in when drawn.</summary>
public sealed class CanvasRenderer : Component
{
    internal VertexHelper Mesh { get; } = new();

    /// <summary>Tint multiplied into the mesh colours (used by selectable transitions).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha multiplied in when drawn, 0 to 1.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When true nothing is drawn.</summary>
    public bool Cull { get; set; }

    /// <summary>Vertices of the built mesh.</summary>
    public int VertexCount => Mesh.CurrentVertCount;

    public Color GetColor() => Color;

    public void SetColor(Color color) => Color = color;

    public float GetAlpha() => Alpha;

    public void SetAlpha(float alpha) => Alpha = alpha;

    /// <summary>Empties the mesh.</summary>
    public void Clear() => Mesh.Clear();
}
