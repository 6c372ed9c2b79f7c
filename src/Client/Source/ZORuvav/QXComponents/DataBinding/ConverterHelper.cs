using System.Globalization;

namespace RORariduv;

/// <summary>Converts values views hand to models. Main thread only.</summary>
public static class ConverterHelper
{
    /// <summary>
    /// <paramref name="paramater"/> as <paramref name="desiredType"/>: unchanged when null or already one; an
    /// enumeration member by name or number; its text; a bool or number parsed in the current culture;
    /// null for any other type.
    /// </summary>
    /// <exception cref="FormatException">The text does not parse as the number or bool.</exception>
    /// <exception cref="ArgumentException">The text names no member of the enumeration.</exception>
    public static object? ConvertTo(Type? desiredType, object? paramater)
    {
        if (paramater is null || desiredType is null || desiredType.IsInstanceOfType(paramater))
        {
            return paramater;
        }

        var culture = CultureInfo.CurrentCulture;
        var text = Convert.ToString(paramater, culture) ?? string.Empty;
        if (desiredType.IsEnum)
        {
            return Enum.Parse(desiredType, text, false);
        }

        if (desiredType == typeof(string))
        {
            return text;
        }

        if (desiredType == typeof(bool))
        {
            return bool.Parse(text);
        }

        if (desiredType == typeof(int))
        {
            return int.Parse(text, culture);
        }

        if (desiredType == typeof(float))
        {
            return float.Parse(text, culture);
        }

        if (desiredType == typeof(long))
        {
            return long.Parse(text, culture);
        }

        if (desiredType == typeof(double))
        {
            return double.Parse(text, culture);
        }

        return desiredType == typeof(short) ? short.Parse(text, culture) : null;
    }

    /// <summary><see cref="ConvertTo(Type, object)"/> for T.</summary>
    public static object? ConvertTo<T>(object? paramater) => ConvertTo(typeof(T), paramater);
}
