using Engine.UI;

namespace VosaComm;

/// <summary>A maskable raycast target that draws nothing: dirtying, geometry updates and rebuilds do nothing.</summary>
public class InvisibleImage : Graphic
{
    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }

    public override void Rebuild()
    {
    }

    protected override void UpdateGeometry()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
    }
}
