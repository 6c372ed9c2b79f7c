namespace ZORuvav;

/// <summary>Settings of one camera focus (seconds, world units, degrees), authored in the scene data.</summary>
public class QXCameraParams
{
#pragma warning disable CA1051, IDE1006 // Scene data.
    public ECameraCtrlType camCtrl;

    /// <summary>Scaled seconds before a delayed focus starts.</summary>
    public float delay;

    public float lifeTime;

    public float enterTime;

    public float exitTime;

    public float distance;

    public float xAngle;

    public float yAngle;
#pragma warning restore CA1051, IDE1006
}
