/*
 * Turns the loaded scenes into indented JSON text by walking the object tree and reading
 * components through reflection. ToJson opens the document and hands each root to WriteObject,
 * which recurses into children and calls WriteMembers for each component. A member's declared type
 * decides its treatment: simple types go through WriteValue, which passes vector-like ones to
 * WriteArray, and a few asset types are reduced to a name. Nothing is kept between calls; one
 * writer is passed down, and each helper closes what it opens.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// The live tree as JSON: scenes (the kept-objects scene last) with their objects (name, activeSelf,
/// activeInHierarchy, tag, layer, components with type and public simple-typed fields and properties,
/// children). Main thread only.
/// </summary>
public static class SceneDump
{
    public static string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this block must end, and flush it, before the stream
        // is read below; otherwise the text would be cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Time.FrameCount);
            w.WriteString("activeScene", SceneManager.ActiveScene.Name);
            w.WriteStartArray("scenes");
            foreach (var scene in SceneManager.LoadedScenesForSearch())
            {
                w.WriteStartObject();
                w.WriteString("name", scene.Name);
                w.WriteStartArray("roots");
                foreach (var root in scene.Roots)
                {
                    WriteObject(w, root);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Needs the writer to stand inside an open array, as each call adds one unnamed JSON object.
    /// Recursion goes as deep as the hierarchy, and inactive objects are written like active ones.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteBoolean("activeSelf", o.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        w.WriteString("tag", o.Tag);
        w.WriteNumber("layer", o.Layer);
        w.WriteStartArray("components");
        for (var i = 0; i < o.ComponentCount; i++)
        {
            var c = o.ComponentAt(i);
            w.WriteStartObject();
            w.WriteString("type", c.GetType().FullName);
            w.WriteBoolean("enabled", c.Enabled);
            w.WriteStartObject("fields");
            WriteMembers(w, c);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("children");
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            WriteObject(w, o.Transform.GetChild(i).SceneObject);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteMembers(Utf8JsonWriter w, Component c)
    {
        // Goes from the runtime type up to, but not including, Component. DeclaredOnly makes each
        // level give just its own members, so for B : A : Component those of B come first, then
        // those of A.
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (IsSimple(f.FieldType))
                {
                    WriteValue(w, f.Name, f.GetValue(c));
                }
                else if (IsNamedAsset(f.FieldType))
                {
                    WriteAssetName(w, f.Name, f.GetValue(c));
                }
            }

            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                var named = IsNamedAsset(p.PropertyType);
                // The type is tested before the getter is called, so properties of other types are
                // never read and their getters cannot have side effects here. Indexers are passed
                // over because they need arguments.
                if (p.GetIndexParameters().Length > 0 || !p.CanRead || !(named || IsSimple(p.PropertyType)))
                {
                    continue;
                }

                // Read in full before the name is written: a getter that throws surfaces as
                // TargetInvocationException, and the property is then left out with the JSON still
                // well formed.
                object? value;
                try
                {
                    value = p.GetValue(c);
                }
                catch (TargetInvocationException)
                {
                    continue;
                }

                if (named)
                {
                    WriteAssetName(w, p.Name, value);
                }
                else
                {
                    WriteValue(w, p.Name, value);
                }
            }
        }
    }

    // Assets a component shows or plays are written by name; materials are left out, as reading a
    // renderer's own material makes a copy.
    private static bool IsNamedAsset(Type t) =>
        t == typeof(AudioClip) || t == typeof(Sprite) || t == typeof(Mesh) || typeof(Texture).IsAssignableFrom(t);

    /// <summary>
    /// A null reference and a destroyed asset both come out as null, so the key is present either
    /// way.
    /// </summary>
    private static void WriteAssetName(Utf8JsonWriter w, string name, object? value)
    {
        if (value is EngineObject { IsDestroyed: false } asset)
        {
            w.WriteString(name, asset.Name);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    /// <summary>
    /// Looks at the declared type, so an int? or an object field holding an int is left out. A type
    /// added here without a case in WriteValue is written as its text.
    /// </summary>
    private static bool IsSimple(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3)
        || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect);

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNull(name);
                break;
            case bool b:
                w.WriteBoolean(name, b);
                break;
            case string s:
                w.WriteString(name, s);
                break;
            // JSON has no NaN or infinity and the writer throws on them, so non-finite values fall
            // through to the default case and become text.
            case float f when float.IsFinite(f):
                w.WriteNumber(name, f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumber(name, d);
                break;
            // Decimal holds the full range of all these types exactly, ulong included. A boxed
            // enum does not match its underlying integer type, so it goes on to the default case
            // and is written by name.
            case int or long or short or byte or uint or ulong or ushort or sbyte or decimal:
                w.WriteNumber(name, Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Vector2 v:
                WriteArray(w, name, v.X, v.Y);
                break;
            case Vector3 v:
                WriteArray(w, name, v.X, v.Y, v.Z);
                break;
            case Quaternion q:
                WriteArray(w, name, q.X, q.Y, q.Z, q.W);
                break;
            case Color col:
                WriteArray(w, name, col.R, col.G, col.B, col.A);
                break;
            case Rect r:
                WriteArray(w, name, r.X, r.Y, r.Width, r.Height);
                break;
            default:
                w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void WriteArray(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            // Checked per element so that positions keep their meaning: (1, NaN, 0) becomes [1,
            // "NaN", 0].
            if (float.IsFinite(v))
            {
                w.WriteNumberValue(v);
            }
            else
            {
                w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        w.WriteEndArray();
    }
}
