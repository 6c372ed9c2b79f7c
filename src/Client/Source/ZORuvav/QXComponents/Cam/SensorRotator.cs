/*
 * Sets the scene object's local X and Y angles each frame, from gravity when the device has a
 * gyroscope and otherwise from a pointer drag. Creation turns the gyroscope on and picks the mode;
 * CloseScene turns it off and destroys both objects. Either mode's angles pass through Limit
 * before they are applied.
 */
using System.Numerics;
using Engine;

namespace ZORuvav;

/// <summary>Tilts a scene object by the gravity sensor, or by dragging where there is no gyroscope, within limits.</summary>
public class SensorRotator : Component
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public float sensorMult = 40f;

    public float touchMult = 0.05f;

    public float rotLimit_X = 20f;

    public float rotLimit_Y = 20f;

    public float defaultH = -0.3f;

    public bool sensorEnable = true;

    /// <summary>The scene object to tilt.</summary>
    public SceneObject? ObjScene;
#pragma warning restore CA1051, IDE1006

    private Vector3 _lastAngle;
    private Vector2 _pressed;
    private bool _dragging;

    public void ShowScene()
    {
        EngineLog.Log("Show");
        ObjScene?.SetActive(true);
    }

    public void CloseScene()
    {
        if (ObjScene.Exists())
        {
            Destroy(ObjScene);
        }

        Destroy(SceneObject);
        Input.Gyro.Enabled = false;
    }

    public void OnPressMove()
    {
    }

    public void OnPressDouble()
    {
    }

    /// <summary>An angle above 180 counts from below (350 is -10), then it is held within ±<paramref name="limit"/>.</summary>
    internal static float Limit(float angle, float limit)
    {
        // Only one turn is taken off, so 200 becomes -160 and a limit of 20 then holds it at -20.
        if (angle > 180f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, -limit, limit);
    }

    protected override void OnCreated()
    {
        Input.Gyro.Enabled = true;
        // Replaces the authored value, so the device alone decides the starting mode.
        sensorEnable = DeviceInfo.SupportsGyroscope;
    }

    protected override void OnFirstFrame() => EngineLog.Log("LodingSceneControl");

    protected override void OnFrame()
    {
        if (ObjScene is null || !ObjScene.Exists())
        {
            return;
        }

        Vector3 angles;
        if (sensorEnable)
        {
            var gravity = Input.Gyro.Gravity;
            // A gravity.Y equal to defaultH gives no X tilt; with the defaults, -0.8 gives (-0.8 +
            // 0.3) * -40 = 20 degrees, just at the limit.
            angles = new Vector3((gravity.Y - defaultH) * -sensorMult, gravity.X * -sensorMult, 0f);
        }
        else
        {
            var pointer = Input.MousePosition;
            if (Input.GetMouseButtonDown(0))
            {
                _pressed = pointer;
                // The drag is measured from this press point and angle, so the first frame of a
                // press causes no jump.
                _lastAngle = ObjScene.Transform.LocalEulerAngles;
                _dragging = true;
            }

            if (Input.GetMouseButtonUp(0))
            {
                _dragging = false;
            }

            if (!_dragging)
            {
                // Without a drag the object keeps its last tilt.
                return;
            }

            // With touchMult 0.05, 100 units to the right add 5 degrees to Y: a start of 350 gives
            // 355, which Limit turns into -5.
            angles = new Vector3(_lastAngle.X - ((pointer.Y - _pressed.Y) * touchMult), ((pointer.X - _pressed.X) * touchMult) + _lastAngle.Y, 0f);
        }

        ObjScene.Transform.LocalEulerAngles = new Vector3(Limit(angles.X, rotLimit_X), Limit(angles.Y, rotLimit_Y), angles.Z);
    }
}
