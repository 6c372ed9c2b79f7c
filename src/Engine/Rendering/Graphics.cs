using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>Immediate rendering commands, recorded into the frame's draw list in call order. Main thread only.</summary>
public static class Graphics
{
    /// <summary>Fills the whole of <paramref name="target"/> with <paramref name="color"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="target"/> is null.</exception>
    public static void Clear(RenderTexture target, Color color)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        DrawList list = FrameRenderer.CurrentSink;
        list.BeginTarget(target.Handle);
        list.Clear(DrawColor.FromFloats(color.R, color.G, color.B, color.A));
        list.EndTarget();
    }

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null),
    /// through <paramref name="material"/>'s shader pass <paramref name="pass"/> (every pass in order when -1; a
    /// plain copy without a material). The material's floats, vectors and colours at the time of the call are
    /// the pass's uniforms. Headless nothing is drawn, but the destination's <see cref="RenderTexture.ContentVersion"/> moves.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="source"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="pass"/> is not a pass of the shader.</exception>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        (DrawTexture? texture, DrawTarget? target) = TextureHandles.Get(source);
        if (texture is null && target is null)
        {
            return;
        }

        DrawList list = FrameRenderer.CurrentSink;
        DrawTarget? dst = destination is { IsDestroyed: false } ? destination.Handle : null;
        if (material is null || material.Shader.Passes.Count == 0)
        {
            list.Blit(texture, target, dst, null);
            return;
        }

        int count = material.Shader.Passes.Count;
        if (pass < -1 || pass >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(pass), pass, "The shader " + material.Shader.Name + " has " + count + " passes.");
        }

        var floats = new Dictionary<string, float>(material.FloatValues, StringComparer.Ordinal);
        var vectors = new Dictionary<string, Vector4>(material.VectorValues, StringComparer.Ordinal);
        foreach ((string name, Vector4 value) in material.ColorValues)
        {
            vectors[name] = value;
        }

        for (int i = pass < 0 ? 0 : pass; i < (pass < 0 ? count : pass + 1); i++)
        {
            ShaderPass p = material.Shader.Passes[i];
            list.Blit(texture, target, dst, new DrawBlit(material.Shader.Name, i, p.VertexSource, p.FragmentSource, floats, vectors));
        }
    }
}
