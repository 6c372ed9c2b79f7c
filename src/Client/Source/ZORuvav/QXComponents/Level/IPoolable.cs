using Engine;

namespace ZORuvav;

/// <summary>A component of a pooled copy that wants to hear when the copy is made, taken and given back.</summary>
public interface IPoolable
{
    /// <summary>The copy was made for the pool of <paramref name="spawner"/>.</summary>
    void OnPooledAlloc(Component spawner);

    /// <summary>The copy was taken from its pool.</summary>
    void OnPooledGet();

    /// <summary>The copy was given back to its pool.</summary>
    void OnPooledRelease();
}
