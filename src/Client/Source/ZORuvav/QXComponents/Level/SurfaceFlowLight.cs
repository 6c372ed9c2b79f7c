using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>Sweeps the "_LiuGuangTex" shine across its image: the offset runs at <see cref="Speed"/> and wraps within ±<see cref="Interval"/>.</summary>
public class SurfaceFlowLight : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public float Speed = -1f;

    public float Interval = 0.5f;
#pragma warning restore CA1051, IDE1006

    private Material? _material;
    private float _x;

    /// <summary>The current offset, for tests.</summary>
    internal float OffsetX => _x;

    protected override void OnFirstFrame()
    {
        if (SceneObject.GetComponent<Image>() is { Material: { } shared } image)
        {
            _material = new Material(shared);
            image.Material = _material;
        }
    }

    protected override void OnFrame()
    {
        _x += Speed * Time.DeltaTime;
        if (_x < -Interval)
        {
            _x = Interval;
        }
        else if (_x > Interval)
        {
            _x = -Interval;
        }

        _material?.SetTextureOffset("_LiuGuangTex", new Vector2(_x, 0f));
    }
}
