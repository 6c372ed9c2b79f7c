using Engine.Tweening;

namespace Engine.UI;

/// <summary>Tweens of UI values, targeted at the component so destroying it kills them.</summary>
public static class UITweenShortcuts
{
    /// <summary>Tweens a canvas group's alpha to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        var t = Tween.To(() => group.Alpha, v => group.Alpha = v, endValue, duration);
        t.SetTarget(group);
        return t;
    }

    /// <summary>Tweens a graphic's colour.</summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var t = Tween.To(() => graphic.Color, v => graphic.Color = v, endValue, duration);
        t.SetTarget(graphic);
        return t;
    }

    /// <summary>Tweens only the alpha of a graphic's colour.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var t = Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, endValue, duration);
        t.SetTarget(graphic);
        return t;
    }
}
