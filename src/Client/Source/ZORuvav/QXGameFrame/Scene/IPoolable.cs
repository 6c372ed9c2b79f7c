using Engine;

namespace ZORuvav;

/// <summary>A pooled copy's component that wants to hear when it is made, taken and given back.</summary>
public interface IPoolable
{
    /// <summary>The copy was just made from <paramref name="spawner"/> and lies idle in its pool.</summary>
    void OnPooledAlloc(Component spawner);

    /// <summary>The copy was taken from its pool and is active.</summary>
    void OnPooledGet();

    /// <summary>The copy is being given back and is about to go idle.</summary>
    void OnPooledRelease();
}
