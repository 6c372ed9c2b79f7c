/*
 * Turns the JSON of an animator controller into an AnimatorController, with the parsing, value and
 * error helpers that the template and scene reader keeps in the same class. Control runs from the
 * static entry into ReadController, which walks the states twice: once to create them with motion,
 * speed and behaviours, and once to link their transitions, since a transition is built around its
 * target state. No ids are registered and no fields are queued on this path, so behaviours are
 * filled on the spot. Malformed data ends the read with a TemplateFormatException, and no
 * half-built controller is returned.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Animator controllers: { "format": 1, "parameters": [...], "states": [...], "anyState": [...], "defaultState": name }.
/// A state is { "name", "motion"?: asset reference, "speed"?, "behaviours"?: [{ "type", "fields"? }], "transitions"?: [...] };
/// a transition { "to", "hasExitTime"?, "exitTime"?, "conditions"?: [{ "parameter", "mode", "threshold"? }] }.
/// Behaviour types come from <see cref="TypeRegistry"/> and their fields are read as component fields are.
/// </summary>
internal sealed partial class TreeReader
{
    /// <summary>
    /// Bound of the state list alone: 1024 states pass, 1025 fail.
    /// </summary>
    private const int MaxStates = 1024;
    /// <summary>
    /// Bound of each other list, counted per list: parameters, the behaviours of one state, the
    /// transitions of one source, the conditions of one transition.
    /// </summary>
    private const int MaxListed = 256;

    public static AnimatorController ReadAnimatorController(AssetDecodeContext context)
    {
        var reader = new TreeReader("AnimatorController " + context.Name + (context.Bundle is { } b ? " (bundle " + b.Name + ")" : " (resources)"), context);
        // The elements handed around below are views into this document, so everything must be
        // read out of them before the return disposes it.
        using var doc = reader.Parse(context.RawData);
        return reader.ReadController(doc.RootElement, context.Name);
    }

    private AnimatorController ReadController(JsonElement root, string name)
    {
        var controller = new AnimatorController { Name = name };
        if (root.TryGetProperty("parameters", out var parameters))
        {
            foreach (var p in Listed(parameters, "parameters", MaxListed))
            {
                var pname = AsString(Required(p, "name", JsonValueKind.String, "parameters"), "parameters.name");
                // Required insists on a string, so the numeric form that ReadEnum also takes is
                // refused here.
                var type = (AnimatorControllerParameterType)ReadEnum(Required(p, "type", JsonValueKind.String, "parameters." + pname), typeof(AnimatorControllerParameterType), "parameters." + pname + ".type");
                // The start value is a JSON number whatever the parameter type is; true or false
                // fails here. Without "default" it is 0.
                var start = p.TryGetProperty("default", out var d) ? (float)ReadNumber(d, typeof(float), "parameters." + pname + ".default") : 0f;
                controller.AddParameter(pname, type, start);
            }
        }

        // Kept as a list because both passes below walk the same elements.
        var states = Listed(Required(root, "states", JsonValueKind.Array, "file"), "states", MaxStates);
        foreach (var s in states)
        {
            var sname = AsString(Required(s, "name", JsonValueKind.String, "states"), "states.name");
            // Transitions and "defaultState" find states by name only, so a second state of the
            // same name could not be told apart.
            if (controller.FindState(sname) is not null)
            {
                throw Fail("states." + sname, "a state of that name is already listed");
            }

            var state = controller.AddState(sname);
            var spath = "states." + sname;
            if (s.TryGetProperty("motion", out var motion))
            {
                // Null here means a well-formed reference to a missing resource, which is logged
                // and tolerated. A {"ref": id} fails, as this reader has no ids.
                state.Motion = (AnimationClip?)ReadReference(motion, typeof(AnimationClip), spath + ".motion");
            }

            if (s.TryGetProperty("speed", out var speed))
            {
                state.Speed = (float)ReadNumber(speed, typeof(float), spath + ".speed");
            }

            if (s.TryGetProperty("behaviours", out var behaviours))
            {
                foreach (var bh in Listed(behaviours, spath + ".behaviours", MaxListed))
                {
                    state.Behaviours.Add(ReadBehaviour(bh, spath + ".behaviours"));
                }
            }
        }

        // Second pass: with all states created, a transition may point forward, or back to its own
        // state. "Idle" can lead to "Run" although "Run" is listed after it.
        foreach (var s in states)
        {
            // Neither lookup can miss, because the first pass checked each name and added a state
            // for it.
            var state = controller.FindState(s.GetProperty("name").GetString()!)!;
            if (s.TryGetProperty("transitions", out var transitions))
            {
                ReadTransitions(controller, transitions, state.Transitions, "states." + state.Name + ".transitions");
            }
        }

        if (root.TryGetProperty("anyState", out var any))
        {
            ReadTransitions(controller, any, controller.AnyStateTransitions, "anyState");
        }

        if (root.TryGetProperty("defaultState", out var first))
        {
            var fname = AsString(first, "defaultState");
            controller.DefaultState = controller.FindState(fname) ?? throw Fail("defaultState", "no state \"" + fname + "\"");
        }

        return controller;
    }

    private StateMachineBehaviour ReadBehaviour(JsonElement data, string path)
    {
        var typeName = AsString(Required(data, "type", JsonValueKind.String, path), path + ".type");
        var type = TypeRegistry.Find(typeName);
        if (type is null || !typeof(StateMachineBehaviour).IsAssignableFrom(type))
        {
            throw Fail(path, "\"" + typeName + "\" is not a registered state behaviour type");
        }

        // The type needs a parameterless constructor, which may be non-public. Unlike
        // CreateRecord, there is no fallback without one.
        var behaviour = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        if (data.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, "\"fields\" must be a JSON object");
            }

            // Filled at once, not through _pending: the controller path does not call FillFields,
            // so a queued entry would stay unread.
            FillObject(behaviour, fields, path + ":" + type.Name, 0);
        }

        return behaviour;
    }

    /// <summary>
    /// Serves both the transitions of one state and the "anyState" list. It appends to the list
    /// passed in and needs all states to exist already.
    /// </summary>
    private void ReadTransitions(AnimatorController controller, JsonElement list, List<AnimatorStateTransition> into, string path)
    {
        foreach (var t in Listed(list, path, MaxListed))
        {
            var to = AsString(Required(t, "to", JsonValueKind.String, path), path + ".to");
            var transition = new AnimatorStateTransition(controller.FindState(to) ?? throw Fail(path, "no state \"" + to + "\""));
            if (t.TryGetProperty("hasExitTime", out var hasExit))
            {
                transition.HasExitTime = AsBool(hasExit, path + ".hasExitTime");
            }

            if (t.TryGetProperty("exitTime", out var exitTime))
            {
                transition.ExitTime = (float)ReadNumber(exitTime, typeof(float), path + ".exitTime");
            }

            if (t.TryGetProperty("conditions", out var conditions))
            {
                foreach (var c in Listed(conditions, path + ".conditions", MaxListed))
                {
                    var parameter = AsString(Required(c, "parameter", JsonValueKind.String, path), path + ".parameter");
                    var mode = (AnimatorConditionMode)ReadEnum(Required(c, "mode", JsonValueKind.String, path), typeof(AnimatorConditionMode), path + ".mode");
                    var threshold = c.TryGetProperty("threshold", out var th) ? (float)ReadNumber(th, typeof(float), path + ".threshold") : 0f;
                    transition.Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
                }
            }

            into.Add(transition);
        }
    }

    /// <summary>
    /// Checks kind, length and entries before a caller sees the list. Callers rely on each entry
    /// being an object, since TryGetProperty throws InvalidOperationException on other kinds, which
    /// would escape without the file and place.
    /// </summary>
    private List<JsonElement> Listed(JsonElement v, string path, int max)
    {
        var list = Array(v, path);
        if (list.GetArrayLength() > max)
        {
            throw Fail(path, "lists more than " + max.ToString(CultureInfo.InvariantCulture) + " entries");
        }

        var items = new List<JsonElement>(list.GetArrayLength());
        foreach (var item in list.EnumerateArray())
        {
            items.Add(item.ValueKind == JsonValueKind.Object ? item : throw Fail(path, "entries must be JSON objects"));
        }

        return items;
    }
}
