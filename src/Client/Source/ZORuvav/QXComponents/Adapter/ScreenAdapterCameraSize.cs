/*
 * Supplies the camera side of the aspect-ratio adaptation. The base classes pick two of the three
 * authored sizes and a factor, LerpValue blends them, and the Value setter writes the result to
 * the camera.
 */
using Engine;

namespace ZORuvav;

/// <summary>Adapts the orthographic size of the camera on its object.</summary>
public class ScreenAdapterCameraSize : TypedScreenAdapter<float>
{
#pragma warning disable CA1051, IDE1006 // Authored fields.
    public float size_4_3;
    public float size_16_9;
    public float size_2_1;
#pragma warning restore CA1051, IDE1006

    private Camera? _myCamera;

    public override float NormalValue
    {
        get => size_16_9;
        set => size_16_9 = value;
    }

    public override float MiniValue
    {
        get => size_4_3;
        set => size_4_3 = value;
    }

    public override float LargeValue
    {
        get => size_2_1;
        set => size_2_1 = value;
    }

    public override float Value
    {
        get => MyCamera?.OrthographicSize ?? 0f;
        set
        {
            if (MyCamera is { } cam)
            {
                cam.OrthographicSize = value;
            }
        }
    }

    /// <summary>
    /// Looks the camera up again when the cached one no longer exists; with no camera, Value reads
    /// 0 and ignores writes.
    /// </summary>
    private Camera? MyCamera => _myCamera.Exists() ? _myCamera : _myCamera = SceneObject.GetComponent<Camera>();

    /// <summary>
    /// A factor outside 0..1 extrapolates: sizes 5 and 4 with t = 1.5 give 3.5.
    /// </summary>
    public override float LerpValue(float min, float max, float t) => ((max - min) * t) + min;
}
