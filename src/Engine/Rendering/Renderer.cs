using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Something cameras draw: geometry with materials. Drawn while enabled on an active object, when the
/// object's layer is in the camera's culling mask and the material's shader passes the global level of
/// detail. Order: render queue, then <see cref="SortingOrder"/>, then farthest first, then enable order.
/// Main thread only.
/// </summary>
public abstract class Renderer : Component
{
    // Authored as "Materials": the material slots.
    [SerializeField]
    private Material?[] _materials = [null];
    private bool _ownsFirstMaterial;
    private bool[]? _ownsMaterials;
    private long _seenFrame = long.MinValue;

    /// <summary>The first shared material; null draws with the renderer's default look.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }

            _ownsFirstMaterial = false;
        }
    }

    /// <summary>Copies of the material slots; setting replaces them (copied in).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _ownsFirstMaterial = false;
            _ownsMaterials = null;
        }
    }

    /// <summary>
    /// The renderer's own material: on first read the shared one is copied so changes touch only this
    /// renderer. Null when there is no shared material.
    /// </summary>
    public Material? Material
    {
        get
        {
            Material? shared = SharedMaterial;
            if (shared is null || _ownsFirstMaterial)
            {
                return shared;
            }

            var own = new Material(shared) { Name = shared.Name + " (Instance)" };
            _materials[0] = own;
            _ownsFirstMaterial = true;
            return own;
        }

        set => SharedMaterial = value;
    }

    /// <summary>
    /// The renderer's own copies of every material slot, made on first read as <see cref="Material"/> does for the first.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            _ = Material;
            _ownsMaterials ??= new bool[_materials.Length];
            for (int i = 1; i < _materials.Length; i++)
            {
                if (_materials[i] is { } shared && !_ownsMaterials[i])
                {
                    _materials[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
                    _ownsMaterials[i] = true;
                }
            }

            return (Material?[])_materials.Clone();
        }
    }

    /// <summary>Order within a render queue: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether a camera drew this renderer in this frame or the last one.</summary>
    public bool IsVisible => Time.FrameCount - _seenFrame <= 1;

    /// <summary>The render queue of the first material, or 2000 (opaque geometry) without one.</summary>
    public int RenderQueue => SharedMaterial?.RenderQueue ?? 2000;

    /// <summary>The world-space bounding box.</summary>
    public Bounds Bounds
    {
        get
        {
            Bounds local = LocalBounds;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 min = new(float.MaxValue);
            Vector3 max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = new(
                    (i & 1) == 0 ? local.Min.X : local.Max.X,
                    (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                    (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                Vector3 w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The bounding box in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Whether the renderer has anything to draw through <paramref name="camera"/>'s culling.</summary>
    internal bool IsDrawnBy(Camera camera) =>
        IsActiveAndEnabled
        && (camera.CullingMask & (1 << SceneObject.Layer)) != 0
        && (SharedMaterial?.Shader.IsSupportedAtGlobalLod ?? true);

    /// <summary>
    /// The clip rectangle a mask gave this renderer: the "_ClipRect" vector (x min, y min, x max, y max in normalised
    /// device coordinates) of its first material when that material carries the tag "ParticleMask" = "true".
    /// </summary>
    internal bool TryGetClipRect(out Vector4 clip)
    {
        clip = default;
        var m = SharedMaterial;
        if (m is null || m.GetTag("ParticleMask") != "true" || !m.HasVector("_ClipRect"))
        {
            return false;
        }

        clip = m.GetVector("_ClipRect");
        return true;
    }

    /// <summary>Adds the renderer's triangles, projected through <paramref name="view"/>, to <paramref name="list"/>.</summary>
    internal abstract void Emit(in CameraView view, DrawList list);

    /// <summary>Additive when the material asks for it (a "_DstBlend" of One, or an additive shader), alpha otherwise.</summary>
    internal static DrawBlend BlendOf(Material? material)
    {
        if (material is null)
        {
            return DrawBlend.Alpha;
        }

        if (material.HasProperty("_DstBlend") && material.GetFloat("_DstBlend") == 1f)
        {
            return DrawBlend.Additive;
        }

        return material.Shader.Name.Contains("Additive", StringComparison.OrdinalIgnoreCase) ? DrawBlend.Additive : DrawBlend.Alpha;
    }

    /// <summary>The material's "_Color" tint (white when unset) and "_MainTex" texture.</summary>
    internal static (Color Tint, Texture? Texture) LookOf(Material? material)
    {
        if (material is null)
        {
            return (Color.White, null);
        }

        Color tint = material.HasProperty("_Color") ? material.GetColor("_Color") : Color.White;
        return (tint, material.GetTexture("_MainTex"));
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => RenderRegistry.Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => RenderRegistry.Remove(this);

    internal void MarkSeen() => _seenFrame = Time.FrameCount;
}
