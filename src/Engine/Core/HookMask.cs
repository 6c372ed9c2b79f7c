/*
 * Works out by reflection which of the four per-frame methods a component type overrides and
 * caches the answer per type, so the lookup cost is not paid for each component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a component type overrides; only those are put on the frame lists.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    FixedFrame = 4,
    Gui = 8,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    public static HookMask For(Type type) => s_cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "OnFrame"))
        {
            mask |= HookMask.Frame;
        }

        if (Overrides(type, "OnLateFrame"))
        {
            mask |= HookMask.LateFrame;
        }

        if (Overrides(type, "OnFixedFrame"))
        {
            mask |= HookMask.FixedFrame;
        }

        if (Overrides(type, "OnGui"))
        {
            mask |= HookMask.Gui;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // The empty parameter list passes over overloads with arguments. A method that hides the
        // hook with new has its own base definition and does not count, while an override
        // inherited from a class between Component and the type does.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
