namespace Engine;

/// <summary>Lookup by name and the global level of detail.</summary>
public sealed partial class Shader
{
    private static readonly Dictionary<string, WeakReference<Shader>> s_byName = new(StringComparer.Ordinal);

    // The by-name lookup holds weak references only; the level of detail is the run's.
    static Shader() => ProcessState.Register(static () => GlobalMaximumLod = int.MaxValue);

    /// <summary>
    /// The highest shader level of detail renderers may use: shaders whose <see cref="MaximumLod"/> is above it
    /// (and not 0) are not drawn. Default <see cref="int.MaxValue"/>. Main thread.
    /// </summary>
    public static int GlobalMaximumLod { get; set; } = int.MaxValue;

    /// <summary>The live shader made last under <paramref name="name"/>; null when there is none.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_byName)
        {
            return s_byName.TryGetValue(name, out var weak) && weak.TryGetTarget(out var shader) && !shader.IsDestroyed ? shader : null;
        }
    }

    /// <summary>Whether the global level of detail lets this shader draw.</summary>
    public bool IsSupportedAtGlobalLod => MaximumLod <= 0 || MaximumLod <= GlobalMaximumLod;

    // Shaders are made on loader threads too.
    private static void Register(Shader shader)
    {
        lock (s_byName)
        {
            s_byName[shader.Name] = new WeakReference<Shader>(shader);
        }
    }
}
