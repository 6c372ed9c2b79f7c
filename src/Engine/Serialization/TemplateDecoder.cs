namespace Engine.Serialization;

/// <summary>Decodes stored templates ("Template" assets) into detached scene object trees.</summary>
internal static class TemplateDecoder
{
    // Templates referring to templates decode nested on this thread; a cycle would never end.
    [ThreadStatic]
#pragma warning disable IDE1006 // Thread-static: t_ prefix.
    private static HashSet<(Bundle?, string)>? t_decoding;
#pragma warning restore IDE1006

    /// <summary>Decoder for <see cref="AssetDecoders"/>; main thread, since it may load referenced assets.</summary>
    public static EngineObject? Decode(AssetDecodeContext context)
    {
        var key = (context.Bundle, context.Name);
        t_decoding ??= [];
        if (!t_decoding.Add(key))
        {
            throw new TemplateFormatException("Template " + context.Name + " refers to itself through its asset references");
        }

        try
        {
            return TreeReader.ReadTemplate(context);
        }
        finally
        {
            t_decoding.Remove(key);
        }
    }
}
