using System.Numerics;

namespace Engine.UI;

/// <summary>Draws a copy of the mesh, offset and tinted, beneath it.</summary>
public class Shadow : BaseMeshEffect
{
    private readonly List<UIVertex> _stream = [];

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the copy in local units.</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiply the shadow's alpha by each vertex's alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        vh.GetUIVertexStream(_stream);
        int n = _stream.Count;
        ApplyShadow(_stream, 0, n, EffectDistance.X, EffectDistance.Y);
        vh.Clear();
        vh.AddUIVertexTriangleStream(_stream);
    }

    /// <summary>Prepends a shifted, tinted copy of stream[start..end) to the stream.</summary>
    protected void ApplyShadow(List<UIVertex> stream, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Color32 ec = EffectColor;
        for (int i = start; i < end; i++)
        {
            var v = stream[i];
            var p = v.Position;
            byte a = UseGraphicAlpha ? (byte)(ec.A * v.Color.A / 255) : ec.A;
            stream.Add(new UIVertex(new Vector3(p.X + x, p.Y + y, p.Z), ec with { A = a }, v.Uv0));
        }

        // The copies were appended; move them in front so the original draws on top.
        var copies = stream.GetRange(end, end - start);
        stream.RemoveRange(end, end - start);
        stream.InsertRange(start, copies);
    }
}
