namespace ZORuvav;

/// <summary>Which focus a <see cref="QXCameraParams"/> describes.</summary>
public enum ECameraCtrlType
{
    /// <summary>An orbit jump around the target.</summary>
    ECam_Focus = 0,

    /// <summary>A glide along the camera's view line.</summary>
    ECam_FocusNoDir = 1,
}
