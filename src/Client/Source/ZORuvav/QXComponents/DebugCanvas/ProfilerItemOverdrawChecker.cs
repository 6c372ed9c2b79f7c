using Engine;
using Engine.Rendering;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>
/// The menu item of the overdraw view: every material in the scene is replaced by an overdraw material (one copy
/// per render queue for renderers, one material for UI graphics) and the first camera clears to black; the item
/// shows how many distinct materials were replaced. Reverted when switched off or destroyed.
/// </summary>
public class ProfilerItemOverdrawChecker : BuiltinItem
{
#pragma warning disable CA1051, IDE1006 // Scene data and state.
    public Toggle? tog;
    public Text? text;
    public string itemName = string.Empty;
    public Material? matRender;
    public Material? matUI;
#pragma warning restore CA1051, IDE1006

    private readonly Dictionary<int, Material> _overdrawMats = [];
    private readonly Dictionary<Renderer, Material?[]> _savedRenderMats = [];
    private readonly Dictionary<CanvasRenderer, Material?[]> _savedUIMats = [];
    private readonly HashSet<Material> _matSetCache = [];
    private Camera? _savedCamera;
    private Color _savedColor;
    private CameraClearFlags _savedFlag;
    private bool _applied;

    /// <summary>The copies of the renderer material, by render queue.</summary>
    internal IReadOnlyDictionary<int, Material> OverdrawMaterials => _overdrawMats;

    public override Text? getTextComponent() => text;

    /// <summary>Applies the view (reverting a view already applied) and returns the number of distinct materials replaced.</summary>
    public int ApplySettings()
    {
        if (_applied)
        {
            revertSettings();
        }

        _applied = true;
        var cameras = new List<Camera>(Camera.AllCameras);
        cameras.Sort(static (a, b) => (int)((a.Depth - b.Depth) * 1000f));
        var first = CollectionUtils.First(cameras);
        if (first is not null)
        {
            _savedCamera = first;
            _savedColor = first.BackgroundColor;
            _savedFlag = first.ClearFlags;
            first.ClearFlags = CameraClearFlags.SolidColor;
            first.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        }

        var menuCanvas = tog?.TargetGraphic?.Canvas;
        _matSetCache.Clear();
        _savedRenderMats.Clear();
        _savedUIMats.Clear();
        foreach (var renderer in SceneObject.FindObjectsOfType<Renderer>())
        {
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            var own = renderer.SharedMaterials;
            _savedRenderMats[renderer] = own;
            var swapped = new Material?[own.Length];
            for (int i = 0; i < own.Length; i++)
            {
                if (own[i] is { } m)
                {
                    swapped[i] = getOverdrawMat(m);
                    _matSetCache.Add(m);
                }
            }

            renderer.SharedMaterials = swapped;
        }

        foreach (var graphic in SceneObject.FindObjectsOfType<Graphic>())
        {
            if (!graphic.IsActiveAndEnabled || ReferenceEquals(graphic.Canvas, menuCanvas))
            {
                continue;
            }

            var cr = graphic.CanvasRenderer;
            var own = new Material?[cr.MaterialCount];
            for (int i = 0; i < own.Length; i++)
            {
                own[i] = cr.GetMaterial(i);
                if (own[i] is { } m)
                {
                    _matSetCache.Add(m);
                }

                cr.SetMaterial(matUI, i);
            }

            _savedUIMats[cr] = own;
        }

        return _matSetCache.Count;
    }

    /// <summary>Gives back what the view changed to every camera, renderer and canvas renderer still alive.</summary>
    public void revertSettings()
    {
        _applied = false;
        if (_savedCamera.Exists())
        {
            _savedCamera!.BackgroundColor = _savedColor;
            _savedCamera.ClearFlags = _savedFlag;
        }

        _savedCamera = null;
        foreach (var (renderer, mats) in _savedRenderMats)
        {
            if (renderer.Exists())
            {
                renderer.SharedMaterials = mats;
            }
        }

        foreach (var (cr, mats) in _savedUIMats)
        {
            if (cr.Exists())
            {
                cr.MaterialCount = mats.Length;
                for (int i = 0; i < mats.Length; i++)
                {
                    cr.SetMaterial(mats[i], i);
                }
            }
        }

        _savedRenderMats.Clear();
        _savedUIMats.Clear();
    }

    public void doSwitch(bool on)
    {
        if (on)
        {
            int count = ApplySettings();
            SetLabel(itemName + "\n" + count);
        }
        else
        {
            revertSettings();
            SetLabel(itemName);
        }
    }

    /// <summary>The copy of the renderer material for the render queue of <paramref name="material"/> (its shader's when it reports -1).</summary>
    public Material getOverdrawMat(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        int queue = material.RenderQueue >= 0 ? material.RenderQueue : material.Shader.RenderQueue;
        if (!_overdrawMats.TryGetValue(queue, out var copy))
        {
            copy = matRender is not null ? new Material(matRender) : new Material(material.Shader);
            copy.RenderQueue = queue;
            _overdrawMats[queue] = copy;
        }

        return copy;
    }

    protected override void OnFirstFrame()
    {
        itemName = text.Exists() ? text!.TextValue : string.Empty;
        tog?.OnValueChanged.AddListener(doSwitch);
    }

    protected override void OnDestroyed()
    {
        revertSettings();
        foreach (var copy in _overdrawMats.Values)
        {
            EngineObject.Destroy(copy);
        }

        _overdrawMats.Clear();
        base.OnDestroyed();
    }

    private void SetLabel(string value)
    {
        if (text.Exists())
        {
            text!.TextValue = value;
        }
    }
}
