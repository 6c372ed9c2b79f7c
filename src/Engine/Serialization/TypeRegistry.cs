using System.Reflection;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// The component types templates and scene files may name (and the state behaviour types animator
/// controllers may name), by full type name. The engine's own types are
/// known from the start; the system registers its assembly at start-up, and the logic module's assembly is
/// registered only after its signature checked out. A name read from a file is looked up here and nowhere
/// else. Also holds the readers of field value types the engine does not know (for example curves).
/// Thread-safe.
/// </summary>
public static class TypeRegistry
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type> s_components = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<JsonElement, object?>> s_valueReaders = [];
    private static readonly List<Assembly> s_assemblies = [];

    static TypeRegistry()
    {
        RegisterAssembly(typeof(TypeRegistry).Assembly);
        ProcessState.Register(Reset);
    }

    /// <summary>Registers component type T under its full name.</summary>
    /// <exception cref="ArgumentException">T is abstract, generic, a transform, or another type already has its name.</exception>
    public static void Register<T>()
        where T : Component => Register(typeof(T));

    /// <summary>Registers a component or state behaviour type under its full name; registering the same type again does nothing.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    /// <exception cref="ArgumentException">Not a concrete, non-generic component type other than a transform, or the name is taken by another type.</exception>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsRegistrable(type))
        {
            throw new ArgumentException("Not a concrete component type that templates can hold: " + type.FullName, nameof(type));
        }

        lock (s_lock)
        {
            AddLocked(type);
        }
    }

    /// <summary>
    /// Registers every concrete, non-generic component type of <paramref name="assembly"/> (public or not).
    /// For a downloaded logic module call this only after its signature checked out.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="assembly"/> is null.</exception>
    /// <exception cref="ArgumentException">A type's full name is already registered for another type; nothing is registered then.</exception>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }

        var found = types.Where(IsRegistrable).ToArray();
        lock (s_lock)
        {
            foreach (var t in found)
            {
                if (s_components.TryGetValue(t.FullName!, out var known) && known != t)
                {
                    throw new ArgumentException("Component type name " + t.FullName + " is already registered from " + known.Assembly.GetName().Name, nameof(assembly));
                }
            }

            foreach (var t in found)
            {
                AddLocked(t);
            }

            if (!s_assemblies.Contains(assembly))
            {
                s_assemblies.Add(assembly);
            }
        }
    }

    /// <summary>The code modules registered whole, in registration order: the engine's, the system's, the logic module's.</summary>
    public static IReadOnlyList<Assembly> Assemblies
    {
        get
        {
            lock (s_lock)
            {
                return [.. s_assemblies];
            }
        }
    }

    /// <summary>
    /// Removes the component types of <paramref name="assembly"/> (a module given up before use), so a
    /// module with the same type names can be registered after it.
    /// </summary>
    public static void UnregisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_lock)
        {
            foreach (var (name, type) in s_components.ToArray())
            {
                if (type.Assembly == assembly)
                {
                    s_components.Remove(name);
                }
            }
        }
    }

    /// <summary>True when a component type of that full name is registered.</summary>
    public static bool IsRegistered(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        lock (s_lock)
        {
            return s_components.ContainsKey(typeName);
        }
    }

    /// <summary>
    /// Registers how a field of <paramref name="valueType"/> is read from its JSON form, for value types the
    /// format does not know itself. A later registration replaces an earlier one.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public static void RegisterValueReader(Type valueType, Func<JsonElement, object?> reader)
    {
        ArgumentNullException.ThrowIfNull(valueType);
        ArgumentNullException.ThrowIfNull(reader);
        lock (s_lock)
        {
            s_valueReaders[valueType] = reader;
        }
    }

    /// <summary>The registered component type of that name, or null.</summary>
    // A run knows the engine's types only until it registers its own modules.
    private static void Reset()
    {
        lock (s_lock)
        {
            s_components.Clear();
            s_valueReaders.Clear();
            s_assemblies.Clear();
        }

        RegisterAssembly(typeof(TypeRegistry).Assembly);
    }

    internal static Type? Find(string typeName)
    {
        lock (s_lock)
        {
            return s_components.GetValueOrDefault(typeName);
        }
    }

    internal static Func<JsonElement, object?>? FindValueReader(Type valueType)
    {
        lock (s_lock)
        {
            return s_valueReaders.GetValueOrDefault(valueType);
        }
    }

    // Components for templates and scenes, state behaviours for animator controllers.
    private static bool IsRegistrable(Type t) =>
        (typeof(Component).IsAssignableFrom(t) || typeof(StateMachineBehaviour).IsAssignableFrom(t)) && !t.IsAbstract && !t.ContainsGenericParameters
            && !typeof(Transform).IsAssignableFrom(t) && t.FullName is not null;

    private static void AddLocked(Type type)
    {
        if (s_components.TryGetValue(type.FullName!, out var known))
        {
            if (known != type)
            {
                throw new ArgumentException("Component type name " + type.FullName + " is already registered from " + known.Assembly.GetName().Name, nameof(type));
            }

            return;
        }

        s_components.Add(type.FullName!, type);
    }
}
