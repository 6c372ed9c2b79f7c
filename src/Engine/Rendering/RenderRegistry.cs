/*
 * Tracks what is enabled in two insertion-ordered lists, which Renderer's enable and disable hooks
 * keep current for renderers; Reset, registered with ProcessState on first use, empties both.
 */
namespace Engine.Rendering;

/// <summary>The enabled cameras and renderers, in the order they were enabled. Main thread only.</summary>
internal static class RenderRegistry
{
    static RenderRegistry() => ProcessState.Register(Reset);

    private static readonly List<Camera> s_cameras = [];
    private static readonly List<Renderer> s_renderers = [];

    /// <summary>
    /// A live view, not a copy: adding or removing during a foreach over it makes the enumeration
    /// throw.
    /// </summary>
    public static IReadOnlyList<Camera> Cameras => s_cameras;

    public static IReadOnlyList<Renderer> Renderers => s_renderers;

    public static void Add(Camera camera)
    {
        if (!s_cameras.Contains(camera))
        {
            s_cameras.Add(camera);
        }
    }

    public static void Remove(Camera camera) => s_cameras.Remove(camera);

    public static void Add(Renderer renderer)
    {
        // A repeated Add keeps the first position; removing and adding again moves the renderer to
        // the end.
        if (!s_renderers.Contains(renderer))
        {
            s_renderers.Add(renderer);
        }
    }

    public static void Remove(Renderer renderer) => s_renderers.Remove(renderer);

    public static void Reset()
    {
        s_cameras.Clear();
        s_renderers.Clear();
    }
}
