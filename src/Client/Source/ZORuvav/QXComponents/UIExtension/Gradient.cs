/*
 * Recolours a graphic's finished mesh by height. A change through TopColor or BottomColor marks
 * the vertices dirty; ModifyMesh then copies the triangle stream into a reused buffer, measures
 * its vertical extent, blends each vertex by its height and writes the stream back.
 */
using Engine;
using Engine.UI;

namespace RORariduv;

/// <summary>A vertical colour gradient over a graphic's mesh: the lowest vertices <see cref="BottomColor"/>, the highest <see cref="TopColor"/>.</summary>
public class Gradient : BaseMeshEffect
{
    private readonly List<UIVertex> _stream = [];

#pragma warning disable CA1051, IDE1006 // Authored fields.
    /// <summary>
    /// A direct write to these two fields does not request a mesh rebuild; the properties below do.
    /// </summary>
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);
#pragma warning restore CA1051, IDE1006

    public Color32 TopColor
    {
        get => topColor;
        set
        {
            topColor = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public Color32 BottomColor
    {
        get => bottomColor;
        set
        {
            bottomColor = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        vh.GetUIVertexStream(_stream);
        if (_stream.Count == 0)
        {
            return;
        }

        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var v in _stream)
        {
            bottom = MathF.Min(bottom, v.Position.Y);
            top = MathF.Max(top, v.Position.Y);
        }

        float height = top - bottom;
        for (int i = 0; i < _stream.Count; i++)
        {
            var v = _stream[i];

            // A flat mesh has no top to blend towards: all of it is the bottom colour.
            float t = height > 0f ? Math.Clamp((v.Position.Y - bottom) / height, 0f, 1f) : 0f;
            // The blend replaces the vertex's own colour, alpha included, so the graphic's tint
            // does not survive.
            v.Color = new Color32(Mix(bottomColor.R, topColor.R, t), Mix(bottomColor.G, topColor.G, t), Mix(bottomColor.B, topColor.B, t), Mix(bottomColor.A, topColor.A, t));
            _stream[i] = v;
        }

        // Cleared first, or the recoloured triangles would be added to the old ones.
        vh.Clear();
        vh.AddUIVertexTriangleStream(_stream);
        _stream.Clear();
    }

    /// <summary>
    /// The fraction is cut off: from 0 to 255 at t = 0.5 gives 127. With t in 0..1 the result stays
    /// within a byte.
    /// </summary>
    private static byte Mix(byte from, byte to, float t) => (byte)(from + (t * (to - from)));
}
