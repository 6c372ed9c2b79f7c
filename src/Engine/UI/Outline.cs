/*
 * Replaces the mesh with a triangle stream that ApplyShadow has extended once per diagonal.
 */
namespace Engine.UI;

/// <summary>Four shadows around the mesh, one per diagonal.</summary>
public sealed class Outline : Shadow
{
    private readonly List<UIVertex> _stream = [];

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        vh.GetUIVertexStream(_stream);
        int n = _stream.Count;
        var d = EffectDistance;
        ApplyShadow(_stream, 0, n, d.X, d.Y);
        // Each pass works on the n vertices after the previous range, so the ranges rely on every
        // call growing the stream by n.
        ApplyShadow(_stream, n, 2 * n, d.X, -d.Y);
        ApplyShadow(_stream, 2 * n, 3 * n, -d.X, d.Y);
        ApplyShadow(_stream, 3 * n, 4 * n, -d.X, -d.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(_stream);
    }
}
