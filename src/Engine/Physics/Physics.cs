using System.Numerics;

namespace Engine;

/// <summary>Ray queries against the enabled colliders. Main thread only.</summary>
public static class Physics
{
    static Physics() => ProcessState.Register(Reset);

    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private static readonly List<Collider> s_colliders = [];

    /// <summary>The nearest hit of <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        foreach (Collider c in s_colliders)
        {
            if (Layered(c, layerMask) && c.Raycast(ray, out RaycastHit h, maxDistance) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Whether <paramref name="ray"/> hits anything within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>The nearest hit of the ray from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every collider the ray hits, nearest first (one hit per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (Collider c in s_colliders)
        {
            if (Layered(c, layerMask) && c.Raycast(ray, out RaycastHit h, maxDistance))
            {
                hits.Add(h);
            }
        }

        // Stable, so equal distances keep enable order.
        return [.. hits.OrderBy(static h => h.Distance)];
    }

    internal static void Add(Collider collider)
    {
        if (!s_colliders.Contains(collider))
        {
            s_colliders.Add(collider);
        }
    }

    internal static void Remove(Collider collider) => s_colliders.Remove(collider);

    internal static void Reset() => s_colliders.Clear();

    private static bool Layered(Collider c, int mask) => (mask & (1 << c.SceneObject.Layer)) != 0;
}
