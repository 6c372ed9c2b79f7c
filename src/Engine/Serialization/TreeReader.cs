/*
 * Builds detached scene object trees from JSON documents whose bytes come in an
 * AssetDecodeContext. A static entry makes one reader per document, Parse checks the format
 * version, ReadNode walks the nodes depth first, and FillFields then writes the component fields
 * through ReadValue, which picks the reading by the field's declared type. The reader's shared
 * state is the id table, filled by Identify and used by Local and ReadBindings, and the queue of
 * unread component fields. Both belong to a single document, and the queue has to be worked off
 * before that document is disposed. Checks of the data report through Fail, which puts the file
 * and place in the message.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Reads the stored form of templates and scenes into detached scene object trees (in no scene, no hooks run).
/// All objects and components are made first, then fields are filled, so references may point forward.
/// Any fault of the data is a <see cref="TemplateFormatException"/> naming the file and the place.
/// </summary>
internal sealed partial class TreeReader
{
    /// <summary>The one format version this build reads.</summary>
    internal const int FormatVersion = 1;

    /// <summary>
    /// Limit for two separate counts, node depth and value nesting, which keeps the recursion
    /// bounded. Counting starts at 0 for a root node, so depth 64 still passes and 65 fails.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// Document kind, name and origin; it starts each failure message.
    /// </summary>
    private readonly string _what;
    /// <summary>
    /// Resolves {"asset": ...} references, so names are looked up from where this document came.
    /// </summary>
    private readonly AssetDecodeContext _assets;
    /// <summary>
    /// Nodes and components share this one table, and so do all roots of a scene; an id must be
    /// unique across the whole document.
    /// </summary>
    private readonly Dictionary<int, EngineObject> _ids = [];
    /// <summary>
    /// Component fields waiting for FillFields. The elements are views into the JsonDocument and
    /// become unusable once it is disposed.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path)> _pending = [];

    /// <summary>
    /// Private because ids and queued fields are not cleared between reads; each static entry makes
    /// a fresh reader.
    /// </summary>
    private TreeReader(string what, AssetDecodeContext assets)
    {
        _what = what;
        _assets = assets;
    }

    /// <summary>Reads a template document: { "format": 1, "root": node }.</summary>
    public static SceneObject ReadTemplate(AssetDecodeContext context)
    {
        var reader = new TreeReader("Template " + context.Name + (context.Bundle is { } b ? " (bundle " + b.Name + ")" : " (resources)"), context);
        // Disposed on return, which is why FillFields has to run inside this method.
        using var doc = reader.Parse(context.RawData);
        var root = reader.Required(doc.RootElement, "root", JsonValueKind.Object, "file");
        var tree = reader.ReadNode(root, string.Empty, 0);
        reader.FillFields();
        // ReadNode names a nameless root "New Object"; here it takes the asset's name instead.
        // Failure messages raised earlier still show "New Object" in their path.
        if (!root.TryGetProperty("name", out _))
        {
            tree.Name = context.Name;
        }

        return tree;
    }

    /// <summary>Reads a scene document: { "format": 1, "roots": [node, ...] }.</summary>
    public static List<SceneObject> ReadScene(string sceneName, AssetDecodeContext context)
    {
        var reader = new TreeReader("Scene " + sceneName + (context.Bundle is { } b ? " (bundle " + b.Name + ")" : " (resources)"), context);
        using var doc = reader.Parse(context.RawData);
        var roots = new List<SceneObject>();
        // Each root starts again with an empty path and depth 0, but the id table carries on from
        // root to root.
        foreach (var node in reader.Required(doc.RootElement, "roots", JsonValueKind.Array, "file").EnumerateArray())
        {
            roots.Add(reader.ReadNode(node, string.Empty, 0));
        }

        // Runs after the last root rather than per root, so a field under the first root may refer
        // to an object under the third.
        reader.FillFields();
        return roots;
    }

    /// <summary>
    /// Returns a document that the caller must dispose. Its root is certain to be an object, which
    /// the callers' Required calls depend on.
    /// </summary>
    private JsonDocument Parse(byte[] data)
    {
        JsonDocument doc;
        try
        {
            // The reader's own depth limits should strike first, so the parser gets more room than
            // its default of 64. A template node at depth d sits 2 + 2d JSON levels deep, as each
            // child adds an array and an object: depth 64 needs 130 levels, and nested field
            // values come on top.
            doc = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw Fail("file", "not valid JSON: " + e.Message);
        }

        // The order of the tests matters: TryGetProperty throws on a non-object and TryGetInt32 on
        // a non-number, so the kind is checked before each.
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("format", out var format)
            || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version)
            || version != FormatVersion)
        {
            // No caller receives the document on this path, so it is released here.
            doc.Dispose();
            throw Fail("file", "\"format\" must be " + FormatVersion.ToString(CultureInfo.InvariantCulture));
        }

        return doc;
    }

    /// <summary>
    /// Reads one node and, by recursion, its children. Component fields are only queued, so the
    /// returned tree is not complete until FillFields has run.
    /// </summary>
    private SceneObject ReadNode(JsonElement node, string parentPath, int depth)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw Fail(parentPath, "an object node must be a JSON object");
        }

        if (depth > MaxDepth)
        {
            throw Fail(parentPath, "the tree is deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels");
        }

        var name = node.TryGetProperty("name", out var n) ? AsString(n, parentPath + "/name") : "New Object";
        // Paths name the place in messages: child "Panel" of root "Menu" is "Menu/Panel", its
        // component of type Button is "Menu/Panel:Button", and a field of that adds ".field".
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var so = new SceneObject(name, detached: true);
        Identify(node, so, path);
        if (node.TryGetProperty("active", out var active))
        {
            so.SetActiveSelfSilently(AsBool(active, path + ".active"));
        }

        if (node.TryGetProperty("tag", out var tag))
        {
            var t = AsString(tag, path + ".tag");
            // Checked here so that an undefined tag is reported with the node's path.
            if (!TagsAndLayers.IsTagDefined(t))
            {
                throw Fail(path, "tag \"" + t + "\" is not defined");
            }

            so.Tag = t;
        }

        if (node.TryGetProperty("layer", out var layer))
        {
            so.Layer = ReadLayer(layer, path);
        }

        // The presence of "rect" alone decides that the object gets a RectTransform. It is added
        // before "transform" is read, so that position, rotation and scale go to the transform the
        // object ends up with.
        if (node.TryGetProperty("rect", out var rect))
        {
            so.AddComponent(typeof(RectTransform));
        }

        if (node.TryGetProperty("transform", out var transform))
        {
            ReadTransform(so.Transform, transform, path + ".transform");
        }

        // Applied after "transform", so the rect values are the last ones written.
        if (so.Transform is RectTransform rt)
        {
            ReadRect(rt, rect, path + ".rect");
        }

        if (node.TryGetProperty("components", out var components))
        {
            foreach (var c in Array(components, path + ".components").EnumerateArray())
            {
                ReadComponent(so, c, path);
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in Array(children, path + ".children").EnumerateArray())
            {
                // The child's whole subtree is built before it is attached, and children are
                // attached in stored order.
                so.Transform.AddChildDetached(ReadNode(child, path, depth + 1).Transform);
            }
        }

        return so;
    }

    /// <summary>
    /// Creates the component and registers its id at once, but leaves its fields for FillFields,
    /// because they may name ids that have not been read yet.
    /// </summary>
    private void ReadComponent(SceneObject so, JsonElement data, string path)
    {
        if (data.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "a component must be a JSON object");
        }

        var typeName = AsString(Required(data, "type", JsonValueKind.String, path), path + ".type");
        var type = TypeRegistry.Find(typeName);
        // The registry also serves types that are not components, such as state behaviours, so
        // finding the name is not enough.
        if (type is null || !typeof(Component).IsAssignableFrom(type))
        {
            throw Fail(path, "component type \"" + typeName + "\" is not a registered component type");
        }

        var c = so.CreateComponent(type);
        var cpath = path + ":" + type.Name;
        Identify(data, c, cpath);
        if (data.TryGetProperty("enabled", out var enabled))
        {
            c.SetEnabledSilently(AsBool(enabled, cpath + ".enabled"));
        }

        if (data.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw Fail(cpath, "\"fields\" must be a JSON object");
            }

            _pending.Add((c, fields, cpath));
        }
    }

    /// <summary>
    /// Goes through the queue in reading order: the components of a node, then those of its
    /// children. By now the id table is complete.
    /// </summary>
    private void FillFields()
    {
        foreach (var (c, fields, path) in _pending)
        {
            FillObject(c, fields, path, 0);
        }
    }

    /// <summary>
    /// Writes the listed fields into target by reflection; fields the data leaves out keep the
    /// value they had. An unknown key fails instead of being skipped, so a misspelt or renamed
    /// field shows up. If a key occurs twice, the later value wins. For a struct record, target is
    /// the box made by CreateRecord, so the writes stay in the object the caller stores.
    /// </summary>
    private void FillObject(object target, JsonElement fields, string path, int depth)
    {
        var known = DataFields.Of(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            if (!known.TryGetValue(p.Name, out var field))
            {
                throw Fail(path, "\"" + p.Name + "\" is not a data field of " + target.GetType().FullName);
            }

            // The depth grows by one here, so callers pass their own depth unchanged.
            field.SetValue(target, ReadValue(p.Value, field.FieldType, path + "." + p.Name, depth + 1));
        }
    }

    /// <summary>
    /// Chooses the reading by declared type, not by the shape of the JSON. The order of the
    /// branches is part of the behaviour: custom readers come first, then null, and the general
    /// record branch comes last.
    /// </summary>
    private object? ReadValue(JsonElement v, Type t, string path, int depth)
    {
        if (depth > MaxDepth)
        {
            throw Fail(path, "values nest deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels");
        }

        // Asked before the null test and with the declared type, so a custom reader also receives
        // JSON null and sees Nullable<T> as it is declared.
        if (TypeRegistry.FindValueReader(t) is { } custom)
        {
            try
            {
                // The listed exceptions count as bad data and gain the file and place; others pass
                // through unchanged.
                return custom(v);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                throw Fail(path, "unreadable " + t.Name + ": " + e.Message);
            }
        }

        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and Nullable<T>: a string, list or int? field becomes
            // null, while an int field fails.
            return !t.IsValueType || Nullable.GetUnderlyingType(t) is not null ? null : throw Fail(path, "null is not a " + t.Name);
        }

        // From here int? is read as int; reflection accepts the boxed int for a nullable field.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string))
        {
            return AsString(v, path);
        }

        if (t == typeof(bool))
        {
            return AsBool(v, path);
        }

        if (t.IsEnum)
        {
            return ReadEnum(v, t, path);
        }

        // Char and the native integers are primitive too, but ReadNumber has no case for them and
        // rejects them.
        if (t.IsPrimitive || t == typeof(decimal))
        {
            return ReadNumber(v, t, path);
        }

        if (t == typeof(Vector2))
        {
            var f = Floats(v, path, 2, 2);
            return new Vector2(f[0], f[1]);
        }

        if (t == typeof(Vector3))
        {
            var f = Floats(v, path, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        if (t == typeof(Vector4))
        {
            var f = Floats(v, path, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (t == typeof(Quaternion))
        {
            var f = Floats(v, path, 4, 4);
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }

        if (t == typeof(Color))
        {
            var f = Floats(v, path, 3, 4);
            // Alpha may be left out and is then opaque: [1, 0, 0] gives 1, 0, 0, 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }

        if (t == typeof(Color32))
        {
            var f = Floats(v, path, 3, 4);
            // Channels are whole numbers 0..255 here, unlike Color, and a missing alpha becomes
            // 255.
            return new Color32(ToByte(f[0], path), ToByte(f[1], path), ToByte(f[2], path), f.Length == 4 ? ToByte(f[3], path) : (byte)255);
        }

        if (t == typeof(Rect))
        {
            var f = Floats(v, path, 4, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }

        // Must come before the record branch: SceneEvent is marked Serializable as well and would
        // be taken there as a JSON object instead of a list of bindings.
        if (t == typeof(SceneEvent))
        {
            var e = new SceneEvent();
            e.SetBindings(ReadBindings(v, path));
            return e;
        }

        // Engine objects are stored as references, not inline, so this also stands before the
        // record branch.
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            return ReadReference(v, t, path);
        }

        // Jagged arrays work through the recursion, since int[][] is a one-dimensional array of
        // int[]. Rectangular arrays such as int[,] fall through to the failure at the end.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var items = Array(v, path);
            var arr = System.Array.CreateInstance(t.GetElementType()!, items.GetArrayLength());
            var i = 0;
            foreach (var item in items.EnumerateArray())
            {
                arr.SetValue(ReadValue(item, t.GetElementType()!, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", depth + 1), i);
                i++;
            }

            return arr;
        }

        // Matches List<T> itself only; a subclass or an interface such as IReadOnlyList<T> ends in
        // the failure below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = Array(v, path);
            var list = (IList)Activator.CreateInstance(t, items.GetArrayLength())!;
            var element = t.GetGenericArguments()[0];
            var i = 0;
            foreach (var item in items.EnumerateArray())
            {
                list.Add(ReadValue(item, element, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", depth + 1));
                i++;
            }

            return list;
        }

        // The attribute must be on the type itself. Collections and delegates are kept out even
        // when marked, because filling their internals field by field would not give a working
        // object.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t))
        {
            if (v.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, "a " + t.Name + " record must be a JSON object");
            }

            var record = CreateRecord(t);
            // The depth is passed on as it is because FillObject adds the level: a record read at
            // depth 1 has its fields read at depth 2.
            FillObject(record, v, path, depth);
            return record;
        }

        throw Fail(path, "fields of type " + t.FullName + " cannot be stored in templates");
    }

    /// <summary>
    /// Value types can be created without a declared constructor. A class without a parameterless
    /// one is allocated with no constructor or field initializer run, so fields the data leaves out
    /// stay zero or null.
    /// </summary>
    private static object CreateRecord(Type t)
    {
        if (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            return Activator.CreateInstance(t, nonPublic: true)!;
        }

        return RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>{"ref": id} inside the tree, {"asset": "name" or "bundle|name", "type"?} or {"resource": "path", "type"?}.</summary>
    private EngineObject? ReadReference(JsonElement v, Type t, string path)
    {
        // JSON null reaches this point only from callers that skip ReadValue, such as a state's
        // motion, and is refused.
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "a reference must be {\"ref\": id}, {\"asset\": name} or {\"resource\": path}");
        }

        // "ref" is tested first and wins over the other keys; "type" is then not looked at.
        if (v.TryGetProperty("ref", out var id))
        {
            return Local(Id(id, path), t, path);
        }

        var type = t;
        // "type" narrows what is loaded when the field is declared more broadly: an EngineObject
        // field can ask for a Texture2D. The named type must still be assignable to the field.
        if (v.TryGetProperty("type", out var typeName))
        {
            var named = AssetType(AsString(typeName, path + ".type"), path);
            if (!t.IsAssignableFrom(named))
            {
                throw Fail(path, "asset type " + named.Name + " does not fit a field of type " + t.Name);
            }

            type = named;
        }

        // Components have no asset form, so only the "ref" form above can fill such a field.
        if (typeof(Component).IsAssignableFrom(type))
        {
            throw Fail(path, "a component field takes {\"ref\": id} of the same tree");
        }

        if (v.TryGetProperty("asset", out var asset))
        {
            return _assets.ResolveReference(AsString(asset, path + ".asset"), type);
        }

        if (v.TryGetProperty("resource", out var resource))
        {
            var p = AsString(resource, path + ".resource");
            var found = Resources.Load(p, type);
            // A missing resource is only logged and leaves the reference null, so the rest of the
            // document still loads; a malformed reference fails the whole read.
            if (found is null)
            {
                EngineLog.Error(_what + ": " + path + " references missing " + type.Name + " resource \"" + p + "\"");
            }

            return found;
        }

        throw Fail(path, "a reference must be {\"ref\": id}, {\"asset\": name} or {\"resource\": path}");
    }

    /// <summary>
    /// A fixed list, so data cannot name arbitrary types. Templates map to SceneObject because that
    /// is what decoding one yields.
    /// </summary>
    private Type AssetType(string name, string path) => name switch
    {
        AssetTypeNames.Template or nameof(SceneObject) => typeof(SceneObject),
        AssetTypeNames.Texture2D => typeof(Texture2D),
        AssetTypeNames.Sprite => typeof(Sprite),
        AssetTypeNames.SpriteAtlas => typeof(SpriteAtlas),
        AssetTypeNames.TextAsset => typeof(TextAsset),
        AssetTypeNames.AudioClip => typeof(AudioClip),
        AssetTypeNames.Font => typeof(Font),
        AssetTypeNames.Mesh => typeof(Mesh),
        AssetTypeNames.Shader => typeof(Shader),
        AssetTypeNames.Material => typeof(Material),
        AssetTypeNames.AnimationClip => typeof(AnimationClip),
        AssetTypeNames.AnimatorController => typeof(AnimatorController),
        AssetTypeNames.DataAsset => typeof(DataAsset),
        _ => throw Fail(path, "\"" + name + "\" is not an asset type"),
    };

    /// <summary>
    /// Finds the object of an id and adapts it to the field type. With id 3 on a node, a
    /// SceneObject field gets the node and a component field gets a component of that type on it;
    /// with id 3 on a component, a SceneObject field gets its owner and another component type is
    /// looked for beside it.
    /// </summary>
    private EngineObject Local(int id, Type t, string path)
    {
        if (!_ids.TryGetValue(id, out var target))
        {
            throw Fail(path, "references id " + id.ToString(CultureInfo.InvariantCulture) + ", which is not inside the tree");
        }

        if (t.IsInstanceOfType(target))
        {
            return target;
        }

        // The cast holds because Identify is called for nodes and components only.
        var so = target as SceneObject ?? ((Component)target).SceneObject;
        if (t == typeof(SceneObject))
        {
            return so;
        }

        if (typeof(Component).IsAssignableFrom(t) && so.GetComponent(t) is { } c)
        {
            return c;
        }

        throw Fail(path, "id " + id.ToString(CultureInfo.InvariantCulture) + " is not a " + t.Name);
    }

    /// <summary>[{"target": component id, "method": name, "argument"?: string, int, float or bool}, ...].</summary>
    private List<EventBinding> ReadBindings(JsonElement v, string path)
    {
        // Needs the complete id table, which holds because event fields are read during
        // FillFields.
        var result = new List<EventBinding>();
        var i = 0;
        foreach (var b in Array(v, path).EnumerateArray())
        {
            var bpath = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            i++;
            if (b.ValueKind != JsonValueKind.Object)
            {
                throw Fail(bpath, "an event binding must be a JSON object");
            }

            var id = Id(Required(b, "target", JsonValueKind.Number, bpath), bpath + ".target");
            if (!_ids.TryGetValue(id, out var found))
            {
                throw Fail(bpath, "event target id " + id.ToString(CultureInfo.InvariantCulture) + " is not inside the tree");
            }

            // Stricter than Local: a node id is not turned into one of its components, because the
            // method is looked up on the exact target.
            if (found is not Component target)
            {
                throw Fail(bpath, "event target id " + id.ToString(CultureInfo.InvariantCulture) + " must be a component");
            }

            var method = AsString(Required(b, "method", JsonValueKind.String, bpath), bpath + ".method");
            var hasArgument = b.TryGetProperty("argument", out var argument);
            // C# null stands for no "argument" key and asks for a method without parameters. A
            // stored JSON null is an argument of kind Null, which fits no method.
            var (info, value) = FindEventMethod(target.GetType(), method, hasArgument ? argument : null)
                ?? throw Fail(bpath, "\"" + method + "\" is not a public instance method of " + target.GetType().FullName
                    + (hasArgument ? " taking one " + KindName(argument) + " argument" : " without parameters"));
            result.Add(new EventBinding(target, info, value));
        }

        return result;
    }

    /// <summary>
    /// Takes the first public instance method, inherited ones included, with the exact name and a
    /// fitting signature. Property setters can be bound by their accessor name, such as "set_Text".
    /// Methods declared by object itself, such as GetType, are passed over.
    /// </summary>
    private static (MethodInfo, object?)? FindEventMethod(Type type, string name, JsonElement? argument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!string.Equals(m.Name, name, StringComparison.Ordinal) || m.IsGenericMethodDefinition || m.DeclaringType == typeof(object))
            {
                continue;
            }

            var ps = m.GetParameters();
            if (argument is null)
            {
                if (ps.Length == 0)
                {
                    return (m, null);
                }

                continue;
            }

            if (ps.Length != 1)
            {
                continue;
            }

            var a = argument.Value;
            var p = ps[0].ParameterType;
            // The parameter type must match exactly and null means no match. For 2.5 the int case
            // fails, so only a float overload fits; 3 fits both int and float, and the first one
            // found is taken.
            object? value = a.ValueKind switch
            {
                JsonValueKind.String when p == typeof(string) => a.GetString(),
                JsonValueKind.True or JsonValueKind.False when p == typeof(bool) => a.GetBoolean(),
                JsonValueKind.Number when p == typeof(int) && a.TryGetInt32(out var iv) => iv,
                JsonValueKind.Number when p == typeof(float) => a.GetSingle(),
                _ => null,
            };
            if (value is not null)
            {
                return (m, value);
            }
        }

        return null;
    }

    /// <summary>
    /// Used for the failure message only; the last case covers null, arrays and objects, which
    /// cannot be arguments.
    /// </summary>
    private static string KindName(JsonElement a) => a.ValueKind switch
    {
        JsonValueKind.String => "string",
        JsonValueKind.Number => "int or float",
        JsonValueKind.True or JsonValueKind.False => "bool",
        _ => "simple (string, int, float or bool)",
    };

    /// <summary>
    /// Each key is optional, and one left out keeps the transform's present value.
    /// </summary>
    private void ReadTransform(Transform t, JsonElement data, string path)
    {
        if (data.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "must be a JSON object");
        }

        if (data.TryGetProperty("position", out var p))
        {
            var f = Floats(p, path + ".position", 3, 3);
            t.LocalPosition = new Vector3(f[0], f[1], f[2]);
        }

        // "rotation" takes precedence; when it is present, "euler" is neither applied nor checked.
        if (data.TryGetProperty("rotation", out var r))
        {
            var f = Floats(r, path + ".rotation", 4, 4);
            t.LocalRotation = new Quaternion(f[0], f[1], f[2], f[3]);
        }
        else if (data.TryGetProperty("euler", out var e))
        {
            var f = Floats(e, path + ".euler", 3, 3);
            t.LocalEulerAngles = new Vector3(f[0], f[1], f[2]);
        }

        if (data.TryGetProperty("scale", out var s))
        {
            var f = Floats(s, path + ".scale", 3, 3);
            t.LocalScale = new Vector3(f[0], f[1], f[2]);
        }
    }

    /// <summary>
    /// Each value falls back to the one the transform has now, so an empty "rect": {} still makes a
    /// RectTransform and leaves its values as they were.
    /// </summary>
    private void ReadRect(RectTransform rt, JsonElement data, string path)
    {
        if (data.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "must be a JSON object");
        }

        rt.AnchorMin = Vec2(data, "anchorMin", rt.AnchorMin, path);
        rt.AnchorMax = Vec2(data, "anchorMax", rt.AnchorMax, path);
        rt.Pivot = Vec2(data, "pivot", rt.Pivot, path);
        rt.SizeDelta = Vec2(data, "sizeDelta", rt.SizeDelta, path);
        rt.AnchoredPosition = Vec2(data, "anchoredPosition", rt.AnchoredPosition, path);
    }

    private Vector2 Vec2(JsonElement data, string key, Vector2 fallback, string path)
    {
        if (!data.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        var f = Floats(v, path + "." + key, 2, 2);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// A name must be defined, which a result of 0 or more shows. A number only has to lie in
    /// 0..31: 31 passes, 32 and 1.5 fail.
    /// </summary>
    private int ReadLayer(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var name = v.GetString()!;
            var layer = TagsAndLayers.NameToLayer(name);
            return layer >= 0 ? layer : throw Fail(path, "layer \"" + name + "\" is not defined");
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and <= 31)
        {
            return n;
        }

        throw Fail(path, "layer must be a layer name or a number 0..31");
    }

    /// <summary>
    /// The id is optional. A component without one can still be reached by its type through the id
    /// of its node, as Local does.
    /// </summary>
    private void Identify(JsonElement data, EngineObject obj, string path)
    {
        if (!data.TryGetProperty("id", out var idElement))
        {
            return;
        }

        var id = Id(idElement, path + ".id");
        if (!_ids.TryAdd(id, obj))
        {
            throw Fail(path, "id " + id.ToString(CultureInfo.InvariantCulture) + " is used twice");
        }
    }

    /// <summary>
    /// Any 32-bit integer will do, 0 and negative ones included; a fraction, a string or a larger
    /// number fails.
    /// </summary>
    private int Id(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var id) ? id : throw Fail(path, "an id must be an integer");

    /// <summary>
    /// Names are case-sensitive. A combination such as "A, B" is not a defined member, so it passes
    /// only for Flags enums. The digit test refuses text like "3", which TryParse would accept as a
    /// number, and reading the first character is possible because TryParse has already turned down
    /// an empty string.
    /// </summary>
    private object ReadEnum(JsonElement v, Type t, string path)
    {
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var named)
            && (Enum.IsDefined(t, named) || t.IsDefined(typeof(FlagsAttribute), false)) && !char.IsDigit(v.GetString()![0]))
        {
            return named;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var number))
        {
            // A JSON number is converted as it stands, without asking whether a member has that
            // value.
            return Enum.ToObject(t, number);
        }

        throw Fail(path, "\"" + v + "\" is not a value of " + t.Name);
    }

    private object ReadNumber(JsonElement v, Type t, string path)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Fail(path, "must be a number");
        }

        // Each case boxes exactly the requested type, which reflection and the callers' (float)
        // casts need, as unboxing does not convert. A failed guard falls to the null case: 3.5 for
        // an int or 300 for a byte ends in "does not fit".
        object? result = Type.GetTypeCode(t) switch
        {
            TypeCode.Int32 when v.TryGetInt32(out var x) => x,
            TypeCode.Int64 when v.TryGetInt64(out var x) => x,
            TypeCode.Int16 when v.TryGetInt16(out var x) => x,
            TypeCode.Byte when v.TryGetByte(out var x) => x,
            TypeCode.SByte when v.TryGetSByte(out var x) => x,
            TypeCode.UInt32 when v.TryGetUInt32(out var x) => x,
            TypeCode.UInt64 when v.TryGetUInt64(out var x) => x,
            TypeCode.UInt16 when v.TryGetUInt16(out var x) => x,
            TypeCode.Single => v.GetSingle(),
            TypeCode.Double => v.GetDouble(),
            TypeCode.Decimal when v.TryGetDecimal(out var x) => x,
            _ => null,
        };
        return result ?? throw Fail(path, v.GetRawText() + " does not fit a " + t.Name);
    }

    /// <summary>
    /// The result is as long as the stored array, anywhere from min to max, so a caller with an
    /// optional last entry tests Length. The kind is checked first because GetArrayLength throws on
    /// anything but an array.
    /// </summary>
    private float[] Floats(JsonElement v, string path, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
        {
            throw Fail(path, "must be an array of " + (min == max ? min.ToString(CultureInfo.InvariantCulture) : min.ToString(CultureInfo.InvariantCulture) + " or " + max.ToString(CultureInfo.InvariantCulture)) + " numbers");
        }

        var result = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            result[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Fail(path, "must hold numbers only");
        }

        return result;
    }

    /// <summary>
    /// Refuses rather than rounds or clamps: 128 passes, while 0.5, 256 and -1 fail.
    /// </summary>
    private byte ToByte(float f, string path) =>
        f is >= 0 and <= 255 && f == MathF.Floor(f) ? (byte)f : throw Fail(path, "channels must be whole numbers 0..255");

    /// <summary>
    /// Inside this class the plain name Array means this method, which is why array creation above
    /// spells out System.Array.
    /// </summary>
    private JsonElement Array(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.Array ? v : throw Fail(path, "must be a JSON array");

    private string AsString(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(path, "must be a string");

    private bool AsBool(JsonElement v, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, "must be true or false"),
    };

    /// <summary>
    /// A key of the wrong kind fails just like a missing one. The element passed in must already be
    /// known to be an object, or TryGetProperty throws an exception of its own. True and false are
    /// separate kinds, so a boolean cannot be requested this way.
    /// </summary>
    private JsonElement Required(JsonElement data, string key, JsonValueKind kind, string path) =>
        data.TryGetProperty(key, out var v) && v.ValueKind == kind ? v : throw Fail(path, "\"" + key + "\" is missing or not a " + kind.ToString().ToLowerInvariant());

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions. An
    /// empty path is shown as "root", and a message reads like: Template Menu (resources):
    /// Menu/Panel: tag "x" is not defined.
    /// </summary>
    private TemplateFormatException Fail(string path, string problem) => new(_what + ": " + (path.Length == 0 ? "root" : path) + ": " + problem);
}
