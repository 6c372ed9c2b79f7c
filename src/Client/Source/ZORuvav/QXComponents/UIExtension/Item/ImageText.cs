/*
 * Spells a string with sprites, one child image per character. SetValue stores the string and
 * raises bRefresh, and OnFrame carries out the rebuild, so several changes before it cost one
 * rebuild. There are two ways to rebuild: with useCacheImage, images are kept in a list and hidden
 * when not needed; otherwise the objects of the last build are destroyed and made anew, and the
 * strip's size may be adjusted. Both look up sprites through GetSpriteWithChar.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav.Item;

/// <summary>
/// A label drawn with one image per character from a sprite set (a sprite font): <see cref="pattern"/> lists the
/// characters in the order of <see cref="sprites"/>. Rebuilds on the frame after its value changes.
/// </summary>
public class ImageText : Component
{
#pragma warning disable CA1051, CA1002, CA1819, IDE1006 // Authored fields as the script layer sees them.
    public Sprite?[]? sprites;
    public string pattern = string.Empty;
    /// <summary>
    /// Null shows nothing. Writing the field directly does not request a rebuild; SetValue does.
    /// </summary>
    public string? value;
    public bool useCacheImage;
    /// <summary>
    /// When true, a rebuild leaves this object's own size alone.
    /// </summary>
    public bool fitSelf;
    /// <summary>
    /// Images of the cached way, one per character position; imageGO holds the objects of the other
    /// way.
    /// </summary>
    public List<Image> images = [];
    public SceneObject[]? imageGO;
    public bool bRefresh;
#pragma warning restore CA1051, CA1002, CA1819, IDE1006

    public void SetValue(string v)
    {
        if (v != value)
        {
            value = v;
            bRefresh = true;
        }
    }

    /// <summary>Orders <see cref="sprites"/> by name, culture-aware.</summary>
#pragma warning disable IDE1006 // The script layer's name.
    public void sortSprites()
#pragma warning restore IDE1006
    {
        if (sprites is not null)
        {
            // Empty entries sort to the front. As characters are paired with sprites by position,
            // pattern has to match the order after sorting.
            Array.Sort(sprites, (a, b) => string.Compare(a?.Name, b?.Name, StringComparison.CurrentCulture));
        }
    }

    public Sprite? GetSpriteWithChar(char c)
    {
        if (sprites is null || sprites.Length == 0 || string.IsNullOrEmpty(pattern))
        {
            return null;
        }

        // A character may occur several times in pattern: if its first position has no sprite, the
        // next is tried. With "aba" and an empty first slot, 'a' gets the third sprite. Null means
        // no position had one.
        for (int at = pattern.IndexOf(c, StringComparison.Ordinal); at >= 0; at = pattern.IndexOf(c, at + 1))
        {
            if (at < sprites.Length && sprites[at] is { } s)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Destroys the per-character objects at once.</summary>
    public void Reset()
    {
        if (imageGO is null)
        {
            return;
        }

        foreach (var go in imageGO)
        {
            if (go.Exists())
            {
                // Must take effect at once, because UpdateValue counts the children right
                // afterwards and would otherwise reuse objects about to vanish.
                DestroyImmediate(go);
            }
        }

        imageGO = null;
    }

    /// <summary>
    /// Gives each character a child, reusing existing children in order and creating the rest. An
    /// empty string removes all children, while null returns before touching any.
    /// </summary>
    public void UpdateValue()
    {
        if (value is null)
        {
            return;
        }

        // Counted before the loop, so objects created in it are not mistaken for ones to reuse.
        int children = Transform.ChildCount;
        imageGO = new SceneObject[value.Length];
        for (int i = 0; i < value.Length; i++)
        {
            string name = value[i].ToString();
            SceneObject ob;
            if (i < children)
            {
                ob = Transform.GetChild(i).SceneObject;
                InitObject(ob, name);
            }
            else
            {
                ob = CreateObject(name);
            }

            imageGO[i] = ob;
            var image = ob.GetComponent<Image>() ?? ob.AddComponent<Image>();
            // A character without a sprite still keeps its object, with an empty sprite.
            image.Sprite = GetSpriteWithChar(value[i]);
            image.SetNativeSize();
        }

        // Surplus children are removed from the end, since the count shrinks with each one.
        for (int i = Transform.ChildCount - 1; i >= value.Length; i--)
        {
            DestroyImmediate(Transform.GetChild(i).SceneObject);
        }

        if (!fitSelf)
        {
            ResetSize();
        }
    }

    public void InitObject(SceneObject ob, string name)
    {
        ArgumentNullException.ThrowIfNull(ob);
        ob.Name = name;
        // Has no effect on the order for a reused child; a new object joins at the end, which
        // keeps children in character order.
        ob.Transform.SetParent(Transform, true);
        if (ob.Transform is RectTransform rt)
        {
            rt.LocalPosition = rt.LocalPosition with { Z = 0f };
            rt.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            ob.Transform.LocalPosition = Vector3.Zero;
        }

        ob.Transform.LocalRotation = Quaternion.Identity;
        ob.Transform.LocalScale = Vector3.One;
    }

    public SceneObject CreateObject(string name)
    {
        var ob = new SceneObject(name);
        ob.AddComponent<RectTransform>();
        ob.AddComponent<Image>();
        InitObject(ob, name);
        return ob;
    }

    public void ResetSize()
    {
        // An enabled size fitter is left to set the size itself.
        if (SceneObject.GetComponent<ContentSizeFitter>() is { Enabled: true })
        {
            return;
        }

        if (SceneObject.GetComponent<HorizontalLayoutGroup>() is not null && Transform is RectTransform rt)
        {
            rt.SizeDelta = GetSize();
        }
    }

    /// <summary>The children side by side with the horizontal layout group's spacing and padding.</summary>
    public Vector2 GetSize()
    {
        var group = SceneObject.GetComponent<HorizontalLayoutGroup>();
        float spacing = group?.Spacing ?? 0f;
        var padding = group?.Padding ?? new RectOffset();
        int n = Transform.ChildCount;
        float width = 0f;
        for (int i = 0; i < n; i++)
        {
            width += ChildSize(i).X;
        }

        // Three children 20 wide, spacing 2 and padding 5 on both sides give 60 + 4 + 10 = 74.
        width += (spacing * (n - 1)) + padding.Left + padding.Right;
        // Height is taken from the last child alone.
        float height = (n > 0 ? ChildSize(n - 1).Y : 0f) + padding.Top + padding.Bottom;
        return new Vector2(width, height);
    }

    /// <summary>
    /// Updates the kept images without destroying any: the unneeded ones are hidden, missing ones
    /// are added. Unlike UpdateValue, it sets neither the images' native size nor this object's
    /// size.
    /// </summary>
    public void UpdateValueInCacheImage()
    {
        if (value is null)
        {
            foreach (var image in images)
            {
                if (image.Exists())
                {
                    image.SceneObject.SetActive(false);
                }
            }

            return;
        }

        for (int i = value.Length; i < images.Count; i++)
        {
            if (images[i].Exists())
            {
                images[i].SceneObject.SetActive(false);
            }
        }

        for (int i = 0; i < value.Length; i++)
        {
            if (i >= images.Count)
            {
                images.Add(NewCachedImage(i));
            }

            var image = images[i];
            image.Sprite = GetSpriteWithChar(value[i]);
            image.SceneObject.SetActive(true);
            // Keeps the drawing and layout order equal to the character order, ahead of other
            // children.
            image.Transform.SetSiblingIndex(i);
        }
    }

    /// <summary>
    /// Draws the authored value, for which SetValue was never called.
    /// </summary>
    protected override void OnFirstFrame() => bRefresh = true;

    protected override void OnFrame()
    {
        if (!bRefresh)
        {
            return;
        }

        // Lowered before the work, so a request raised during the rebuild is kept for the next
        // frame.
        bRefresh = false;
        if (useCacheImage)
        {
            UpdateValueInCacheImage();
        }
        else
        {
            Reset();
            UpdateValue();
        }
    }

    private Vector2 ChildSize(int i) => Transform.GetChild(i) is RectTransform rt ? rt.Rect.Size : Vector2.Zero;

    private Image NewCachedImage(int i)
    {
        Image image;
        if (i == 0)
        {
            var so = new SceneObject("1");
            so.AddComponent<RectTransform>();
            image = so.AddComponent<Image>();
        }
        else
        {
            // Later images are clones of the first, so its settings carry over. The list grows one
            // by one, so the first exists by then.
            image = Instantiate(images[0]);
            image.SceneObject.Name = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        image.Transform.SetParent(Transform, false);
        return image;
    }
}
