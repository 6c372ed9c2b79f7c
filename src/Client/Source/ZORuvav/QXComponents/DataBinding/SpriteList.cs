using Engine;

namespace RORariduv;

/// <summary>Authored references to sprites. Main thread only.</summary>
public class SpriteList : Component
{
#pragma warning disable CA1051, CA1002 // Authored data of templates.
    /// <summary>The listed sprites, in authored order.</summary>
    public List<Sprite?> SpriteLst = [];
#pragma warning restore CA1051, CA1002

    /// <summary>The sprites as an array.</summary>
    public Sprite?[] ToArray() => [.. SpriteLst];
}
