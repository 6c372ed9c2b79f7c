using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens of common component values, targeted at the component so destruction kills them. Other layers add
/// their own in the same shape: an extension method that calls <see cref="Tween.To(Func{float}, Action{float}, float, float)"/>
/// (or a vector/colour overload) and <see cref="Tween.SetTarget"/> with the component.
/// </summary>
public static class TweenShortcuts
{
    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration);
        t.SetTarget(transform);
        return t;
    }

    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Tween.To(() => transform.Position, v => transform.Position = v, endValue, duration);
        t.SetTarget(transform);
        return t;
    }

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration);
        t.SetTarget(transform);
        return t;
    }

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform transform, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Tween.To(() => transform.AnchoredPosition, v => transform.AnchoredPosition = v, endValue, duration);
        t.SetTarget(transform);
        return t;
    }
}
