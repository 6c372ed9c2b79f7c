using System.Numerics;

namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> scales its canvas.</summary>
public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
    ConstantPhysicalSize,
}

/// <summary>How the reference resolution is matched when the aspect differs.</summary>
public enum ScreenMatchMode
{
    MatchWidthOrHeight,
    Expand,
    Shrink,
}

/// <summary>Sets the scale factor of the root canvas on its object each frame.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>Resolution the UI is authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1334f, 750f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Scale in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Pixels per inch assumed in constant physical size mode when the screen reports none.</summary>
    public float FallbackScreenDpi { get; set; } = 96f;

    /// <summary>Pixels per inch the UI is authored for in constant physical size mode.</summary>
    public float DefaultSpriteDpi { get; set; } = 96f;

    /// <summary>The scale for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        switch (UiScaleMode)
        {
            case ScaleMode.ConstantPixelSize:
                return ScaleFactor;
            case ScaleMode.ConstantPhysicalSize:
                float dpi = Screen.Dpi > 0 ? Screen.Dpi : FallbackScreenDpi;
                return dpi / DefaultSpriteDpi;
        }

        var r = ReferenceResolution;
        if (width <= 0 || height <= 0 || r.X <= 0 || r.Y <= 0)
        {
            return 1f;
        }

        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(width / r.X, height / r.Y),
            ScreenMatchMode.Shrink => MathF.Max(width / r.X, height / r.Y),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(width / r.X), MathF.Log2(height / r.Y), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
