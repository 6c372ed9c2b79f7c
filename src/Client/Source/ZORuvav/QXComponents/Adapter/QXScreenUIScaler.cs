/*
 * Computes how much narrower the screen is than the reference and keeps the result in one static
 * ratio shared by all instances. Both creating the component and reading NeedScale measure the
 * screen, and they write the ratio only below 1.6:1; otherwise the earlier value stays.
 */
using Engine;

namespace ZORuvav;

/// <summary>The width ratio of screens narrower than 1.6:1 against the 1334 x 750 reference.</summary>
public class QXScreenUIScaler : Component
{
    static QXScreenUIScaler() => ProcessState.Register(ResetForTests);

#pragma warning disable IDE1006 // A public name of the script API.
    public const float _referenceWidth = 1334f;
    public const float _referenceHeight = 750f;
#pragma warning restore IDE1006

    private static float s_widthRatio;

#pragma warning disable IDE1006 // Names as the script layer sees them.
    public static float widthRatio
    {
        get => s_widthRatio;
        set => s_widthRatio = value;
    }

    /// <summary>
    /// Reading this also refreshes widthRatio when it returns true, so read it before the ratio. A
    /// portrait size is logged, then measured with its sides swapped.
    /// </summary>
    public static bool NeedScale
    {
        get
        {
            float width = Screen.Width;
            float height = Screen.Height;
            if (width < height)
            {
                LogPortrait(width, height);
                (width, height) = (height, width);
            }

            if (height <= 0f || width / height >= 1.6f)
            {
                return false;
            }

            // For 1024 x 768 this is 1.3333 * 750 / 1334, about 0.75.
            s_widthRatio = width / height * _referenceHeight / _referenceWidth;
            return true;
        }
    }

    public static float getAspectRatio() => (float)Screen.Width / Screen.Height;

    /// <summary>
    /// Gives 0 at the reference ratio and about 1 at 4:3; it is not clamped, so wider screens give
    /// negative values.
    /// </summary>
    public static float getRatioPercent() => (1.7786666f - getAspectRatio()) / 0.44533324f;
#pragma warning restore IDE1006

    internal static void ResetForTests() => s_widthRatio = 0f;

    protected override void OnCreated()
    {
        float width = Screen.Width;
        float height = Screen.Height;
        if (width < height)
        {
            LogPortrait(width, height);
            return;
        }

        // A height of 0 makes the quotient infinite or not a number, which fails this test and
        // leaves the ratio alone.
        if (width / height < 1.6f)
        {
            s_widthRatio = width / height * _referenceHeight / _referenceWidth;
        }
    }

    private static void LogPortrait(float width, float height) =>
        Diagnostic.Level_Error("ScreenUIScaler, width :{0},height:{1} error,do not scale", width, height);
}
