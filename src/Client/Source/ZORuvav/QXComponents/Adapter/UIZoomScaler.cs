using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>At its first frame scales its object up when the screen is narrower than the canvas scaler's reference.</summary>
public class UIZoomScaler : Component
{
    private float _aspect = 1f;

    protected override void OnFirstFrame()
    {
        if (Screen.Height == 0 || GetComponentInParent<CanvasScaler>() is not { } scaler)
        {
            return;
        }

        _aspect = (float)Screen.Width / Screen.Height;
        float rx = scaler.ReferenceResolution.X;
        float a = scaler.ReferenceResolution.Y * _aspect;
        if (rx > a)
        {
            Transform.LocalScale *= rx / a;
        }
    }
}
