using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>At its first frame widens its rectangle when the screen is narrower than the canvas scaler's reference.</summary>
public class UIBackgroundScaler : Component
{
    private float _aspect = 1f;

    protected override void OnFirstFrame()
    {
        if (Screen.Height == 0 || GetComponentInParent<CanvasScaler>() is not { } scaler || Transform is not RectTransform rect)
        {
            return;
        }

        _aspect = (float)Screen.Width / Screen.Height;
        float rx = scaler.ReferenceResolution.X;
        float a = scaler.ReferenceResolution.Y * _aspect;
        if (rx > a)
        {
            float width = rect.Rect.Width;
            rect.SizeDelta = rect.SizeDelta with { X = rect.SizeDelta.X + ((rx / a * width) - width) };
        }
    }
}
