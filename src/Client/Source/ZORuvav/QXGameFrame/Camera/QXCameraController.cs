using Engine;

namespace ZORuvav;

/// <summary>
/// A controller on the scene camera's parent: the plain one holds still; focus controllers move the camera
/// for a while and then report <see cref="Activity"/> false. Main thread only.
/// </summary>
public class QXCameraController : QXBehaviour
{
#pragma warning disable CA1051, IDE1006 // Scene data and fields as the script layer sees them.
    /// <summary>The first camera at or under the controller, taken at creation.</summary>
    public Camera? Cam;

    /// <summary>A focus to start at the first frame (with a focus transform), from the scene data.</summary>
    public QXCameraParams? cameraCtrlParams;
#pragma warning restore CA1051, IDE1006

    /// <summary>False once a focus has ended; always true for the plain controller.</summary>
    public virtual bool Activity => true;

    /// <summary>Takes the camera and makes it orthographic with size 1.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        Cam = SceneObject.GetComponentInChildren<Camera>(true);
        if (Cam is not null)
        {
            Cam.Orthographic = true;
            Cam.OrthographicSize = 1f;
        }
    }
}
