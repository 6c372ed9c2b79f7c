using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Turns stored assets into engine objects, by the type name stored with them. The engine's own types
/// are built in; other layers (scene-object templates) register theirs here before loading them.
/// Registered decoders run on the main thread; built-in ones may run on the thread pool.
/// </summary>
public static class AssetDecoders
{
    private static readonly ConcurrentDictionary<string, Registration> s_decoders = new(StringComparer.Ordinal);

    static AssetDecoders()
    {
        BuiltInDecoders.RegisterAll((name, type, decode) => s_decoders[name] = new Registration(type, decode, true));
        s_decoders[AssetTypeNames.Template] = new Registration(typeof(SceneObject), Serialization.TemplateDecoder.Decode, false);

        // Main thread: a controller loads the clips its states reference.
        s_decoders[AssetTypeNames.AnimatorController] = new Registration(typeof(AnimatorController), Serialization.TreeReader.ReadAnimatorController, false);
    }

    /// <summary>
    /// Registers the decoder of a stored type name. <paramref name="assetType"/> is the type it makes;
    /// a load asking for that type or a base of it finds such assets.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="assetType"/> is not an engine object type.</exception>
    /// <exception cref="InvalidOperationException">The name already has a decoder.</exception>
    public static void Register(string typeName, Type assetType, Func<AssetDecodeContext, EngineObject?> decoder)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(decoder);
        if (!typeof(EngineObject).IsAssignableFrom(assetType))
        {
            throw new ArgumentException("Asset types derive from EngineObject.", nameof(assetType));
        }

        if (!s_decoders.TryAdd(typeName, new Registration(assetType, decoder, false)))
        {
            throw new InvalidOperationException("A decoder for \"" + typeName + "\" is already registered.");
        }
    }

    /// <summary>True when a decoder is registered for the name.</summary>
    public static bool IsRegistered(string typeName) => s_decoders.ContainsKey(typeName);

    internal static bool TryGet(string typeName, out Registration registration) => s_decoders.TryGetValue(typeName, out registration!);

    /// <summary>True when an asset stored under <paramref name="typeName"/> answers a request for <paramref name="requested"/>.</summary>
    internal static bool Matches(string typeName, Type requested) =>
        s_decoders.TryGetValue(typeName, out var registration) ? requested.IsAssignableFrom(registration.AssetType) : requested == typeof(EngineObject);

    /// <summary>Decodes one stored asset; null with a console error when it fails. Thread-safe for built-in types.</summary>
    internal static EngineObject? Decode(IAssetSource source, TocAsset asset, byte[] data)
    {
        if (!s_decoders.TryGetValue(asset.Type, out var registration))
        {
            EngineLog.Error(source.SourceName + ": no decoder for type \"" + asset.Type + "\" of asset " + asset.Name);
            return null;
        }

        EngineObject? result;
        try
        {
            result = registration.Decode(new AssetDecodeContext(source, asset.Name, asset.Type, data));
        }
#pragma warning disable CA1031 // a broken asset is reported and answered as missing, never thrown into the frame loop
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Error(source.SourceName + ": failed to decode " + asset.Type + " " + asset.Name + ": " + e.Message);
            return null;
        }

        if (result is null)
        {
            EngineLog.Error(source.SourceName + ": failed to decode " + asset.Type + " " + asset.Name);
            return null;
        }

        if (result.Name.Length == 0)
        {
            result.Name = asset.Name;
        }

        return result;
    }

    internal sealed record Registration(Type AssetType, Func<AssetDecodeContext, EngineObject?> Decode, bool ThreadSafe);
}
