namespace Engine;

/// <summary>What a decoder gets: the stored asset and a way to reach the assets it references.</summary>
public sealed class AssetDecodeContext
{
    private readonly IAssetSource _source;
    private readonly byte[] _data;
    private string? _text;

    internal AssetDecodeContext(IAssetSource source, string name, string typeName, byte[] data)
    {
        _source = source;
        Name = name;
        TypeName = typeName;
        _data = data;
    }

    /// <summary>The asset name.</summary>
    public string Name { get; }

    /// <summary>The stored type name (for example "Template").</summary>
    public string TypeName { get; }

    /// <summary>The stored bytes.</summary>
    public ReadOnlyMemory<byte> Data => _data;

    /// <summary>The stored bytes as UTF-8 text.</summary>
    public string Text => _text ??= TextAsset.DecodeUtf8(_data);

    /// <summary>The bundle the asset comes from; null for a built-in resource.</summary>
    public Bundle? Bundle => _source as Bundle;

    internal byte[] RawData => _data;

    /// <summary>
    /// Loads a referenced asset: "name" from the same bundle (or the built-in resources), or
    /// "bundle|name" from another loaded bundle. Null (with a console error) when it cannot be found.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public EngineObject? ResolveReference(string reference, Type type)
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(type);
        EngineObject? found;
        var bar = reference.IndexOf('|', StringComparison.Ordinal);
        if (bar < 0)
        {
            found = _source.LoadReferenced(reference, type);
        }
        else
        {
            var bundleName = reference[..bar];
            var assetName = reference[(bar + 1)..];
            var bundle = Array.Find(Bundle.GetAllLoadedBundles(), b => string.Equals(b.Name, bundleName, StringComparison.Ordinal));
            found = bundle?.LoadReferenced(assetName, type);
        }

        if (found is null)
        {
            EngineLog.Error(_source.SourceName + ": " + Name + " references missing " + type.Name + " \"" + reference + "\"");
        }

        return found;
    }

    /// <summary>Like <see cref="ResolveReference{T}(string)"/> within the same source, without an error line.</summary>
    internal T? ResolveReferenceQuiet<T>(string name) where T : EngineObject => _source.LoadReferenced(name, typeof(T)) as T;

    /// <summary>Typed form of <see cref="ResolveReference(string, Type)"/>.</summary>
    public T? ResolveReference<T>(string reference) where T : EngineObject => ResolveReference(reference, typeof(T)) as T;
}
