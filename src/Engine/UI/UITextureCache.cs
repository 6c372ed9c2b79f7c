/*
 * Keeps one draw-list copy per engine texture in a table that holds the texture weakly, and
 * compares version numbers on each Get to reuse, refill or replace that copy.
 */
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draw-list textures of engine textures, remade when the texture's pixels change. Main thread.</summary>
internal static class UITextureCache
{
    private static readonly ConditionalWeakTable<Texture2D, Entry> s_entries = [];

    public static DrawTexture? Get(Texture? texture)
    {
        if (texture is not Texture2D t || t.IsDestroyed)
        {
            return null;
        }

        if (!s_entries.TryGetValue(t, out var e))
        {
            e = new Entry { Texture = new DrawTexture(t.Width, t.Height, t.PixelData.ToArray()), Version = t.Version };
            s_entries.AddOrUpdate(t, e);
        }
        else if (e.Version != t.Version)
        {
            // A new size replaces the DrawTexture object, so a result kept from an earlier Get
            // goes stale.
            if (e.Texture.Width == t.Width && e.Texture.Height == t.Height)
            {
                e.Texture.SetPixels(t.PixelData.ToArray());
            }
            else
            {
                e.Texture = new DrawTexture(t.Width, t.Height, t.PixelData.ToArray());
            }

            // Recorded last: if the pixel copy throws, the versions still differ and the next Get
            // tries again.
            e.Version = t.Version;
        }

        return e.Texture;
    }

    private sealed class Entry
    {
        public DrawTexture Texture { get; set; } = null!;

        public int Version { get; set; }
    }
}
