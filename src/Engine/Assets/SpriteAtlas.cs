namespace Engine;

/// <summary>A set of sprites looked up by name.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Sprite[] _sprites;

    /// <summary>Makes an atlas of the given sprites.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="sprites"/> is null.</exception>
    public SpriteAtlas(IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        _sprites = [.. sprites];
    }

    /// <summary>Number of sprites.</summary>
    public int SpriteCount => _sprites.Length;

    /// <summary>The sprite of that name (exact, then ignoring case); null when absent.</summary>
    public Sprite? GetSprite(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Array.Find(_sprites, s => string.Equals(s.Name, name, StringComparison.Ordinal))
            ?? Array.Find(_sprites, s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A copy of the sprite list in atlas order.</summary>
    public Sprite[] GetSprites() => (Sprite[])_sprites.Clone();
}
