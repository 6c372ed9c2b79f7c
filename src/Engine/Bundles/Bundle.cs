using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A loaded bundle file: a zip container with a table of contents ("toc.json") and one entry per asset
/// or scene. Loads of the same asset answer the same object while it lives. Asset loads are thread-safe;
/// <see cref="Unload"/> and the static loads belong to the main thread.
/// </summary>
public sealed class Bundle : EngineObject, IAssetSource
{
    static Bundle() => ProcessState.Register(static () => { lock (s_loadedLock) { s_loaded.Clear(); } });

    private static readonly object s_loadedLock = new();
    private static readonly List<Bundle> s_loaded = [];

    /// <summary>Largest asset or scene entry a bundle may hold, in bytes; a larger one marks the bundle damaged.</summary>
    internal const long MaxEntryBytes = 256L * 1024 * 1024;

    // Deflate cannot expand data by more than about 1032 to 1; a declared size beyond that is a lie.
    private const long MaxInflateRatio = 1032;

    private readonly object _gate = new();
    private readonly BundleToc _toc;
    private readonly string _path;
    private readonly Dictionary<int, WeakReference<EngineObject>> _cache = [];

    // The file's bytes, and the map over them: let go of at Unload, as a bundle object may well outlive it.
    private byte[]? _bytes;
    private BundleEntryMap? _entries;

    // Made when the file was opened through it, else at the first entry that does not read plainly.
    private ZipArchive? _archive;
    private bool _unloaded;
    private WorkLane? _decodeLane;

    private Bundle(string path, BundleToc toc, byte[] bytes, BundleEntryMap? entries, ZipArchive? archive)
    {
        _path = path;
        _toc = toc;
        _bytes = bytes;
        _entries = entries;
        _archive = archive;
        Name = toc.Name;
    }

    /// <summary>True once <see cref="Unload"/> ran.</summary>
    public bool IsUnloaded
    {
        get
        {
            lock (_gate)
            {
                return _unloaded;
            }
        }
    }

    string IAssetSource.SourceName => "Bundle " + Name;

    // Each decode holds the archive while it reads its entry; two workers keep it busy without a convoy.
    private static readonly int s_decodeLaneWidth = Math.Clamp(Environment.ProcessorCount / 4, 1, 2);

    /// <summary>Where the worker decodes of this bundle queue (see <see cref="WorkLane"/>).</summary>
    internal WorkLane DecodeLane => LazyInitializer.EnsureInitialized(ref _decodeLane, static () => new WorkLane(s_decodeLaneWidth));

    /// <summary>Every bundle loaded and not unloaded, in load order.</summary>
    public static Bundle[] GetAllLoadedBundles()
    {
        lock (s_loadedLock)
        {
            return [.. s_loaded];
        }
    }

    /// <summary>Loads a bundle file at once; null with a console error when it cannot be read. Main thread.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
    public static Bundle? LoadFromFile(string path) => LoadFromFile(path, 0);

    /// <summary>
    /// Loads a bundle file at once; a non-zero <paramref name="crc"/> is the CRC-32 the whole file must have.
    /// Null with a console error when it cannot be read or fails the check. Main thread.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
    public static Bundle? LoadFromFile(string path, uint crc)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Finish(Open(path, crc));
    }

    /// <summary>
    /// Starts loading a bundle file on the thread pool. A non-zero <paramref name="crc"/> is the CRC-32 the
    /// whole file must have; a mismatch fails the load (result null, console error). Reading
    /// <see cref="BundleCreateRequest.Bundle"/> early finishes the load at once.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
    public static BundleCreateRequest LoadFromFileAsync(string path, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new BundleCreateRequest(LocalWorkItem<OpenResult>.Start(() => Open(path, crc)));
    }

    /// <summary>Loads the first asset of that name (exact, then ignoring case) and type; null when absent.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var index = Find(name, type);
        return index < 0 ? null : Load(index);
    }

    /// <summary>Loads an asset of any type by name.</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    /// <summary>Typed form of <see cref="LoadAsset(string, Type)"/>.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// Starts loading one asset; decoding of engine types runs on the thread pool, other types decode on the
    /// main thread at the next poll. Reading the result early finishes at once.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public BundleAssetRequest LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var index = Find(name, type);
        return new BundleAssetRequest(this, index);
    }

    /// <summary>Typed form of <see cref="LoadAssetAsync(string, Type)"/>.</summary>
    public BundleAssetRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>Loads every asset of the type, in table order; failed decodes are left out.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    public EngineObject[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return [.. FindAll(type).Select(Load).OfType<EngineObject>()];
    }

    /// <summary>Typed form of <see cref="LoadAllAssets(Type)"/>.</summary>
    public T[] LoadAllAssets<T>() where T : EngineObject => [.. LoadAllAssets(typeof(T)).OfType<T>()];

    /// <summary>Asynchronous form of <see cref="LoadAllAssets(Type)"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    public BundleAssetRequest LoadAllAssetsAsync(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return new BundleAssetRequest(this, FindAll(type));
    }

    /// <summary>True when the bundle lists an asset of that name (any type, exact or ignoring case).</summary>
    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _toc.Assets.Exists(a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Names of the assets, each once, in table order.</summary>
    public string[] GetAllAssetNames() => [.. _toc.Assets.Select(a => a.Name).Distinct(StringComparer.Ordinal)];

    /// <summary>Paths of the scenes the bundle holds.</summary>
    public string[] GetAllScenePaths() => [.. _toc.Scenes.Select(s => s.Path)];

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets taken from it are
    /// destroyed as well; otherwise they stay usable. Later loads from it answer null.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        List<EngineObject> destroyed = [];
        lock (_gate)
        {
            if (_unloaded)
            {
                return;
            }

            Volatile.Write(ref _unloaded, true);
            _archive?.Dispose();
            _archive = null;
            Volatile.Write(ref _entries, null);
            _bytes = null;
            if (unloadAllLoadedObjects)
            {
                foreach (var reference in _cache.Values)
                {
                    if (reference.TryGetTarget(out var asset) && !asset.IsDestroyed)
                    {
                        asset.MarkDestroyed();
                        destroyed.Add(asset);
                    }
                }
            }

            _cache.Clear();
        }

        AssetTracker.Forget(destroyed);
        lock (s_loadedLock)
        {
            s_loaded.Remove(this);
        }
    }

    /// <summary>The stored text of a scene, by path or by file name without folders; null when absent.</summary>
    internal string? ReadScene(string pathOrName)
    {
        ArgumentNullException.ThrowIfNull(pathOrName);
        var scene = _toc.Scenes.Find(s => string.Equals(s.Path, pathOrName, StringComparison.OrdinalIgnoreCase))
            ?? _toc.Scenes.Find(s => string.Equals(System.IO.Path.GetFileName(s.Path), pathOrName, StringComparison.OrdinalIgnoreCase));
        var bytes = scene is null ? null : ReadEntry(scene.Entry);
        return bytes is null ? null : TextAsset.DecodeUtf8(bytes);
    }

    EngineObject? IAssetSource.LoadReferenced(string name, Type type) => LoadReferenced(name, type);

    internal EngineObject? LoadReferenced(string name, Type type) => LoadAsset(name, type);

    /// <summary>True when every listed asset decodes with a built-in (thread-safe) decoder.</summary>
    internal bool CanDecodeOffThread(IReadOnlyList<int> indices)
    {
        for (var i = 0; i < indices.Count; i++)
        {
            if (!CanDecodeOffThread(indices[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the asset at the table index decodes with a built-in (thread-safe) decoder.</summary>
    internal bool CanDecodeOffThread(int index) =>
        AssetDecoders.TryGet(_toc.Assets[index].Type, out var registration) && registration.ThreadSafe;

    /// <summary>Loads the asset at a table index, sharing a live earlier load. Thread-safe for built-in types.</summary>
    internal EngineObject? Load(int index)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(index, out var reference) && reference.TryGetTarget(out var cached) && !cached.IsDestroyed)
            {
                return cached;
            }
        }

        var asset = _toc.Assets[index];
        var data = ReadEntry(asset.Entry);
        if (data is null)
        {
            EngineLog.Error("Bundle " + Name + ": cannot read asset " + asset.Name + (IsUnloaded ? " (bundle unloaded)" : string.Empty));
            return null;
        }

        EngineObject? decoded;
        try
        {
            decoded = AssetDecoders.Decode(this, asset, data);
        }
#pragma warning disable CA1031 // The bytes come from a file: whatever their decoder throws makes the asset unreadable, never the caller's failure.
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Error("Bundle " + Name + ": cannot decode asset " + asset.Name + ": " + e.GetType().Name + ": " + e.Message);
            return null;
        }

        if (decoded is null)
        {
            return null;
        }

        lock (_gate)
        {
            if (_unloaded)
            {
                return null;
            }

            // Note: two threads may decode the same asset; the first one stored wins so identity holds.
            if (_cache.TryGetValue(index, out var reference) && reference.TryGetTarget(out var cached) && !cached.IsDestroyed)
            {
                return cached;
            }

            if (_cache.Count == 0)
            {
                // Loads mostly take many assets of a bundle: the table grows once rather than step by step.
                _cache.EnsureCapacity(_toc.Assets.Count);
            }

            _cache[index] = new WeakReference<EngineObject>(decoded);
        }

        AssetTracker.Track(decoded);
        return decoded;
    }

    /// <summary>Checks, opens and reads the table of contents; no engine state changes. Runs on any thread.</summary>
    internal static OpenResult Open(string path, uint crc)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new OpenResult(null, "Unable to read bundle file " + path + ": " + e.Message);
        }

        return Open(path, bytes, crc);
    }

    /// <summary>
    /// The bytes of a file already read, opened as a bundle and entered in the loaded list; null, without a
    /// console error, when they are no bundle. Main thread.
    /// </summary>
    internal static Bundle? FromData(string path, byte[] bytes)
    {
        // Only a zip container can be a bundle: other bytes are not parsed at all.
        if (bytes.Length < 4 || bytes[0] != 'P' || bytes[1] != 'K')
        {
            return null;
        }

        var result = Open(path, bytes, 0);
        return result.Bundle is null ? null : Finish(result);
    }

    internal static OpenResult Open(string path, byte[] bytes, uint crc)
    {
        if (crc != 0)
        {
            var actual = Crc32.Compute(bytes);
            if (actual != crc)
            {
                return new OpenResult(null, "CRC mismatch for bundle file " + path + ": expected " + crc + ", file has " + actual);
            }
        }

        // A file as the content tools write it is read without the zip reader; any other, damaged ones
        // included, goes through it, so what is reported about them stays the zip reader's word.
        var entries = BundleEntryMap.Read(bytes, s_declaresPlausibleSize);
        if (entries is null || !entries.TryReadWhole(BundleToc.EntryName, out var tocBytes))
        {
            return OpenThroughArchive(path, bytes);
        }

        try
        {
            var toc = BundleTocReader.TryRead(tocBytes) ?? JsonSerializer.Deserialize<BundleToc>(new MemoryStream(tocBytes, false), BundleToc.JsonOptions);
            return new OpenResult(new Bundle(path, Checked(toc), bytes, entries, null), null);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or NotSupportedException)
        {
            return NotReadable(path, e);
        }
    }

    /// <summary>Opens the bytes through the zip reader; entries are then all read through it.</summary>
    internal static OpenResult OpenThroughArchive(string path, byte[] bytes)
    {
        ZipArchive? archive = null;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read, false);
            var tocEntry = archive.GetEntry(BundleToc.EntryName) ?? throw new InvalidDataException("no table of contents");
            BundleToc toc;
            using (var stream = tocEntry.Open())
            {
                toc = ReadToc(stream);
            }

            var result = new Bundle(path, toc, bytes, null, archive);
            archive = null;
            return new OpenResult(result, null);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or NotSupportedException)
        {
            return NotReadable(path, e);
        }
        finally
        {
            archive?.Dispose();
        }
    }

    private static BundleToc ReadToc(Stream stream) => Checked(JsonSerializer.Deserialize<BundleToc>(stream, BundleToc.JsonOptions));

    private static BundleToc Checked(BundleToc? toc)
    {
        if (toc is null || toc.FormatVersion != BundleToc.CurrentFormatVersion)
        {
            throw new InvalidDataException("unsupported format version " + (toc?.FormatVersion ?? 0));
        }

        if (!toc.IsComplete())
        {
            throw new InvalidDataException("incomplete table of contents");
        }

        return toc;
    }

    private static OpenResult NotReadable(string path, Exception e) =>
        new(null, "Bundle file " + path + " is not a readable bundle: " + e.Message);

    /// <summary>Main-thread end of a load: logs the failure or enters the bundle in the loaded list.</summary>
    internal static Bundle? Finish(OpenResult result)
    {
        if (result.Bundle is null)
        {
            EngineLog.Error(result.Error ?? "Bundle load failed");
            return null;
        }

        lock (s_loadedLock)
        {
            s_loaded.Add(result.Bundle);
        }

        return result.Bundle;
    }

    private int Find(string name, Type type)
    {
        var index = Find(name, type, StringComparison.Ordinal);
        return index >= 0 ? index : Find(name, type, StringComparison.OrdinalIgnoreCase);
    }

    private int Find(string name, Type type, StringComparison comparison)
    {
        var assets = _toc.Assets;
        for (var i = 0; i < assets.Count; i++)
        {
            if (string.Equals(assets[i].Name, name, comparison) && AssetDecoders.Matches(assets[i].Type, type))
            {
                return i;
            }
        }

        return -1;
    }

    private List<int> FindAll(Type type)
    {
        var found = new List<int>();
        for (var i = 0; i < _toc.Assets.Count; i++)
        {
            if (AssetDecoders.Matches(_toc.Assets[i].Type, type))
            {
                found.Add(i);
            }
        }

        return found;
    }

    // The sizes come from the file: checked before anything is allocated for them.
    private static bool DeclaresPlausibleSize(long length, long compressedLength) =>
        length <= MaxEntryBytes && length <= (compressedLength * MaxInflateRatio) + 64;

    private static readonly Func<long, long, bool> s_declaresPlausibleSize = DeclaresPlausibleSize;

    internal byte[]? ReadEntry(string entryName)
    {
        // Plain entries are read straight from the file's bytes, so a bundle's decodes do not take turns.
        var entries = Volatile.Read(ref _entries);
        if (entries is not null && !Volatile.Read(ref _unloaded) && entries.TryRead(entryName, out var plain))
        {
            return plain;
        }

        lock (_gate)
        {
            if (_unloaded || _bytes is null)
            {
                return null;
            }

            ZipArchiveEntry? entry;
            try
            {
                _archive ??= new ZipArchive(new MemoryStream(_bytes, false), ZipArchiveMode.Read, false);
                entry = _archive.GetEntry(entryName);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                EngineLog.Error("Bundle " + Name + " (" + _path + "): damaged entry " + entryName + ": " + e.Message);
                return null;
            }

            if (entry is null)
            {
                return null;
            }

            if (!DeclaresPlausibleSize(entry.Length, entry.CompressedLength))
            {
                EngineLog.Error("Bundle " + Name + " (" + _path + "): damaged entry " + entryName + ": declares " + entry.Length + " bytes in " + entry.CompressedLength);
                return null;
            }

            try
            {
                using var stream = entry.Open();
                var bytes = new byte[entry.Length];
                stream.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                EngineLog.Error("Bundle " + Name + " (" + _path + "): damaged entry " + entryName + ": " + e.Message);
                return null;
            }
        }
    }

    /// <summary>Outcome of <see cref="Open"/>: a bundle, or the error text to log.</summary>
    internal readonly record struct OpenResult(Bundle? Bundle, string? Error);
}
