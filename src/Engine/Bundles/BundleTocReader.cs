/*
 * Parses the UTF-8 JSON of a bundle's table of contents in a single forward pass and builds a
 * BundleToc only when the whole input fits. TryRead creates one Utf8JsonReader and hands it by
 * reference through Read, ReadList and the item methods, so each continues from the token where
 * the last one stopped. A value method starts with the reader on the property name and, on
 * success, ends on the last token of the value. Null means a mismatch and travels up to TryRead's
 * caller, with no partial result.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads a table of contents in the one shape the content tools write (every field once and of its type,
/// nothing else) without the serializer, which costs more than the rest of a bundle's open; anything else
/// answers null and is left to the serializer, so what it makes of it, errors included, stays as it was.
/// </summary>
internal static class BundleTocReader
{
    internal static BundleToc? TryRead(ReadOnlySpan<byte> json)
    {
        try
        {
            // Default reader options apply, so comments and trailing commas raise JsonException
            // and end as null. InvalidOperationException is caught too, since GetString throws it
            // for text that is not valid UTF-8.
            var reader = new Utf8JsonReader(json);
            return Read(ref reader);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static BundleToc? Read(ref Utf8JsonReader reader)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }

        // Null doubles as "not seen yet", which is why the version is nullable: a stored 0 still
        // counts as seen. A second "name" fails its null test, falls through to the last branch
        // and ends the read.
        int? version = null;
        string? name = null;
        List<TocAsset>? assets = null;
        List<TocScene>? scenes = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("formatVersion"u8) && version is null)
            {
                // TryGetInt32 refuses fractions and overflow, so 1.5 or 3000000000 gives null. The
                // number is not compared with CurrentFormatVersion here; another version is passed
                // on in the result.
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var number))
                {
                    return null;
                }

                version = number;
            }
            else if (reader.ValueTextEquals("name"u8) && name is null)
            {
                name = ReadString(ref reader);
                if (name is null)
                {
                    return null;
                }
            }
            else if (reader.ValueTextEquals("assets"u8) && assets is null)
            {
                assets = ReadList(ref reader, ReadAsset);
                if (assets is null)
                {
                    return null;
                }
            }
            else if (reader.ValueTextEquals("scenes"u8) && scenes is null)
            {
                scenes = ReadList(ref reader, ReadScene);
                if (scenes is null)
                {
                    return null;
                }
            }
            else
            {
                return null;
            }
        }

        // Past the closing brace only white space may follow (the reader throws on anything else).
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read() || version is null || name is null || assets is null || scenes is null)
        {
            return null;
        }

        return new BundleToc { FormatVersion = version.Value, Name = name, Assets = assets, Scenes = scenes };
    }

    /// <summary>
    /// Func cannot take a by-reference parameter, and a reader passed by value would advance only
    /// the copy.
    /// </summary>
    private delegate T? ItemReader<T>(ref Utf8JsonReader reader);

    private static List<T>? ReadList<T>(ref Utf8JsonReader reader, ItemReader<T> item)
        where T : class
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
        {
            return null;
        }

        var list = new List<T>();
        // An empty array ends the loop at once and gives an empty list, not null. With [1] the
        // loop stops on the number, which is not EndArray, so the result is null.
        while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
        {
            var value = item(ref reader);
            if (value is null)
            {
                return null;
            }

            list.Add(value);
        }

        return reader.TokenType == JsonTokenType.EndArray ? list : null;
    }

    /// <summary>
    /// Entered with the reader on the item's StartObject; success leaves it on the matching
    /// EndObject, from where ReadList moves on. Fields may come in any order.
    /// </summary>
    private static TocAsset? ReadAsset(ref Utf8JsonReader reader)
    {
        string? name = null, type = null, entry = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("name"u8) && name is null)
            {
                // A null from ReadString is not tested here; a field still null at the closing
                // brace makes the whole item null.
                name = ReadString(ref reader);
            }
            else if (reader.ValueTextEquals("type"u8) && type is null)
            {
                type = ReadString(ref reader);
            }
            else if (reader.ValueTextEquals("entry"u8) && entry is null)
            {
                entry = ReadString(ref reader);
            }
            else
            {
                return null;
            }
        }

        return reader.TokenType == JsonTokenType.EndObject && name is not null && type is not null && entry is not null
            ? new TocAsset(name, type, entry)
            : null;
    }

    /// <summary>
    /// Works as ReadAsset does, with two fields; an unknown property name refuses the scene, and
    /// with it the whole table.
    /// </summary>
    private static TocScene? ReadScene(ref Utf8JsonReader reader)
    {
        string? path = null, entry = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("path"u8) && path is null)
            {
                path = ReadString(ref reader);
            }
            else if (reader.ValueTextEquals("entry"u8) && entry is null)
            {
                entry = ReadString(ref reader);
            }
            else
            {
                return null;
            }
        }

        return reader.TokenType == JsonTokenType.EndObject && path is not null && entry is not null ? new TocScene(path, entry) : null;
    }

    /// <summary>The next value when it is a string; null for any other (a JSON null included).</summary>
    private static string? ReadString(ref Utf8JsonReader reader) =>
        reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
}
