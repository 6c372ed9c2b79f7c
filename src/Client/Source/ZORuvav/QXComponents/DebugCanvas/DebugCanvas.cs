using Engine;

namespace ZORuvav;

/// <summary>
/// The debug menu's canvas. Open handlers may be registered before any canvas exists (static
/// initialisers of the screen adapter and the game configurations do); they run each time the menu opens.
/// </summary>
public partial class DebugCanvas : Component
{
    static DebugCanvas() => ProcessState.Register(ResetForRun);

    // Every access holds the list's own lock: handlers may be added from any thread.
    private static readonly List<Action<DebugCanvas>> s_openHandlers = [];

    /// <summary>The registered open handlers, in registration order (a copy).</summary>
    internal static IReadOnlyList<Action<DebugCanvas>> OpenHandlers
    {
        get
        {
            lock (s_openHandlers)
            {
                return s_openHandlers.ToArray();
            }
        }
    }

    public static void addOpenHandler(Action<DebugCanvas> handler)
    {
        lock (s_openHandlers)
        {
            s_openHandlers.Add(handler);
        }
    }

    /// <summary>Removes, last to first, every handler whose target is an instance of <paramref name="type"/>; static handlers stay.</summary>
    public static void ClearHandlers(Type type)
    {
        lock (s_openHandlers)
        {
            for (int i = s_openHandlers.Count - 1; i >= 0; i--)
            {
                object? target = s_openHandlers[i].Target;
                if (target != null && type.IsInstanceOfType(target))
                {
                    s_openHandlers.RemoveAt(i);
                }
            }
        }
    }
}
