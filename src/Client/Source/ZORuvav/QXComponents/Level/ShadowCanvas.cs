using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// Cheap blob shadows: the renderers under <see cref="target"/> are merged greedily into a few boxes near
/// the ground, and each box shows one image on a flat canvas at ground height, full when the box stands on
/// the ground, faded or hidden as it rises. Recomputes at the end of a frame when asked, on a timer, or every
/// frame with <see cref="alwaysUpdate"/>. Main thread only.
/// </summary>
public class ShadowCanvas : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data and fields as the script layer sees them.
    public float epsilon = 0.002f;

    /// <summary>Canvas units per world unit.</summary>
    public float canvasScale = 1400f;

    public float maxHeight = 0.04f;

    public float calcuHeight = 0.0015f;

    /// <summary>Margin added to each box's width (x) and depth (y), world units.</summary>
    public Vector2 shadowExtents = new(0.021f, 0.021f);

    public bool alwaysUpdate;

    public int RenderQueueMin = 1500;

    public int RenderQueueMax = 2400;

    /// <summary>The scene object whose renderers cast shadows.</summary>
    public SceneObject? target;

    public Image? shadowItemTemplate;

    public Canvas? canvas;

    /// <summary>Weights of x, y and z in the renderer order key.</summary>
    public Vector3 orderRatio = new(1f, 100f, 10000f);

    public bool needUpdateShadows;
#pragma warning restore CA1051, IDE1006

    private readonly List<Bounds> _boxes = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Image> _items = [];
    private readonly Comparison<Renderer> _renderOrder;
    private Vector3 _coordPos;
    private Routine? _timer;

    public ShadowCanvas() => _renderOrder = renderOrder;

    /// <summary>The merged boxes of the last recomputation, for tests.</summary>
    internal IReadOnlyList<Bounds> Boxes => _boxes;

    /// <summary>The shadow images made so far (idle ones inactive), for tests.</summary>
    internal IReadOnlyList<Image> ShadowItems => _items;

    /// <summary>Recompute at the end of this frame.</summary>
    public void MakeShadowsDirty() => needUpdateShadows = true;

    /// <summary>Recompute now.</summary>
    public void UpdateByMenu() => updateShadows();

    /// <summary>Recomputes at every <paramref name="interval"/> scaled seconds (every frame for 0 or less) for <paramref name="duration"/> real seconds; a negative duration never ends.</summary>
    public void StartUpdateShadows(float duration, float interval)
    {
        StopUpdateShadows();
        _timer = StartRoutine(Timer(duration, interval));
    }

    public void StopUpdateShadows()
    {
        if (_timer is not null)
        {
            StopRoutine(_timer);
            _timer = null;
        }
    }

    /// <summary>Larger order key first.</summary>
    public int renderOrder(Renderer left, Renderer right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        return calcuValue(right.Transform.Position).CompareTo(calcuValue(left.Transform.Position));
    }

    /// <summary>An alternative order (height, then x, relative to this object), larger first; not used.</summary>
    public int renderOrderY(Renderer left, Renderer right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        return KeyY(right.Transform.Position).CompareTo(KeyY(left.Transform.Position));
    }

    public float calcuValue(Vector3 vec) => (vec.X * orderRatio.X) + (vec.Y * orderRatio.Y) + (vec.Z * orderRatio.Z);

    public static float volume(Vector3 cube) => cube.X * cube.Y * cube.Z;

    /// <summary>Whether the renderer's material render queue lies in [<see cref="RenderQueueMin"/>, <see cref="RenderQueueMax"/>] (0 without a material).</summary>
    public bool filterRender(Renderer render)
    {
        ArgumentNullException.ThrowIfNull(render);
        var queue = render.SharedMaterial?.RenderQueue ?? 0;
        return RenderQueueMin <= queue && queue <= RenderQueueMax;
    }

    /// <summary>Merges the renderer's bounds into the first box that grows little enough, or adds it as a new box.</summary>
    public void putIn(Renderer render)
    {
        ArgumentNullException.ThrowIfNull(render);
        var b = render.Bounds;
        if (b.Min.Y > _coordPos.Y + calcuHeight || !filterRender(render))
        {
            return;
        }

        var vb = volume(b.Size);
        for (var i = 0; i < _boxes.Count; i++)
        {
            var m = _boxes[i];
            var u = Bounds.FromMinMax(Vector3.Min(m.Min, b.Min), Vector3.Max(m.Max, b.Max));
            if (volume(m.Size) + vb + (0.1f * vb) > volume(u.Size))
            {
                _boxes[i] = u;
                return;
            }
        }

        _boxes.Add(b);
    }

    public void updateRect()
    {
        _boxes.Clear();
        _renderers.Clear();
        if (target.Exists())
        {
            foreach (var renderer in target!.GetComponentsInChildren<Renderer>(false))
            {
                if (renderer.IsActiveAndEnabled)
                {
                    _renderers.Add(renderer);
                }
            }
        }

        _coordPos = Transform.Position;
        _renderers.Sort(_renderOrder);
        foreach (var renderer in _renderers)
        {
            putIn(renderer);
        }
    }

    public void updateShadowItems()
    {
        if (shadowItemTemplate is null || canvas is null)
        {
            return;
        }

        while (_items.Count < _boxes.Count)
        {
            var item = Instantiate(shadowItemTemplate);
            item.Transform.SetParent(canvas.Transform, false);
            item.SceneObject.SetActive(true);
            _items.Add(item);
        }

        for (var i = _boxes.Count; i < _items.Count; i++)
        {
            _items[i].SceneObject.SetActive(false);
        }
    }

    public void updateShadows()
    {
        updateRect();
        updateShadowItems();
        if (shadowItemTemplate is null || canvas is null)
        {
            return;
        }

        var ground = canvas.Transform.Position.Y;
        var colour = shadowItemTemplate.Color;
        for (var i = 0; i < _boxes.Count && i < _items.Count; i++)
        {
            var box = _boxes[i];
            var image = _items[i];
            image.SceneObject.SetActive(true);
            image.Transform.Position = new Vector3(box.Center.X, ground, box.Center.Z);
            var h = box.Center.Y - box.Extents.Y - ground;
            var depth = ((2f * box.Extents.Z) + shadowExtents.Y) * canvasScale;
            var width = ((2f * box.Extents.X) + shadowExtents.X) * canvasScale;
            if (h <= epsilon)
            {
                image.Color = colour;
                image.Transform.LocalScale = new Vector3(1f / canvasScale);
            }
            else if (h > calcuHeight)
            {
                image.SceneObject.SetActive(false);
            }
            else
            {
                var k = 1f - (h / maxHeight);
                if (k <= 0f)
                {
                    // Higher than the fade reaches: nothing to draw (and no division by zero).
                    image.SceneObject.SetActive(false);
                }
                else
                {
                    image.Color = colour with { A = colour.A * k };
                    image.Transform.LocalScale = new Vector3(1f / (k * k) / canvasScale);
                    depth *= k;
                    width *= k;
                }
            }

            image.RectTransform.SizeDelta = new Vector2(width, depth);
        }
    }

    protected override void OnCreated()
    {
        canvas ??= SceneObject.GetComponent<Canvas>();
        if (shadowItemTemplate is null && canvas is not null)
        {
            foreach (var image in canvas.SceneObject.GetComponentsInChildren<Image>(true))
            {
                if (!ReferenceEquals(image.SceneObject, canvas.SceneObject))
                {
                    shadowItemTemplate = image;
                    break;
                }
            }
        }
    }

    protected override void OnLateFrame()
    {
        if (needUpdateShadows || alwaysUpdate)
        {
            updateShadows();
            needUpdateShadows = false;
        }
    }

    private float KeyY(Vector3 p) => p.Y - _coordPos.Y + (p.X * 10000f) - _coordPos.X;

    private IEnumerator Timer(float duration, float interval)
    {
        var start = Time.RealtimeSinceStartup;
        while (!(duration >= 0f && Time.RealtimeSinceStartup >= start + duration))
        {
            needUpdateShadows = true;
            if (interval > 0f)
            {
                yield return new WaitForSeconds(interval);
            }
            else
            {
                yield return null;
            }
        }
    }
}
