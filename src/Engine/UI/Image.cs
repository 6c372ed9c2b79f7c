/*
 * Builds the mesh that shows a sprite or a plain colour in a rectangle, and reports the sprite's
 * natural size to layout. Property setters go through Set, which requests a rebuild only when a
 * value changes. OnPopulateMesh then works out the rectangle and the sprite's texture range, and
 * either draws one quad or hands over to AddSliced, AddTiled or AddFilled, the last passing radial
 * cuts on to AddRadial. Rectangle y grows upwards while texture v grows downwards, so YMin pairs
 * with vb and YMax with vt throughout.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>How an <see cref="Image"/> draws its sprite.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>How a filled <see cref="Image"/> is cut.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Draws a sprite (or a plain colour without one): simple, nine-sliced or filled.</summary>
public class Image : Graphic, ILayoutElement
{
    [SerializeField]
    private Sprite? _sprite;
    /// <summary>
    /// Not marked for serialization, unlike the fields around it, so it acts as a runtime state
    /// laid over _sprite.
    /// </summary>
    private Sprite? _overrideSprite;
    [SerializeField]
    private ImageType _type;
    [SerializeField]
    private float _fillAmount = 1f;
    [SerializeField]
    private FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField]
    private int _fillOrigin;
    [SerializeField]
    private bool _fillClockwise = true;
    [SerializeField]
    private bool _fillCenter = true;
    [SerializeField]
    private bool _preserveAspect;

    /// <summary>Sprite drawn; null draws the colour alone.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    /// <summary>Sprite shown instead of <see cref="Sprite"/> while set (sprite-swap transitions).</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set => Set(ref _overrideSprite, value);
    }

    /// <summary>The sprite drawn: the override when set, else <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    /// <summary>Simple, sliced (nine-slice by the sprite border), tiled or filled.</summary>
    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    /// <summary>Part shown by a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamped before the comparison in Set, so assigning 1.5 to an image that is already full
        // changes nothing and causes no rebuild.
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>How a filled image is cut.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Start edge or corner of the fill: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        // Which side a number means depends on FillMethod. Radial360 starts at the bottom, right,
        // top or left for 0 to 3; Radial180 is centred on the bottom, left, top or right edge;
        // Radial90 on the lower-left, upper-left, upper-right or lower-right corner.
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>Radial fills: grow clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Sliced images: draw the middle part.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Simple and filled images keep the sprite aspect inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Without a canvas the reference is 100. A sprite of 200 pixels per unit then gives 2,
            // so 64 sprite pixels cover 32 canvas units.
            float refPpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return ActiveSprite is null ? 1f : ActiveSprite.PixelsPerUnit / refPpu;
        }
    }

    public float MinWidth => 0f;

    /// <summary>
    /// Rect holds x, y, width and height in texture pixels, so Z is the width here and W the height
    /// in PreferredHeight.
    /// </summary>
    public float PreferredWidth => ActiveSprite is null ? 0f : ActiveSprite.Rect.Z / PixelsPerUnit;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => ActiveSprite is null ? 0f : ActiveSprite.Rect.W / PixelsPerUnit;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare, since the size properties are computed from the active sprite whenever
    /// they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public override void SetNativeSize()
    {
        if (ActiveSprite is not null)
        {
            // SizeDelta is relative to the span between the anchors, so they are brought together
            // first; only then does it equal the actual size.
            RectTransform.AnchorMax = RectTransform.AnchorMin;
            RectTransform.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        // Without a sprite the texture range stays at the full 0 to 1.
        float u0 = 0f, vt = 0f, u1 = 1f, vb = 1f;
        if (ActiveSprite is { } s)
        {
            var t = s.Texture;
            // Turns the sprite's pixel rectangle into texture fractions: x 32 and width 32 in a
            // texture 128 wide give u0 0.25 and u1 0.5.
            u0 = s.Rect.X / t.Width;
            vt = s.Rect.Y / t.Height;
            u1 = (s.Rect.X + s.Rect.Z) / t.Width;
            vb = (s.Rect.Y + s.Rect.W) / t.Height;
            // The "or" belongs to the type pattern, so _preserveAspect is required for both types.
            if (_preserveAspect && _type is ImageType.Simple or ImageType.Filled)
            {
                r = FitAspect(r, s.Rect.Z / s.Rect.W);
            }
        }

        switch (_type)
        {
            // A sliced image with no sprite or no border, like a tiled one with no sprite, fails
            // its condition and falls to the single stretched quad. Filled needs no sprite, as a
            // plain colour can be cut too.
            case ImageType.Sliced when ActiveSprite is not null && ActiveSprite.Border != Vector4.Zero:
                AddSliced(vh, r, c, u0, vt, u1, vb);
                break;
            case ImageType.Filled:
                AddFilled(vh, r, c, u0, vt, u1, vb);
                break;
            case ImageType.Tiled when ActiveSprite is not null:
                AddTiled(vh, r, c, u0, vt, u1, vb);
                break;
            default:
                AddRectQuad(vh, r.XMin, r.YMin, r.XMax, r.YMax, u0, vt, u1, vb, c);
                break;
        }
    }

    /// <summary>
    /// Returns the largest centred rectangle of the given width-to-height ratio inside r. For 200
    /// by 100 and a ratio of 1, the width becomes 100 and x moves in by 50.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + ((r.Width - w) / 2f), r.Y, w, r.Height);
        }

        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + ((r.Height - h) / 2f), r.Width, h);
    }

    private void AddSliced(VertexHelper vh, Rect r, Color32 c, float u0, float vt, float u1, float vb)
    {
        // OnPopulateMesh takes this path only with an active sprite, which the null-forgiving
        // operator relies on.
        var s = ActiveSprite!;
        var b = s.Border; // left, bottom, right, top in pixels
        float ppu = PixelsPerUnit;
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, to = b.W / ppu;
        // Borders larger than the rectangle shrink in proportion.
        if (l + ri > r.Width && l + ri > 0f)
        {
            // Borders of 30 and 30 in a width of 40 give a factor of 2/3, so each becomes 20 and
            // the middle column has no width left.
            float k = r.Width / (l + ri);
            l *= k;
            ri *= k;
        }

        if (bo + to > r.Height && bo + to > 0f)
        {
            float k = r.Height / (bo + to);
            bo *= k;
            to *= k;
        }

        float tw = s.Texture.Width, th = s.Texture.Height;
        // Four lines per direction bound the nine parts; part xi lies between lines xi and xi + 1.
        // The texture lines use the unshrunk pixel borders, so a shrunken border squeezes its
        // artwork instead of cropping it.
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - to, r.YMax];
        Span<float> us = [u0, u0 + (b.X / tw), u1 - (b.Z / tw), u1];
        Span<float> vs = [vb, vb - (b.Y / th), vt + (b.W / th), vt];
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                // Leaves out the middle when it is not wanted, and any part whose width or height
                // came out as zero or less.
                if ((xi == 1 && yi == 1 && !_fillCenter) || xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi])
                {
                    continue;
                }

                AddRectQuad(vh, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], c);
            }
        }
    }

    private void AddTiled(VertexHelper vh, Rect r, Color32 c, float u0, float vt, float u1, float vb)
    {
        // Whole tiles of the sprite's size from the bottom-left; the last row and column are cut.
        float tw = PreferredWidth, th = PreferredHeight;
        if (tw <= 0f || th <= 0f)
        {
            return;
        }

        const int MaxTiles = 4096;
        // Caps the mesh size by comparing areas: a 1000 by 1000 rectangle with 10 by 10 tiles
        // would need 10000 quads, so one stretched quad is drawn instead.
        if (r.Width / tw * (r.Height / th) > MaxTiles)
        {
            AddRectQuad(vh, r.XMin, r.YMin, r.XMax, r.YMax, u0, vt, u1, vb, c);
            return;
        }

        // The 0.001 margin stops rounding in the repeated additions from producing a sliver of a
        // tile at the far edge.
        for (float y = r.YMin; y < r.YMax - 0.001f; y += th)
        {
            float y1 = MathF.Min(y + th, r.YMax);
            // A cut tile shows the matching share of the sprite, measured from its bottom: 8 units
            // left of a 32-unit tile use the lowest quarter. The right edge is cut the same way,
            // from the left.
            float vTop = vb - ((vb - vt) * (y1 - y) / th);
            for (float x = r.XMin; x < r.XMax - 0.001f; x += tw)
            {
                float x1 = MathF.Min(x + tw, r.XMax);
                float uRight = u0 + ((u1 - u0) * (x1 - x) / tw);
                AddRectQuad(vh, x, y, x1, y1, u0, vTop, uRight, vb, c);
            }
        }
    }

    /// <summary>
    /// Straight cuts shorten the quad and its texture range by the same share, so the sprite is
    /// revealed and not squeezed. Radial methods match no case in the switch and go on to
    /// AddRadial.
    /// </summary>
    private void AddFilled(VertexHelper vh, Rect r, Color32 c, float u0, float vt, float u1, float vb)
    {
        float f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }

        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        float ua = u0, ub = u1, vBot = vb, vTop = vt;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                // Origin 1 keeps the right edge fixed and moves the left one: a width of 200 at
                // 0.25 shows the last 50 units. Any other origin grows from the left.
                if (_fillOrigin == 1)
                {
                    x0 = x1 - (r.Width * f);
                    ua = ub - ((u1 - u0) * f);
                }
                else
                {
                    x1 = x0 + (r.Width * f);
                    ub = ua + ((u1 - u0) * f);
                }

                AddRectQuad(vh, x0, y0, x1, y1, ua, vTop, ub, vBot, c);
                return;
            case FillMethod.Vertical:
                if (_fillOrigin == 1)
                {
                    y0 = y1 - (r.Height * f);
                    // The top edge stays put, so the lower texture edge moves up towards vt along
                    // with y0.
                    vBot = vTop + ((vb - vt) * f);
                }
                else
                {
                    y1 = y0 + (r.Height * f);
                    vTop = vBot - ((vb - vt) * f);
                }

                AddRectQuad(vh, x0, y0, x1, y1, ua, vTop, ub, vBot, c);
                return;
        }

        AddRadial(vh, r, c, u0, vt, u1, vb, f);
    }

    /// <summary>
    /// Draws a triangle fan whose outer points lie on the rectangle's edges. Angles are in radians,
    /// counter-clockwise from the positive x axis, and total is the arc covered at a full fill.
    /// </summary>
    private void AddRadial(VertexHelper vh, Rect r, Color32 c, float u0, float vt, float u1, float vb, float f)
    {
        // A fan around the centre (Radial360), an edge midpoint (Radial180) or a corner (Radial90).
        float total = _fillMethod switch { FillMethod.Radial90 => MathF.PI / 2f, FillMethod.Radial180 => MathF.PI, _ => 2f * MathF.PI };
        Vector2 centre;
        float start;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                centre = _fillOrigin switch { 0 => new(r.XMin, r.YMin), 1 => new(r.XMin, r.YMax), 2 => new(r.XMax, r.YMax), _ => new(r.XMax, r.YMin) };
                // These are the starting angles for a clockwise fill. From the lower-left corner
                // it runs from straight up (pi / 2) down to 0.
                start = _fillOrigin switch { 0 => MathF.PI / 2f, 1 => 0f, 2 => -MathF.PI / 2f, _ => MathF.PI };
                if (!_fillClockwise)
                {
                    // A counter-clockwise fill covers the same arc from its other end, so the
                    // start moves back by the whole arc: pi / 2 becomes 0 for the lower-left
                    // corner. A full circle needs no such shift, as both directions share one
                    // start.
                    start -= total;
                }

                break;
            case FillMethod.Radial180:
                centre = _fillOrigin switch { 0 => new(r.Center.X, r.YMin), 1 => new(r.XMin, r.Center.Y), 2 => new(r.Center.X, r.YMax), _ => new(r.XMax, r.Center.Y) };
                start = _fillOrigin switch { 0 => MathF.PI, 1 => MathF.PI / 2f, 2 => 0f, _ => -MathF.PI / 2f };
                if (!_fillClockwise)
                {
                    start -= total;
                }

                break;
            default:
                centre = r.Center;
                start = _fillOrigin switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
                break;
        }

        float sweep = total * f * (_fillClockwise ? -1f : 1f);

        // Keeps the angular step roughly constant at 32 segments per full circle: a half-filled
        // Radial360 gets 16 and a full Radial90 gets 8. Tiny fills still get one.
        int segments = Math.Max(1, (int)MathF.Ceiling(32f * f * (total / (2f * MathF.PI))));
        // Taken before any vertex is added, because triangle indices count from the start of the
        // helper and not of this fan.
        int ci = vh.CurrentVertCount;
        vh.AddVert(new Vector3(centre, 0f), c, Uv(centre));
        for (int i = 0; i <= segments; i++)
        {
            float a = start + (sweep * i / segments);
            vh.AddVert(new Vector3(EdgePoint(r, centre, a), 0f), c, Uv(EdgePoint(r, centre, a)));
            if (i > 0)
            {
                // Edge point i has index ci + 1 + i, so this joins the centre to the previous
                // point and the one just added. The first point has no predecessor, hence the
                // test.
                vh.AddTriangle(ci, ci + i, ci + i + 1);
            }
        }

        // Maps a point by its place in the whole rectangle, so the sprite stays still while the
        // fan opens over it.
        Vector2 Uv(Vector2 p) => new(
            u0 + ((u1 - u0) * (p.X - r.XMin) / r.Width),
            vb - ((vb - vt) * (p.Y - r.YMin) / r.Height));
    }

    /// <summary>
    /// Follows a ray from c to the nearer of the vertical and horizontal sides it is heading for.
    /// Directions within 1e-6 of an axis ignore the sides they run along: at pi / 2 the cosine
    /// comes out near -4e-8, and from a left-hand corner the left side would otherwise count as hit
    /// at distance 0, collapsing the point onto the centre.
    /// </summary>
    private static Vector2 EdgePoint(Rect r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = d.X > 1e-6f ? (r.XMax - c.X) / d.X : d.X < -1e-6f ? (r.XMin - c.X) / d.X : float.MaxValue;
        float ty = d.Y > 1e-6f ? (r.YMax - c.Y) / d.Y : d.Y < -1e-6f ? (r.YMin - c.Y) / d.Y : float.MaxValue;
        return c + (d * MathF.Min(tx, ty));
    }

    /// <summary>
    /// Shared by the property setters. The field is written before the notifications, so whatever
    /// they trigger reads the new value; an equal value returns without any.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            TextureInputChanged();
            SetAllDirty();
        }
    }
}
