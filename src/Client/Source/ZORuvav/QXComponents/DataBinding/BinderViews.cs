using System.Globalization;
using Engine;
using Engine.UI;

namespace RORariduv;

/// <summary>What the text and event binders of both families do with a value.</summary>
internal static class BinderViews
{
    /// <summary>The first text on <paramref name="so"/> or its active children, else its own; null with "Text Not Found".</summary>
    public static Text? FindLabel(SceneObject so)
    {
        var label = so.GetComponentInChildren<Text>() ?? so.GetComponent<Text>();
        if (label is null)
        {
            EngineLog.Log("Text Not Found");
        }

        return label;
    }

    public static void UpdateLabel(Text? label, string? formatString, object? arg)
    {
        if (!label.Exists())
        {
            return;
        }

        label!.TextValue = string.IsNullOrEmpty(formatString)
            ? Convert.ToString(arg, CultureInfo.CurrentCulture) ?? string.Empty
            : string.Format(CultureInfo.CurrentCulture, formatString, arg);
    }

    public static void UpdateColor(Text? label, object? arg)
    {
        if (label.Exists() && arg is Color color)
        {
            label!.Color = color;
        }
    }

    /// <summary>A font value, or else the font the label had at initialisation; nothing when there is neither.</summary>
    public static void UpdateFont(Text? label, Font? rawFont, object? arg)
    {
        if (!label.Exists() || (arg as Font ?? rawFont) is not { } font)
        {
            return;
        }

        label!.Font = font;
        label.Material = font.Material;
    }

    /// <summary>True when <paramref name="arg"/> should fire: a value was seen before and this is another object.</summary>
    public static bool ShouldFire(ref object? oldValue, object? arg)
    {
        var fire = oldValue is not null && !ReferenceEquals(oldValue, arg);
        oldValue = arg;
        return fire;
    }
}
