using System.Numerics;

namespace Engine.UI;

/// <summary>Draws a copy of the mesh, offset and tinted, beneath it.</summary>
public class Shadow : BaseMeshEffect
{
    private readonly List<UIVertex> _stream = [];

    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    // Each setter rebuilds the graphic's mesh, so a change shows at the next frame rather than at the next
    // unrelated rebuild.
    public Color EffectColor
    {
        get => _effectColor;
        set => Set(ref _effectColor, value);
    }

    /// <summary>Offset of the copy in local units.</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set => Set(ref _effectDistance, value);
    }

    /// <summary>Multiply the shadow's alpha by each vertex's alpha.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set => Set(ref _useGraphicAlpha, value);
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        Graphic?.SetVerticesDirty();
    }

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
