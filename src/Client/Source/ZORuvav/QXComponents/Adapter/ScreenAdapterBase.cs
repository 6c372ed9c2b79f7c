using Engine;

namespace ZORuvav;

/// <summary>
/// Interpolates a value between the ones authored for 4:3, 16:9 and (with <see cref="adapter2_1"/>) 2:1 screens,
/// once, at the first frame.
/// </summary>
public abstract class ScreenAdapterBase : Component
{
#pragma warning disable IDE1006 // A public name of the script API.
    public const float ratio_16_9 = 16f / 9f;
    public const float ratio_4_3 = 4f / 3f;
    public const float ratio_2_1 = 2f;
#pragma warning restore IDE1006

#pragma warning disable CA1051, IDE1006 // Authored fields.
    /// <summary>Screens wider than 16:9 use the 16:9-to-2:1 range.</summary>
    public bool adapter2_1;

    /// <summary>Keeps the interpolation factor within 0..1.</summary>
    public bool clamped = true;

    public bool inited;
#pragma warning restore CA1051, IDE1006

    public abstract void ApplyLargeValue(float t);

    public abstract void ApplyMiniValue(float t);

    public abstract void SetValueByDefault();

    public float floatValueRatio(float valMin, float valMax, float v)
    {
        float t = (v - valMin) / (valMax - valMin);
        return clamped ? Math.Clamp(t, 0f, 1f) : t;
    }

    public void ApplyPosition()
    {
        if (!Application.IsPlaying && !inited)
        {
            SetValueByDefault();
            inited = true;
        }

        float aspect = (float)Screen.Width / Screen.Height;
        if (adapter2_1 && aspect > ratio_16_9)
        {
            float t = (aspect - ratio_16_9) / 0.22222221f;
            ApplyLargeValue(clamped ? Math.Clamp(t, 0f, 1f) : t);
        }
        else
        {
            float t = (aspect - ratio_4_3) / 0.44444442f;
            ApplyMiniValue(clamped ? Math.Clamp(t, 0f, 1f) : t);
        }
    }

    protected override void OnFirstFrame() => ApplyPosition();
}
