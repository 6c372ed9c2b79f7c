/*
 * The component keeps two texts: the authored one and a layout text in which links have become
 * colour tags. SetVerticesDirty rebuilds the layout text, records the links and assigns a pooled
 * image to each quad tag. OnPopulateMesh then uses the recorded vertex indexes to place those
 * images and to compute the click boxes that OnPointerClick tests. Both steps count four vertices
 * per character of the layout text, tags included, so the recorded indexes fit only a mesh built
 * from that same string.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

/// <summary>
/// A text with &lt;a href=...&gt; links (drawn blue, a click raises <see cref="onHrefClick"/>) and inline images
/// written as &lt;quad name=... size=... width=... /&gt;, each drawn by a pooled child image over the tag's quad.
/// </summary>
public class LinkImageText : Text, IPointerClickHandler
{
    static LinkImageText() => ProcessState.Register(static () => funLoadSprite = null);

    private const string LinkOpen = "<color=blue>";
    private const string LinkClose = "</color>";

    private static readonly StringBuilder s_textBuilder = new();
    /// <summary>
    /// Captures name, size and width in this fixed order with single spaces; a tag written
    /// otherwise is not matched and gets no image.
    /// </summary>
    private static readonly Regex s_imageRegex = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    /// <summary>
    /// The lazy body ends at the nearest closing tag, so two links in one text stay separate;
    /// Singleline lets a link's text run over a line break.
    /// </summary>
    private static readonly Regex s_hrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.CultureInvariant);

#pragma warning disable IDE1006 // A name the system gives.
    private readonly List<Image> m_ImagesPool = [];
    private readonly List<int> m_ImagesVertexIndex = [];
    private readonly List<HrefInfo> m_HrefInfos = [];
    private readonly UIEvent<string> m_OnHrefClick = new();
    private string m_OutputText = string.Empty;
#pragma warning restore IDE1006

#pragma warning disable CA2211, IDE1006 // Set by the script layer.
    /// <summary>Finds a sprite by name for the inline images; without it the built-in resources are asked.</summary>
    public static Func<string, Sprite?>? funLoadSprite;
#pragma warning restore CA2211, IDE1006

#pragma warning disable IDE1006 // The script layer's name.
    public UIEvent<string> onHrefClick => m_OnHrefClick;
#pragma warning restore IDE1006

    /// <summary>The links of the last layout text, in order.</summary>
    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;

    /// <summary>The text as laid out: links turned into colour tags.</summary>
    public string OutputText => m_OutputText;

    protected override string LayoutText => m_OutputText;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        UpdateQuadImage();
    }

    /// <summary>Rebuilds the layout text and puts one pooled image on each inline image tag.</summary>
    public void UpdateQuadImage()
    {
        m_OutputText = GetOutputText(TextValue);
        m_ImagesVertexIndex.Clear();
        for (var m = s_imageRegex.Match(m_OutputText); m.Success; m = m.NextMatch())
        {
            // Index of the last of the four vertices of the tag's first character: a tag at
            // character 5 owns vertices 20 to 23, so 23 is stored.
            m_ImagesVertexIndex.Add((4 * m.Index) + 3);
            m_ImagesPool.RemoveAll(i => !i.Exists());
            if (m_ImagesPool.Count == 0)
            {
                // An empty pool is first refilled from images already below this object, so
                // existing children are reused before new ones are made.
                SceneObject.GetComponentsInChildren(true, m_ImagesPool);
            }

            if (m_ImagesVertexIndex.Count > m_ImagesPool.Count)
            {
                // Adding one is enough, because the index list also grows by one per pass.
                m_ImagesPool.Add(NewImage());
            }

            var image = m_ImagesPool[m_ImagesVertexIndex.Count - 1];
            string name = m.Groups[1].Value;
            // The loader is asked only when the name differs from the sprite in place, since this
            // runs each time the vertices are marked dirty.
            if (image.Sprite is null || image.Sprite.Name != name)
            {
                image.Sprite = funLoadSprite is { } load ? load(name) : Resources.Load<Sprite>(name);
            }

            string sizeText = m.Groups[2].Value;
            if (sizeText.EndsWith('%'))
            {
                // What a relative size means is not settled: refuse it rather than guess.
                EngineLog.Error("LinkImageText: a size in % is not supported: " + m.Value);
                image.Enabled = false;
                // The index stays in the list although the image is off, so entry k still belongs
                // to pool image k and the tag's quad is still collapsed.
                continue;
            }

            float size = float.Parse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture);
            // The one size value sets both sides, so the image is square.
            image.RectTransform.SizeDelta = new Vector2(size, size);
            image.Enabled = true;
        }

        // Images beyond the number of tags are switched off but kept, ready for a text with more
        // tags.
        for (int i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
        {
            if (m_ImagesPool[i].Exists())
            {
                m_ImagesPool[i].Enabled = false;
            }
        }
    }

    /// <summary>The text with each link tag replaced by a blue colour tag; records the links.</summary>
    public virtual string GetOutputText(string outputText)
    {
        ArgumentNullException.ThrowIfNull(outputText);
        // The builder is static and shared by all instances, so its content holds only within this
        // call.
        s_textBuilder.Clear();
        // Clearing here means that any call of this method, also from outside, replaces the links
        // that clicks are tested against.
        m_HrefInfos.Clear();
        int from = 0;
        for (var m = s_hrefRegex.Match(outputText); m.Success; m = m.NextMatch())
        {
            s_textBuilder.Append(outputText, from, m.Index - from);
            s_textBuilder.Append(LinkOpen);
            string visible = m.Groups[2].Value;
            // Positions are taken after the opening colour tag was appended. For a text starting
            // with a link shown as "Hi", that tag fills 12 characters, so startIndex is 48 and
            // endIndex is (14 * 4) - 1 = 55.
            m_HrefInfos.Add(new HrefInfo
            {
                startIndex = s_textBuilder.Length * 4,
                endIndex = ((s_textBuilder.Length + visible.Length) * 4) - 1,
                name = m.Groups[1].Value,
            });
            s_textBuilder.Append(visible).Append(LinkClose);
            from = m.Index + m.Length;
        }

        s_textBuilder.Append(outputText, from, outputText.Length - from);
        return s_textBuilder.ToString();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // The click is brought into this element's local space, the space of the vertex positions
        // the boxes were built from. The first box that contains it raises the event once.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out var local);
        foreach (var info in m_HrefInfos)
        {
            foreach (var box in info.boxes)
            {
                if (box.Contains(local))
                {
                    m_OnHrefClick.Invoke(info.name);
                    return;
                }
            }
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        int count = vh.CurrentVertCount;
        var v = default(UIVertex);
        for (int k = 0; k < m_ImagesVertexIndex.Count && k < m_ImagesPool.Count; k++)
        {
            int e = m_ImagesVertexIndex[k];
            // The mesh can hold fewer vertices than the layout text implies; a tag past its end is
            // left alone.
            if (e >= count)
            {
                continue;
            }

            vh.PopulateUIVertex(ref v, e);
            var rt = m_ImagesPool[k].RectTransform;
            var size = rt.SizeDelta;
            // Half the size is added to the last vertex to reach the image's centre: a 20 by 20
            // image at vertex (100, 40) goes to (110, 50). This must be read before the loop below
            // overwrites that vertex.
            rt.AnchoredPosition = new Vector2(v.Position.X + (size.X / 2f), v.Position.Y + (size.Y / 2f));
            vh.PopulateUIVertex(ref v, e - 3);
            var collapsed = v.Position;
            // Moving the other three vertices onto the first leaves a quad without area, so the
            // tag's own glyph does not show under the image.
            for (int i = e - 2; i <= e; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.Position = collapsed;
                vh.SetUIVertex(v, i);
            }
        }

        // The indexes serve one mesh build; UpdateQuadImage fills them again.
        m_ImagesVertexIndex.Clear();
        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            // A link whose first vertex is not in the mesh keeps an empty box list and cannot be
            // clicked.
            if (info.startIndex >= count)
            {
                continue;
            }

            vh.PopulateUIVertex(ref v, info.startIndex);
            var box = new Rect(v.Position.X, v.Position.Y, 0f, 0f);
            for (int i = info.startIndex + 1; i < info.endIndex && i < count; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                var p = v.Position;
                // A vertex left of the box's left edge is taken as the start of a new line. The
                // box so far is stored and a new one begun, so a link wrapping from x = 80 back to
                // x = 0 gets two boxes.
                if (p.X < box.XMin)
                {
                    info.boxes.Add(box);
                    box = new Rect(p.X, p.Y, 0f, 0f);
                }
                else
                {
                    // XMin can stay as it is, because this branch is reached only when p.X is not
                    // below it.
                    box = Rect.MinMax(box.XMin, MathF.Min(box.YMin, p.Y), MathF.Max(box.XMax, p.X), MathF.Max(box.YMax, p.Y));
                }
            }

            info.boxes.Add(box);
        }
    }

    private Image NewImage()
    {
        var so = new SceneObject("Image") { Layer = SceneObject.Layer };
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(Transform, false);
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = Vector3.One;
        return so.AddComponent<Image>();
    }
}
