using Engine.UI;

/// <summary>A raycast target with an empty mesh.</summary>
public class QXTouchArea : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
    }
}
