using System.Numerics;

namespace Engine;

/// <summary>
/// The properties animation clips can drive, by component type name (the short class name) and property
/// path. No reflection: each property is a registered setter. Built in:
/// <list type="bullet">
/// <item>"Transform" (also any component type that derives from it): "m_LocalPosition.x|y|z", "localPosition.x|y|z",
/// "m_LocalScale.x|y|z", "localScale.x|y|z", "localEulerAngles.x|y|z", "localEulerAnglesRaw.x|y|z".</item>
/// <item>"RectTransform": "m_AnchoredPosition.x|y", "m_SizeDelta.x|y", "m_AnchorMin.x|y", "m_AnchorMax.x|y", "m_Pivot.x|y",
/// plus the "Transform" properties.</item>
/// <item>"SceneObject" (also "GameObject"): "m_IsActive" (active when the value is above 0.5).</item>
/// <item>"SpriteRenderer": "m_Color.r|g|b|a", "color.r|g|b|a".</item>
/// <item>"CanvasGroup": "m_Alpha" (fades every UI graphic below).</item>
/// <item>"Camera": "orthographic size", "field of view".</item>
/// <item>Any component: "m_Enabled" (enabled when the value is above 0.5).</item>
/// </list>
/// Others register theirs with <see cref="Register{T}"/>. Main thread only.
/// </summary>
public static class AnimationBindings
{
    private static readonly Dictionary<(string Type, string Property), (Type ComponentType, Action<Component, float> Set)> s_setters = [];

    static AnimationBindings()
    {
        foreach (string prefix in new[] { "m_LocalPosition", "localPosition" })
        {
            RegisterVector(prefix, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
        }

        foreach (string prefix in new[] { "m_LocalScale", "localScale" })
        {
            RegisterVector(prefix, static t => t.LocalScale, static (t, v) => t.LocalScale = v);
        }

        foreach (string prefix in new[] { "localEulerAngles", "localEulerAnglesRaw" })
        {
            RegisterVector(prefix, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v);
        }

        RegisterRect("m_AnchoredPosition", static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v);
        RegisterRect("m_SizeDelta", static r => r.SizeDelta, static (r, v) => r.SizeDelta = v);
        RegisterRect("m_AnchorMin", static r => r.AnchorMin, static (r, v) => r.AnchorMin = v);
        RegisterRect("m_AnchorMax", static r => r.AnchorMax, static (r, v) => r.AnchorMax = v);
        RegisterRect("m_Pivot", static r => r.Pivot, static (r, v) => r.Pivot = v);
        Register<SpriteRenderer>("m_Color.r", static (s, v) => s.Color = s.Color with { R = v });
        Register<SpriteRenderer>("m_Color.g", static (s, v) => s.Color = s.Color with { G = v });
        Register<SpriteRenderer>("m_Color.b", static (s, v) => s.Color = s.Color with { B = v });
        Register<SpriteRenderer>("m_Color.a", static (s, v) => s.Color = s.Color with { A = v });
        Register<SpriteRenderer>("color.r", static (s, v) => s.Color = s.Color with { R = v });
        Register<SpriteRenderer>("color.g", static (s, v) => s.Color = s.Color with { G = v });
        Register<SpriteRenderer>("color.b", static (s, v) => s.Color = s.Color with { B = v });
        Register<SpriteRenderer>("color.a", static (s, v) => s.Color = s.Color with { A = v });
        Register<UI.CanvasGroup>("m_Alpha", static (g, v) => g.Alpha = v);
        Register<Camera>("orthographic size", static (c, v) => c.OrthographicSize = v);
        Register<Camera>("field of view", static (c, v) => c.FieldOfView = v);
    }

    /// <summary>Registers (or replaces) the setter of <paramref name="property"/> on components of type <typeparamref name="T"/>, under T's short name.</summary>
    public static void Register<T>(string property, Action<T, float> setter)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(setter);
        s_setters[(typeof(T).Name, property)] = (typeof(T), (c, v) => setter((T)c, v));
    }

    /// <summary>Whether a setter exists for the pair.</summary>
    public static bool IsBound(string componentType, string property) =>
        s_setters.ContainsKey((componentType, property)) || property == "m_Enabled" || (IsObject(componentType) && property == "m_IsActive");

    /// <summary>Applies <paramref name="value"/> to the binding's property under <paramref name="root"/>; false when the object, component or setter is missing.</summary>
    public static bool Apply(SceneObject root, AnimationClipBinding binding, float value)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(binding);
        Transform? node = string.IsNullOrEmpty(binding.Path) ? root.Transform : root.Transform.Find(binding.Path);
        if (node is null)
        {
            return false;
        }

        if (IsObject(binding.ComponentType))
        {
            if (binding.Property != "m_IsActive")
            {
                return false;
            }

            bool active = value > 0.5f;
            if (node.SceneObject.ActiveSelf != active)
            {
                node.SceneObject.SetActive(active);
            }

            return true;
        }

        Component? target = Find(node.SceneObject, binding.ComponentType);
        if (target is null)
        {
            return false;
        }

        if (s_setters.TryGetValue((binding.ComponentType, binding.Property), out var entry) && entry.ComponentType.IsInstanceOfType(target))
        {
            entry.Set(target, value);
            return true;
        }

        if (target is Transform t && s_setters.TryGetValue(("Transform", binding.Property), out var tr))
        {
            tr.Set(t, value);
            return true;
        }

        if (binding.Property == "m_Enabled" && target is not Transform)
        {
            target.Enabled = value > 0.5f;
            return true;
        }

        return false;
    }

    private static bool IsObject(string componentType) => componentType is "SceneObject" or "GameObject";

    private static Component? Find(SceneObject obj, string typeName)
    {
        if (typeName == "Transform")
        {
            return obj.Transform;
        }

        if (typeName == "RectTransform")
        {
            return obj.Transform as RectTransform;
        }

        foreach (Component c in obj.GetComponents<Component>())
        {
            for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static void RegisterRect(string prefix, Func<RectTransform, Vector2> get, Action<RectTransform, Vector2> set)
    {
        Register<RectTransform>(prefix + ".x", (t, v) => set(t, get(t) with { X = v }));
        Register<RectTransform>(prefix + ".y", (t, v) => set(t, get(t) with { Y = v }));
    }

    private static void RegisterVector(string prefix, Func<Transform, Vector3> get, Action<Transform, Vector3> set)
    {
        Register<Transform>(prefix + ".x", (t, v) => set(t, get(t) with { X = v }));
        Register<Transform>(prefix + ".y", (t, v) => set(t, get(t) with { Y = v }));
        Register<Transform>(prefix + ".z", (t, v) => set(t, get(t) with { Z = v }));
    }
}
