/*
 * Draws sprites inside text by laying child images over the quads of inline tags. SetVerticesDirty
 * parses the text, notes each tag's position and prepares an image of the right sprite and size;
 * OnPopulateMesh later moves each image to its tag's quad and collapses that quad. The two methods
 * are tied by position: entry k of the index list belongs to entry k of the image list, even when
 * the tag's image stays hidden.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace ZORuvav.Item;

/// <summary>A text with inline sprites written as &lt;quad sprite=... size=... /&gt;, each drawn by a child image over the tag's quad.</summary>
public class GraphicText : Text
{
    // Glyph height of a size as a share of the em size.
    private const float SizeToWidth = 0.9052734f;
    private const float CentreRise = 0.4f;

    private static readonly Regex s_regex = new(@"<quad sprite=(.+?) size=(\d*\.?\d+%?) />", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    private readonly List<SceneObject> _imageList = [];
    /// <summary>
    /// Position of each tag's first character plus one, so that a multiple of it marks the end of
    /// that character's vertices.
    /// </summary>
    private readonly List<int> _imagesIndex = [];
    private readonly List<UIVertex> _stream = [];

#pragma warning disable CA1051, CA1819 // Authored field.
    public Sprite[] SpriteList = [];
#pragma warning restore CA1051, CA1819

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        _imagesIndex.Clear();
        // Destroyed images are dropped first, since the loop below uses the entries without
        // checking them.
        _imageList.RemoveAll(o => !o.Exists());
        foreach (var o in _imageList)
        {
            // All images are hidden and only those in use are shown again; the rest wait for
            // reuse.
            o.SetActive(false);
        }

        for (var m = s_regex.Match(TextValue); m.Success; m = m.NextMatch())
        {
            // Recorded before the checks below can skip the tag, which keeps both lists in step.
            _imagesIndex.Add(m.Index + 1);
            if (_imageList.Count < _imagesIndex.Count)
            {
                _imageList.Add(NewImage());
            }

            var so = _imageList[_imagesIndex.Count - 1];
            var image = so.GetComponent<Image>()!;
            string name = m.Groups[1].Value;
            // The sprite is looked up only when the reused image does not already show it.
            if (image.Sprite is null || image.Sprite.Name != name)
            {
                var sprite = Array.Find(SpriteList, s => s is not null && s.Name == name);
                if (sprite is null)
                {
                    continue;
                }

                image.Sprite = sprite;
            }

            string sizeText = m.Groups[2].Value;
            if (sizeText.EndsWith('%'))
            {
                // What a relative size means is not settled: refuse it rather than guess.
                EngineLog.Error("GraphicText: a size in % is not supported: " + m.Value);
                continue;
            }

            so.SetActive(true);
            // Size 20 gives a width of about 18.1; a 64 by 32 sprite is then about 9.05 high.
            float width = float.Parse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture) * SizeToWidth;
            var rect = image.Sprite.Rect;
            image.RectTransform.SizeDelta = new Vector2(width, width * (rect.W / rect.Z));
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        vh.GetUIVertexStream(_stream);
        var v = default(UIVertex);
        for (int k = 0; k < _imagesIndex.Count && k < _imageList.Count; k++)
        {
            int a = _imagesIndex[k];
            // The mesh may have no quad for this tag, for example when it holds less than the
            // whole text.
            if ((6 * a) - 1 >= _stream.Count || !_imageList[k].Exists())
            {
                continue;
            }

            var rt = (RectTransform)_imageList[k].Transform;
            // For a tag at character 3, a is 4: its quad has stream vertices 18 to 23, of which 22
            // is the bottom left corner, and mesh vertices 12 to 15.
            var corner = _stream[(6 * a) - 2].Position;
            // Puts the image's centre 0.4 of the font size above the quad's bottom. At font size
            // 20 and height 18 the offset is 8 - 9 = -1.
            rt.AnchoredPosition = new Vector2(corner.X, corner.Y + (FontSize * CentreRise) - (rt.SizeDelta.Y * 0.5f));
            var collapsed = _stream[(6 * a) - 1];
            // All four corners go to one point, so the tag's quad has no area and draws nothing
            // beneath the image.
            for (int i = (4 * a) - 1; i >= (4 * a) - 4; i--)
            {
                vh.PopulateUIVertex(ref v, i);
                v.Position = collapsed.Position;
                vh.SetUIVertex(v, i);
            }
        }

        _stream.Clear();
    }

    private SceneObject NewImage()
    {
        var so = new SceneObject("Image");
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(Transform, false);
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = Vector3.One;
        // The pivot is at the bottom left corner, as the placement in OnPopulateMesh expects.
        rt.Pivot = Vector2.Zero;
        so.AddComponent<Image>();

        // Shown once its sprite is found.
        so.SetActive(false);
        return so;
    }
}
