/*
 * Each time it is enabled while a main camera exists, starts a routine that waits shakeDelay, then
 * passes its authored settings to the camera's shaker.
 */
using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>When switched on, shakes the main camera after a delay, through its <see cref="CameraShake"/>.</summary>
public class QXCameraEffectsProxy : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public float shakeDelay;

    public float shakeTime;

    public float shakeAmount = 0.2f;

    public float decreaseFactor = 1.0f;
#pragma warning restore CA1051, IDE1006

    protected override void OnEnabled()
    {
        if (Camera.Main is not null)
        {
            StartRoutine(ShakeLater());
        }
    }

    private IEnumerator ShakeLater()
    {
        yield return new WaitForSeconds(shakeDelay);
        // Looked up after the delay, so the shake goes to whichever camera is main by then.
        var shake = Camera.Main?.SceneObject.GetComponent<CameraShake>();
        if (shake is null)
        {
            yield break;
        }

        shake.Shake = shakeTime;
        shake.shakeAmount = shakeAmount;
        shake.decreaseFactor = decreaseFactor;
        yield return new WaitForSeconds(shakeTime);
        // The shaker may have been destroyed during the wait.
        if (shake.Exists())
        {
            shake.decreaseFactor = 1f;
        }
    }
}
