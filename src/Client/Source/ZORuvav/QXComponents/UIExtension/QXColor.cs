/*
 * Tints the images and texts below an object, with the gradients, shadows and outlines of those
 * texts, or puts their recorded colours back. The enableColor setter, setColor and OnEnabled each
 * go through updateColor, which gathers the elements afresh and picks Tint when tinting is on and
 * the colour is not white, and Restore otherwise. Tint records a colour before overwriting it, and
 * Restore reads those records, so an element that was never tinted is left alone. Writing
 * textColor directly shows nothing until updateColor runs.
 */
using Engine;
using Engine.UI;
using RORariduv;

namespace ZORuvav;

/// <summary>Tints every image and text below it in one colour, remembering each element's own colours to restore them.</summary>
public class QXColor : Component
{
    /// <summary>
    /// Static field initialisers run before this constructor's body, so both lists exist by the
    /// time the callback can clear them.
    /// </summary>
    static QXColor() => ProcessState.Register(static () => { s_images.Clear(); s_texts.Clear(); });

    /// <summary>
    /// Scratch lists shared by all instances: updateColor fills them, Tint or Restore reads them,
    /// and they are emptied again so that they hold no references between calls.
    /// </summary>
    private static readonly List<Image> s_images = [];
    private static readonly List<Text> s_texts = [];

#pragma warning disable CA1051, CA1002, IDE1006 // Fields as the script layer sees them.
    public Color textColor = Color.White;
    /// <summary>
    /// Entries stay after a restore, so the colour put back is the one seen at the element's first
    /// tint.
    /// </summary>
    public Dictionary<Image, Color> dicImageOriginColor = [];
    public Dictionary<Text, Color> dicTextOriginColor = [];
    public Dictionary<Gradient, Color32> dicTextOriginGradientTopColor = [];
    public Dictionary<Gradient, Color32> dicTextOriginGradientBottomColor = [];
    public Dictionary<Shadow, Color> dicTextOriginShadowColor = [];
    public Dictionary<Outline, Color> dicTextOriginOutlineColor = [];
#pragma warning restore CA1051, CA1002, IDE1006

    private bool _enableColor;

#pragma warning disable IDE1006 // The script layer's names.
    public bool enableColor
    {
        get => _enableColor;
        set
        {
            _enableColor = value;
            updateColor();
        }
    }

    public void setColor(Color color)
    {
        textColor = color;
        updateColor();
    }

    public void updateColor()
    {
        s_images.Clear();
        s_texts.Clear();
        SceneObject.GetComponentsInChildren(true, s_images);
        SceneObject.GetComponentsInChildren(true, s_texts);
        // White counts as "no tint": enabling with a white textColor restores the recorded colours
        // instead of painting everything white.
        if (_enableColor && !IsWhite(textColor))
        {
            Tint();
        }
        else
        {
            Restore();
        }

        s_images.Clear();
        s_texts.Clear();
    }
#pragma warning restore IDE1006

    protected override void OnEnabled() => updateColor();

    private static bool IsWhite(Color c)
    {
        float dr = c.R - 1f, dg = c.G - 1f, db = c.B - 1f, da = c.A - 1f;
        // Compares the squared distance over all four channels, so alpha matters: white at alpha
        // 0.5 gives 0.25 and is a real tint.
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < 1e-10f;
    }

    private void Tint()
    {
        foreach (var image in s_images)
        {
            // Images that carry a mask are neither recorded nor painted, so Restore finds no entry
            // for them either.
            if (image.SceneObject.GetComponent<Mask>() is not null)
            {
                continue;
            }

            // TryAdd leaves an existing entry alone; a plain assignment would record the previous
            // tint as the original on a second call.
            dicImageOriginColor.TryAdd(image, image.Color);
            image.Color = textColor;
        }

        Color32 c32 = textColor;
        foreach (var text in s_texts)
        {
            dicTextOriginColor.TryAdd(text, text.Color);
            text.Color = textColor;
            var so = text.SceneObject;
            if (so.GetComponent<Gradient>() is { } gradient)
            {
                dicTextOriginGradientTopColor.TryAdd(gradient, gradient.TopColor);
                dicTextOriginGradientBottomColor.TryAdd(gradient, gradient.BottomColor);
                gradient.TopColor = c32;
                gradient.BottomColor = c32;
            }

            if (ShadowOf(so) is { } shadow)
            {
                dicTextOriginShadowColor.TryAdd(shadow, shadow.EffectColor);
                shadow.EffectColor = textColor;
                // The colour was set on the effect and not on the text, so the text is told to
                // rebuild its vertices.
                text.SetVerticesDirty();
            }

            if (so.GetComponent<Outline>() is { } outline)
            {
                dicTextOriginOutlineColor.TryAdd(outline, outline.EffectColor);
                outline.EffectColor = textColor;
                text.SetVerticesDirty();
            }
        }
    }

    private void Restore()
    {
        foreach (var image in s_images)
        {
            if (dicImageOriginColor.TryGetValue(image, out var c))
            {
                image.Color = c;
            }
        }

        foreach (var text in s_texts)
        {
            if (dicTextOriginColor.TryGetValue(text, out var c))
            {
                text.Color = c;
            }

            var so = text.SceneObject;
            if (so.GetComponent<Gradient>() is { } gradient)
            {
                if (dicTextOriginGradientTopColor.TryGetValue(gradient, out var top))
                {
                    gradient.TopColor = top;
                }

                if (dicTextOriginGradientBottomColor.TryGetValue(gradient, out var bottom))
                {
                    gradient.BottomColor = bottom;
                }
            }

            if (ShadowOf(so) is { } shadow && dicTextOriginShadowColor.TryGetValue(shadow, out var sc))
            {
                shadow.EffectColor = sc;
                text.SetVerticesDirty();
            }

            if (so.GetComponent<Outline>() is { } outline && dicTextOriginOutlineColor.TryGetValue(outline, out var oc))
            {
                outline.EffectColor = oc;
                text.SetVerticesDirty();
            }
        }
    }

    // The outline is a shadow too; the shadow effect is the plain one.
    private static Shadow? ShadowOf(SceneObject so)
    {
        foreach (var s in so.GetComponents<Shadow>())
        {
            if (s is not Outline)
            {
                return s;
            }
        }

        return null;
    }
}
