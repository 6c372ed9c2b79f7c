namespace Engine.Serialization;

/// <summary>Decodes stored templates ("Template" assets) into detached scene object trees.</summary>
internal static class TemplateDecoder
{
    /// <summary>Decoder for <see cref="AssetDecoders"/>; main thread, since it may load referenced assets.</summary>
    public static EngineObject? Decode(AssetDecodeContext context) => TreeReader.ReadTemplate(context);
}
