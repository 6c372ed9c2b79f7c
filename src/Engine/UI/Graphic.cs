using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Base of every drawn UI element. Fills a mesh in its rectangle's local space (<see cref="OnPopulateMesh"/>),
/// lets mesh effects on its object rewrite it, and hands it to its <see cref="CanvasRenderer"/>. Meshes are
/// rebuilt in the canvas graphics step after something marked them dirty. Main thread.
/// </summary>
public abstract class Graphic : Component
{
    private static readonly List<IMeshModifier> s_modifiers = [];
    [SerializeField]
    private Color _color = Color.White;
    private static Material? s_defaultMaterial;
    private CanvasRenderer? _renderer;

    /// <summary>Base colour of the mesh.</summary>
    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether raycasts (pointer events) can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                CanvasTreeOrder.HitFlagsChanged();
            }
        }
    } = true;

    /// <summary>Whether masks above clip this graphic.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>The graphic's own material; null draws with <see cref="DefaultMaterial"/>. Setting it fills the renderer's first slot.</summary>
    public Material? Material
    {
        get;
        set
        {
            field = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The one material shared by graphics without their own.</summary>
    public static Material DefaultMaterial => s_defaultMaterial is { IsDestroyed: false } m ? m : s_defaultMaterial = new Material(new Shader("UI/Default", [], 3000)) { Name = "Default UI Material" };

    /// <summary>What the renderer's first slot gets: the own material, else the default one.</summary>
    public Material MaterialForRendering => Material.Exists() ? Material! : DefaultMaterial;

    /// <summary>Texture the mesh samples; null draws untextured.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform => (RectTransform)Transform;

    public CanvasRenderer CanvasRenderer
    {
        get
        {
            if (_renderer is null)
            {
                _renderer = SceneObject.GetComponent<CanvasRenderer>() ?? SceneObject.AddComponent<CanvasRenderer>();
                _renderer.SetMaterial(MaterialForRendering, 0);
            }

            return _renderer;
        }
    }

    /// <summary>The nearest canvas above (or on) this object, null when there is none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var so = t.SceneObject;
                for (int i = 0; i < so.ComponentCount; i++)
                {
                    if (so.ComponentAt(i) is Canvas c && c.Enabled && !c.IsDestroyed)
                    {
                        return c;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>Draw order within its canvas at the last raycast or draw, -1 before.</summary>
    public int Depth { get; internal set; } = -1;

    internal bool InRebuildQueue { get; set; }

    /// <summary>The renderer when already made (unlike <see cref="CanvasRenderer"/>, never adds one).</summary>
    internal CanvasRenderer? MadeRenderer => _renderer;

    private bool _rebuilding;

    // The tree version at which the object was last seen without mesh modifiers (most graphics have none).
    private int _noModifiersAt = -1;

    internal virtual DrawTexture? RenderTexture => UITextureCache.Get(MainTexture);

    /// <summary>For setters of what <see cref="MainTexture"/> answers: the texture may differ before the next rebuild.</summary>
    private protected void TextureInputChanged() => _renderer?.TextureInputChanged();

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    public virtual void SetVerticesDirty()
    {
        // Changes made while filling the mesh (a text swapping its string for layout) need no second rebuild.
        if (!_rebuilding && (IsActiveAndEnabled || !EnabledNotified))
        {
            CanvasUpdateRegistry.RegisterGraphic(this);
        }
    }

    public virtual void SetLayoutDirty()
    {
    }

    public virtual void SetMaterialDirty()
    {
        if (_renderer is not null && !_renderer.IsDestroyed)
        {
            _renderer.MaterialCount = Math.Max(1, _renderer.MaterialCount);
            _renderer.SetMaterial(MaterialForRendering, 0);
        }
    }

    /// <summary>Resizes the rectangle to the natural size of the content, when the graphic has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Tints the renderer towards <paramref name="targetColor"/> over <paramref name="duration"/> seconds (at once for 0).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var cr = CanvasRenderer;
        var target = useAlpha ? targetColor : targetColor with { A = cr.Color.A };
        Tween.Kill(cr);
        if (duration <= 0f)
        {
            cr.Color = target;
            return;
        }

        var t = Tween.To(() => cr.Color, v => cr.Color = v, target, duration);
        t.SetTarget(cr);
        t.SetUpdate(ignoreTimeScale);
    }

    /// <summary>Fades the renderer's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var cr = CanvasRenderer;
        if (duration <= 0f)
        {
            cr.Alpha = alpha;
            return;
        }

        var t = Tween.To(() => cr.Alpha, v => cr.Alpha = v, alpha, duration);
        t.SetTarget(cr);
        t.SetUpdate(ignoreTimeScale);
    }

    /// <summary>Whether a screen point (pixels, origin lower-left) hits this graphic's rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint, IUICamera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    /// <summary>Rebuilds the mesh now (the canvas graphics step calls it for dirty graphics).</summary>
    public virtual void Rebuild()
    {
        _rebuilding = true;
        try
        {
            CanvasRenderer.MarkRebuilt();
            UpdateGeometry();
        }
        finally
        {
            _rebuilding = false;
        }
    }

    /// <summary>Fills the renderer's mesh and runs the mesh effects of the object.</summary>
    protected virtual void UpdateGeometry()
    {
        var vh = CanvasRenderer.Mesh;
        vh.Clear();
        OnPopulateMesh(vh);
        if (_noModifiersAt == EngineObject.TreeVersion)
        {
            return;
        }

        s_modifiers.Clear();
        SceneObject.GetComponents(s_modifiers);
        if (s_modifiers.Count == 0)
        {
            // Components come and go only with the tree version: until it moves there are none to look for.
            _noModifiersAt = EngineObject.TreeVersion;
        }

        foreach (var m in s_modifiers)
        {
            if (m is not Component c || c.Enabled)
            {
                m.ModifyMesh(vh);
            }
        }

        s_modifiers.Clear();
    }

    /// <summary>Fills the mesh; the base fills the rectangle with the colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        AddRectQuad(vh, r.XMin, r.YMin, r.XMax, r.YMax, 0f, 0f, 1f, 1f, c);
    }

    /// <summary>Adds a quad bottom-left, top-left, top-right, bottom-right; UVs with a top-left origin.</summary>
    protected static void AddRectQuad(VertexHelper vh, float x0, float y0, float x1, float y1, float u0, float v0Top, float u1, float v1Bottom, Color32 c)
    {
        ArgumentNullException.ThrowIfNull(vh);
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(x0, y0, 0f), c, new Vector2(u0, v1Bottom));
        vh.AddVert(new Vector3(x0, y1, 0f), c, new Vector2(u0, v0Top));
        vh.AddVert(new Vector3(x1, y1, 0f), c, new Vector2(u1, v0Top));
        vh.AddVert(new Vector3(x1, y0, 0f), c, new Vector2(u1, v1Bottom));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    protected override void OnCreated()
    {
        SceneObject.AddComponent<RectTransform>();
        _ = CanvasRenderer;
        CanvasUpdateRegistry.EnsureHooked();
    }

    protected override void OnEnabled() => SetAllDirty();

    protected override void OnDisabled() => SetLayoutDirty();

    protected override void OnRectSizeChanged() => SetVerticesDirty();
}
