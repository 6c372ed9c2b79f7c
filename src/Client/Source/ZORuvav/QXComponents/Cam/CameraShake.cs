using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>Shakes a transform about its rest position while shake time is left (unscaled), then rests and switches itself off.</summary>
public class CameraShake : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data and fields as the script layer sees them.
    /// <summary>The transform that shakes; its own when not set.</summary>
    public Transform? camTransform;

    /// <summary>Shake time left, counted down.</summary>
    public float shake;

    public float shakeAmount = 0.2f;

    public float decreaseFactor = 1.0f;
#pragma warning restore CA1051, IDE1006

    private Vector3 _restPosition;

    /// <summary>Shakes for <paramref name="value"/> seconds with the current amplitude.</summary>
    public float Shake
    {
        set
        {
            shake = value;
            Enabled = true;
        }
    }

    public void SetTarget(Transform? target)
    {
        camTransform = target;
        if (target is not null)
        {
            _restPosition = target.LocalPosition;
        }
    }

    /// <summary>A 0.1 s shake of the given strength; other values do nothing.</summary>
    public void SetShake(ShakeAmplitude amplitude)
    {
        var amount = amplitude switch
        {
            ShakeAmplitude.Slight => 0.1f,
            ShakeAmplitude.Middle => 0.2f,
            ShakeAmplitude.High => 0.3f,
            _ => 0f,
        };
        if (amount == 0f)
        {
            return;
        }

        shake = 0.1f;
        Enabled = true;
        shakeAmount = amount;
        decreaseFactor = 1f;
    }

    protected override void OnCreated()
    {
        camTransform ??= Transform;
    }

    protected override void OnEnabled()
    {
        if (camTransform is not null)
        {
            _restPosition = camTransform.LocalPosition;
        }
    }

    protected override void OnDisabled()
    {
        if (camTransform is not null)
        {
            camTransform.LocalPosition = _restPosition;
        }
    }

    protected override void OnFrame()
    {
        if (camTransform is null)
        {
            return;
        }

        if (shake > 0f)
        {
            camTransform.LocalPosition = _restPosition + (InsideUnitSphere() * shakeAmount);
            shake -= Time.UnscaledDeltaTime * decreaseFactor;
        }
        else
        {
            shake = 0f;
            camTransform.LocalPosition = _restPosition;
            Enabled = false;
        }
    }

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((Random.Shared.NextSingle() * 2f) - 1f, (Random.Shared.NextSingle() * 2f) - 1f, (Random.Shared.NextSingle() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
