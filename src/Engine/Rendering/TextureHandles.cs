using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// The draw-list handles behind engine textures: a <see cref="DrawTexture"/> copy of a <see cref="Texture2D"/>'s
/// pixels (refreshed when the texture's version moves) or a render texture's <see cref="DrawTarget"/>. Main thread only.
/// </summary>
public static class TextureHandles
{
    private static readonly ConditionalWeakTable<Texture2D, Entry> s_copies = [];

    /// <summary>The handle to draw <paramref name="texture"/> with: exactly one of the two is set, or neither for null or destroyed textures.</summary>
    public static (DrawTexture? Texture, DrawTarget? Target) Get(Texture? texture)
    {
        switch (texture)
        {
            case RenderTexture rt when !rt.IsDestroyed:
                return (null, rt.Handle);
            case Texture2D t when !t.IsDestroyed:
                return (Of(t), null);
            default:
                return (null, null);
        }
    }

    /// <summary>The pixel copy of <paramref name="texture"/>, brought up to date.</summary>
    public static DrawTexture Of(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Entry entry = s_copies.GetValue(texture, static t => new Entry(t));
        if (entry.Version != texture.Version)
        {
            if (entry.Handle.Width != texture.Width || entry.Handle.Height != texture.Height)
            {
                entry.Handle.Release();
                entry.Handle = new DrawTexture(texture.Width, texture.Height, texture.PixelData.ToArray());
            }
            else
            {
                entry.Handle.SetPixels(texture.PixelData.ToArray());
            }

            entry.Version = texture.Version;
        }

        return entry.Handle;
    }

    private sealed class Entry(Texture2D texture)
    {
        public DrawTexture Handle { get; set; } = new(texture.Width, texture.Height, texture.PixelData.ToArray());

        public int Version { get; set; } = texture.Version;
    }
}
