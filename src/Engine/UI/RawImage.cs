using System.Numerics;

namespace Engine.UI;

/// <summary>Draws a whole texture (or a UV part of it) without a sprite.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            TextureInputChanged();
            SetVerticesDirty();
        }
    }

    /// <summary>Part of the texture shown, in UV units with a top-left origin.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _texture;

    public override void SetNativeSize()
    {
        if (_texture is not null)
        {
            RectTransform.AnchorMax = RectTransform.AnchorMin;
            RectTransform.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        AddRectQuad(vh, r.XMin, r.YMin, r.XMax, r.YMax, _uvRect.XMin, _uvRect.YMin, _uvRect.XMax, _uvRect.YMax, Color);
    }
}
