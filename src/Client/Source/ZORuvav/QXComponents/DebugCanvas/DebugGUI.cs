using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace ZORuvav.Extensions.GameDebug;

/// <summary>Debug widgets made by code, and the K/M number form of the profiler rows. Main thread.</summary>
public static class DebugGUI
{
    private static readonly Color s_fill = new(0.8f, 0.8f, 0.8f, 0.5f);

    private static readonly Dictionary<Type, Action<Component>> s_defaultSetting = new()
    {
        [typeof(Text)] = c =>
        {
            var text = (Text)c;
            text.Font = FontLibrary.BuiltinFont("Arial.ttf");
            text.Alignment = TextAnchor.MiddleCenter;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        },
        [typeof(Button)] = c =>
        {
            var image = c.SceneObject.GetComponent<Image>() ?? c.SceneObject.AddComponent<Image>();
            image.Color = s_fill;
            ((Button)c).TargetGraphic = image;
        },
    };

    /// <summary>A new object <paramref name="name"/> under <paramref name="parent"/> at the rectangle given (from the bottom-left), carrying a prepared T.</summary>
    public static T createUI<T>(Transform? parent, string name, float x, float y, float width, float height)
        where T : Component
    {
        var so = new SceneObject(name);
        var rect = so.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        setUIRect(rect, x, y, width, height);
        var component = so.AddComponent<T>();
        setupComponent(component);
        return component;
    }

    /// <summary>As the long form with y 0 and height 25.</summary>
    public static T createUI<T>(Transform? parent, string name, float x, float width)
        where T : Component => createUI<T>(parent, name, x, 0f, width, 25f);

    public static void setUIRect(RectTransform rect, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>The rectangle fills its parent.</summary>
    public static void setUIFill(RectTransform rect) => CanvasUtils.FillRectTransform(rect);

    /// <summary>Runs the default set-up registered for the component's exact type; other types are left alone.</summary>
    public static void setupComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (s_defaultSetting.TryGetValue(component.GetType(), out var setup))
        {
            setup(component);
        }
    }

    public static Button createItemButton(string name)
    {
        var button = createUI<Button>(null, name, 0f, 0f, 100f, 25f);
        Label(button.Transform, name);
        return button;
    }

    public static Toggle createItemToggle(string name)
    {
        var toggle = createUI<Toggle>(null, name, 0f, 0f, 100f, 25f);
        var back = toggle.SceneObject.AddComponent<Image>();
        back.Color = s_fill;
        toggle.TargetGraphic = back;
        var mark = createUI<Image>(toggle.Transform, "mak", 0f, 0f, 0f, 0f);
        setUIFill(mark.RectTransform);
        mark.Color = new Color(0f, 0f, 0.8f, 0.5f);
        toggle.Graphic = mark;
        Label(toggle.Transform, name);
        return toggle;
    }

    /// <summary>Plain digits up to 9,999, else ÷ 1,024 "K" below 10,240,000, else ÷ 1,048,576 "M"; three decimals in the current culture.</summary>
    public static string NumberToString(long number)
    {
        if (number <= 9999)
        {
            return number.ToString(CultureInfo.CurrentCulture);
        }

        if (number < 10240000)
        {
            return (number / 1024f).ToString("N3", CultureInfo.CurrentCulture) + "K";
        }

        return (number / 1048576f).ToString("N3", CultureInfo.CurrentCulture) + "M";
    }

    private static void Label(Transform parent, string name)
    {
        var text = createUI<Text>(parent, "txt", 0f, 0f, 0f, 0f);
        setUIFill(text.RectTransform);
        text.Color = Color.Black;
        text.TextValue = name;
    }
}
