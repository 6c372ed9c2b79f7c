/*
 * Builds a complete sample screen in code: Build makes the canvas, the panel with its texts and
 * button, and then BuildScrollList adds the list beside it. New creates each child with its
 * rectangle, and Place or Stretch then positions it. One generated sprite is shared by the panel,
 * the swatch and the button. After building, the click listener is the only code here that still
 * runs.
 */
using System.Globalization;
using System.Numerics;
using Engine.Text;

namespace Engine.UI.Demo;

/// <summary>
/// A small scene that shows the UI toolkit: a scaled canvas with a background, a nine-sliced panel, English and
/// Chinese text, a button that counts its clicks and a scroll list, plus an event system.
/// </summary>
public static class UiDemoScene
{
    /// <summary>Builds the scene in the active scene and returns the canvas object.</summary>
    public static SceneObject Build()
    {
        var canvasObject = new SceneObject("DemoCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<GraphicRaycaster>();
        // An event system already present is reused. A new one gets no parent, so destroying the
        // returned canvas object leaves it in the scene.
        if (EventSystem.Current is null)
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        }

        var root = canvas.Transform;
        var background = Stretch(New<Image>("Background", root));
        background.Color = new Color(0.12f, 0.14f, 0.2f, 1f);

        var panelSprite = MakePanelSprite();
        var panel = New<Image>("Panel", root);
        panel.Sprite = panelSprite;
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.85f, 0.88f, 0.95f, 1f);
        // The panel spans x from -580 to -20 and the scroll list from 120 to 540, measured from
        // the same anchor, which leaves a gap of 140 between them.
        Place(panel.RectTransform, new Vector2(-300f, 40f), new Vector2(560f, 520f));

        var title = New<Text>("Title", panel.Transform);
        title.TextValue = "<b>Morvane</b> UI toolkit";
        title.FontSize = 40;
        title.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
        title.Alignment = TextAnchor.MiddleCenter;
        // Positions from here on are relative to the panel, which reaches 260 up and down from its
        // centre; the title covers 170 to 230.
        Place(title.RectTransform, new Vector2(0f, 200f), new Vector2(520f, 60f));

        var chinese = New<Text>("ChineseTitle", panel.Transform);
        chinese.TextValue = "界面工具包演示：中文文本";
        chinese.FontSize = 34;
        chinese.Color = new Color(0.75f, 0.2f, 0.15f, 1f);
        chinese.Alignment = TextAnchor.MiddleCenter;
        Place(chinese.RectTransform, new Vector2(0f, 140f), new Vector2(520f, 50f));

        var swatch = New<Image>("Swatch", panel.Transform);
        swatch.Sprite = panelSprite;
        swatch.Color = new Color(0.2f, 0.6f, 0.9f, 1f);
        Place(swatch.RectTransform, new Vector2(-170f, 20f), new Vector2(140f, 140f));

        var body = New<Text>("Body", panel.Transform);
        body.TextValue = "Text wraps inside its rectangle. <color=#2060c0>Colours</color>, <size=30>sizes</size> and <b>bold</b> come from tags. 文字也会自动换行。";
        body.FontSize = 22;
        body.Color = new Color(0.15f, 0.15f, 0.2f, 1f);
        Place(body.RectTransform, new Vector2(80f, 20f), new Vector2(330f, 160f));

        var button = New<Button>("Button", panel.Transform);
        // The button brings no picture of its own here, so an Image is added to the same object
        // and named as the graphic it tints.
        var buttonImage = button.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = panelSprite;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = new Color(0.25f, 0.65f, 0.35f, 1f);
        button.TargetGraphic = buttonImage;
        Place((RectTransform)button.Transform, new Vector2(0f, -150f), new Vector2(260f, 70f));
        var label = Stretch(New<Text>("Label", button.Transform));
        label.TextValue = "Start 开始";
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleCenter;
        var counter = New<Text>("Counter", panel.Transform);
        counter.TextValue = "Clicks: 0  点击次数";
        counter.FontSize = 22;
        counter.Color = new Color(0.15f, 0.15f, 0.2f, 1f);
        counter.Alignment = TextAnchor.MiddleCenter;
        Place(counter.RectTransform, new Vector2(0f, -220f), new Vector2(400f, 40f));
        // The listener captures this local, so the count lives as long as the listener does and
        // starts at 0 for each Build call.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            counter.TextValue = "Clicks: " + clicks.ToString(CultureInfo.InvariantCulture) + "  点击次数";
        });

        BuildScrollList(root);
        return canvasObject;
    }

    /// <summary>
    /// Nests frame, viewport and content: the frame holds the ScrollRect, the viewport clips, and
    /// the content is the tall rectangle that moves inside it.
    /// </summary>
    private static void BuildScrollList(Transform root)
    {
        var frame = New<Image>("ScrollList", root);
        frame.Color = new Color(0.2f, 0.23f, 0.3f, 1f);
        Place(frame.RectTransform, new Vector2(330f, 40f), new Vector2(420f, 520f));
        var scroll = frame.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var viewport = Stretch(New<RectMask2D>("Viewport", frame.Transform).RectTransform);
        // Insets the stretched viewport by 10 on each side, giving 400 x 500 inside the 420 x 520
        // frame. This must follow Stretch, which resets the size and position.
        viewport.OffsetMin = new Vector2(10f, 10f);
        viewport.OffsetMax = new Vector2(-10f, -10f);
        scroll.Viewport = viewport;

        var contentObject = new SceneObject("Content");
        var content = contentObject.AddComponent<RectTransform>();
        content.SetParent(viewport, false);
        // Anchored along the viewport's top edge with the pivot at its own top, the content keeps
        // the viewport's width and grows downwards as rows make it taller.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var layout = contentObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        // Rows keep their preferred height instead of being stretched to share spare space.
        layout.ChildForceExpandHeight = false;
        // The fitter takes the height from what the layout group reports, so it follows the number
        // of rows. Rows and gaps alone come to 20 x 56 + 19 x 8 = 1272, well over the 500 visible.
        contentObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        for (int i = 1; i <= 20; i++)
        {
            var row = New<Image>("Row" + i.ToString(CultureInfo.InvariantCulture), content);
            row.Color = i % 2 == 0 ? new Color(0.3f, 0.34f, 0.44f, 1f) : new Color(0.26f, 0.3f, 0.4f, 1f);
            var le = row.SceneObject.AddComponent<LayoutElement>();
            // The row's Image has no sprite to take a height from, so the layout group is told one
            // here.
            le.PreferredHeight = 56f;
            var text = Stretch(New<Text>("Text", row.Transform));
            // Moves only the left edge, so the text starts 16 in from the row's side.
            text.RectTransform.OffsetMin = new Vector2(16f, 0f);
            text.TextValue = "Item " + i.ToString(CultureInfo.InvariantCulture) + "  第" + i.ToString(CultureInfo.InvariantCulture) + "项";
            text.FontSize = 26;
            text.Alignment = TextAnchor.MiddleLeft;
            // Pointer hits pass over the label and land on the row's image.
            text.RaycastTarget = false;
        }
    }

    /// <summary>
    /// The RectTransform is added and parented before T, so T finds a rectangle already in the
    /// hierarchy when it is created. Passing false keeps the local values rather than the world
    /// position.
    /// </summary>
    private static T New<T>(string name, Transform parent)
        where T : Component
    {
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>().SetParent(parent, false);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// Meant for rectangles whose anchors meet in one point, where SizeDelta is the full size. On a
    /// stretched one it would be added to the parent's size.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// Returns its argument so that creating and stretching fit in one expression.
    /// </summary>
    private static T Stretch<T>(T graphic)
        where T : Graphic
    {
        Stretch(graphic.RectTransform);
        return graphic;
    }

    /// <summary>
    /// Anchors at the parent's corners with no extra size make the rectangle follow the parent at
    /// any size.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    private static Sprite MakePanelSprite()
    {
        // A 32 x 32 white rounded square with a darker rim; 12-pixel borders slice it.
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Distance outside the core square of pixels 8 to 23; inside that span it is 0.
                // Pixels 0 and 31 both give 8, so the shape is symmetric.
                float dx = MathF.Max(MathF.Max(8f - x, x - (n - 9f)), 0f);
                float dy = MathF.Max(MathF.Max(8f - y, y - (n - 9f)), 0f);
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Alpha falls from full to nothing between distances 7.5 and 8.5, which smooths
                // the edge. Pixel (0, 16) has d = 8 and alpha 127; the corner (0, 0) has d of
                // about 11.3 and is fully transparent.
                byte a = (byte)(Math.Clamp(8.5f - d, 0f, 1f) * 255f);
                // Along a straight side this darkens the outer two pixels, with d of 8 and 7; the
                // third has d = 6 and stays white.
                byte v = d > 6.5f ? (byte)200 : (byte)255;
                int i = ((y * n) + x) * 4;
                px[i] = v;
                px[i + 1] = v;
                px[i + 2] = v;
                px[i + 3] = a;
            }
        }

        var tex = new Texture2D(n, n);
        tex.SetPixels32(px);
        tex.Apply();
        // The corner curves end within 8 pixels, so the 12-pixel borders hold them whole and only
        // the flat middle stretches when sliced.
        return Sprite.Create(tex, new Vector4(0f, 0f, n, n), new Vector2(0.5f, 0.5f), 100f, new Vector4(12f, 12f, 12f, 12f));
    }
}
