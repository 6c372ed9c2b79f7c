/*
 * Selects the formula EaseFunctions.Evaluate applies; Linear has no case there and takes the
 * default branch, which returns t unchanged.
 */
namespace Engine.Tweening;

/// <summary>Easing curves: 0 maps to 0 and 1 to 1.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
