/*
 * Pointer down starts a real-time timer, and OnFrame then tests hold time and touch pressure each
 * frame until pointer up. The callback hears only changes of the combined result, which
 * _isPressConditionReady remembers. Init supplies the callback and both thresholds.
 * PressTimeCondition keeps the start time, while PressPowerCondition reads the current touch on
 * each check.
 */
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>
/// Tells its callback when a held press meets both a time and a pressure condition (true) and when it stops
/// meeting them or is released (false).
/// </summary>
public class PressBehaviour : Component, IPointerDownHandler, IPointerUpHandler
{
#pragma warning disable CA1051, IDE1006 // Fields of the behaviour as the script layer sees them.
    protected bool _isPressConditionReady;
    protected bool _isInPress;
    protected PressPowerCondition _pressPowerCondition = new();
    protected PressTimeCondition _pressTimeCondition = new();
    protected Action<SceneObject, bool>? _callBack;
#pragma warning restore CA1051, IDE1006

    public bool isPressConditionReady => _isPressConditionReady;

    public static PressBehaviour Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<PressBehaviour>() ?? go.AddComponent<PressBehaviour>();
    }

    public static void Remove(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.GetComponent<PressBehaviour>() is { } behaviour)
        {
            Destroy(behaviour);
        }
    }

    public static bool CheckIsTouchPressureSupported() => Input.TouchPressureSupported;

    public void Init(Action<SceneObject, bool>? cb, float pressTime, float pressPower)
    {
        _callBack = cb;
        _pressTimeCondition.Init(pressTime);
        _pressPowerCondition.Init(pressPower);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _isInPress = true;
        // A further pointer down while the timer runs keeps the first start time, so the hold is
        // measured from the earliest one.
        if (!_pressTimeCondition.CheckIsStartPress())
        {
            _pressTimeCondition.StartPress();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _isInPress = false;
        _pressTimeCondition.ResetPress();
        // False is sent only if true was reported before, so a press released too early stays
        // silent.
        if (_isPressConditionReady)
        {
            _isPressConditionReady = false;
            _callBack?.Invoke(SceneObject, false);
        }
    }

    protected override void OnFrame()
    {
        if (!_isInPress)
        {
            return;
        }

        bool ready = _pressTimeCondition.CheckIsConditionReady() && _pressPowerCondition.CheckIsConditionReady();
        // Pressure may fall and rise within one hold, giving true, false, true; the timer is not
        // restarted by this, so the second true needs no new wait.
        if (ready != _isPressConditionReady)
        {
            // Stored before the call, so a callback that reads isPressConditionReady sees the new
            // state.
            _isPressConditionReady = ready;
            _callBack?.Invoke(SceneObject, ready);
        }
    }
}

/// <summary>Met once the press has been held <c>_needPressTime</c> seconds of real time.</summary>
public class PressTimeCondition
{
#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    /// <summary>Real time of the press, seconds; −1 while not pressed.</summary>
    protected float _startTime = -1f;
    protected float _needPressTime;
#pragma warning restore CA1051, IDE1006

    public void Init(float needPressTime)
    {
        _needPressTime = needPressTime;
        // Calling Init during a hold also stops the timing: the condition stays unmet until the
        // next pointer down, and a true already reported is followed by false to the new callback.
        _startTime = -1f;
    }

    public void StartPress() => _startTime = (float)Time.RealtimeSinceStartup;

    public void ResetPress() => _startTime = -1f;

    public bool CheckIsStartPress() => _startTime >= 0f;

    /// <summary>
    /// The first test is needed because the idle value −1 would otherwise count as a start time and
    /// give an elapsed time of now + 1.
    /// </summary>
    public bool CheckIsConditionReady() => _startTime >= 0f && (float)Time.RealtimeSinceStartup - _startTime >= _needPressTime;
}

/// <summary>Met while the first touch presses at least <c>_needPressPower</c>; without a touch the pressure counts as 0.001.</summary>
public class PressPowerCondition
{
#pragma warning disable CA1051, IDE1006 // Field as the script layer sees it.
    protected float _needPressPower;
#pragma warning restore CA1051, IDE1006

    public void Init(float needPressPower) => _needPressPower = needPressPower;

    /// <summary>
    /// With no touch, as with a mouse, a threshold of 0 is met but one of 0.5 never is.
    /// </summary>
    public bool CheckIsConditionReady() => (Input.TouchCount > 0 ? Input.GetTouch(0).Pressure : 0.001f) >= _needPressPower;
}
