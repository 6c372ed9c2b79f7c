using Engine;

namespace ZORuvav;

/// <summary>Holds the frame-rate booster's settings; it changes no frame rate by itself.</summary>
public class AutoFrameRate : Component
{
    static AutoFrameRate() => ProcessState.Register(ResetForTests);

#pragma warning disable IDE1006 // Names as the script layer sees them.
    private static AutoFrameRate? s_instance;
    private int _frameRateDefault = 30;
    private int _frameRateHigh = 60;
    private float _highDurationOfTouch = 5.0f;
#pragma warning restore IDE1006

    internal int FrameRateDefault => _frameRateDefault;

    internal int FrameRateHigh => _frameRateHigh;

    internal float HighDurationOfTouch => _highDurationOfTouch;

    /// <summary>The booster, added to the system manager's scene object when there is none; null without a system manager.</summary>
    public static AutoFrameRate? GetInstance()
    {
        if (!s_instance.Exists() && SystemManager.getInstance() is { } manager && manager.Exists())
        {
            s_instance = manager.SceneObject.AddComponent<AutoFrameRate>();
        }

        return s_instance.Exists() ? s_instance : null;
    }

    public void SetAutoFrameRate(int defaultRate, int highRate, float secondsAfterTouch)
    {
        _frameRateDefault = defaultRate;
        _frameRateHigh = highRate;
        _highDurationOfTouch = secondsAfterTouch;
    }

    public void StartUpdate(bool resetToDefault)
    {
        _ = resetToDefault;
        Enabled = true;
    }

    public void StopAndSetDefault() => Enabled = false;

    internal static void ResetForTests() => s_instance = null;
}
