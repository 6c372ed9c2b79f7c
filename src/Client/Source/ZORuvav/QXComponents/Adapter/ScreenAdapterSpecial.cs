using Engine;

namespace ZORuvav;

/// <summary>Poses its object by sampling a clip at the time screen height / width, at the first frame.</summary>
public class ScreenAdapterSpecial : Component
{
#pragma warning disable CA1051, IDE1006 // Authored field.
    public AnimationClip? clip;
#pragma warning restore CA1051, IDE1006

    public void ApplyValue()
    {
        if (clip is not null && Screen.Width > 0)
        {
            clip.SampleAnimation(SceneObject, (float)Screen.Height / Screen.Width);
        }
    }

    protected override void OnFirstFrame() => ApplyValue();
}
