using Engine.UI;

/// <summary>A raycast target that draws nothing and never rebuilds.</summary>
public class NonDrawingGraphic : Graphic
{
    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
    }
}
