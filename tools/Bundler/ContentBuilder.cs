/*
 * Packs a content folder into bundle files, a catalogue and an indexed resource folder. Build
 * drives it: BuildBundles finds, packs and checks the bundles in memory, then the streaming files
 * are copied, WritePlatform writes the finished bytes once per platform, and BuildResources
 * handles loose resources and built-in scenes. Bundles and resources both take names and types
 * from AssetKinds, and reject duplicates with ContentBuildException. Repeatable bytes rest on
 * ordinal sorting and a fixed zip entry time, because each bundle's checksum and hash are taken
 * over its finished file.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Bundler;

/// <summary>
/// Builds the packaged data from content/: the bundles of content/Bundles into
/// StreamingAssets/AssetBundles/&lt;platform&gt;/ for every platform folder (with the manifest bundle and the
/// catalogue), a copy of content/StreamingAssets, and the built-in resources of content/Resources with
/// their index. Output is deterministic: the same sources give the same bytes.
/// </summary>
internal sealed partial class ContentBuilder
{
    /// <summary>The platform folders the client may report; every one receives the same bundles.</summary>
    internal static readonly string[] PlatformFolders = ["Android", "iOS", "OSX", "Windows", "Linux"];

    /// <summary>Name of the manifest asset inside the manifest bundle.</summary>
    internal const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>
    /// Stamped on each zip entry in place of the current time, which would otherwise change the
    /// bytes, and so the CRC and hash, from one run to the next.
    /// </summary>
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string _contentRoot;
    private readonly string _outputRoot;

    /// <summary>Makes a builder from a content folder into a data folder.</summary>
    internal ContentBuilder(string contentRoot, string outputRoot)
    {
        // Both roots are made absolute here, so a later change of the working directory does not
        // move them.
        _contentRoot = Path.GetFullPath(contentRoot);
        _outputRoot = Path.GetFullPath(outputRoot);
    }

    /// <summary>The catalogue's resource version; from "Resource.ini" of the content when null.</summary>
    internal int? ResourceVersion { get; init; }

    /// <summary>CRC-32 of the packaged logic module for line 2 of the catalogue; 0 when there is none.</summary>
    internal uint ModuleCrc { get; init; }

    /// <summary>Builds everything; answers the bundles made.</summary>
    /// <exception cref="ContentBuildException">The sources are not buildable.</exception>
    internal IReadOnlyList<BuiltBundle> Build()
    {
        // Bundles are built in memory before anything is written, so a bad bundle source throws
        // while the output folder is still untouched.
        var bundles = BuildBundles(Path.Combine(_contentRoot, "Bundles"));
        var streaming = Path.Combine(_outputRoot, "StreamingAssets");
        CopyTree(Path.Combine(_contentRoot, "StreamingAssets"), streaming);
        // Only null falls back to the file; an explicit 0 is kept as the version.
        var version = ResourceVersion ?? ReadResourceVersion(Path.Combine(_contentRoot, "StreamingAssets", "Resource.ini"));
        var bundleRoot = Path.Combine(streaming, "AssetBundles");
        // Comes after the copy and before the platform loop: bundles of an earlier run go, along
        // with anything the copy placed under AssetBundles, and the loop then fills a fresh
        // folder.
        DeleteDirectory(bundleRoot);
        foreach (var platform in PlatformFolders)
        {
            WritePlatform(Path.Combine(bundleRoot, platform), platform, bundles, version, ModuleCrc);
        }

        BuildResources(Path.Combine(_contentRoot, "Resources"), Path.Combine(_outputRoot, "Resources"), Path.Combine(_contentRoot, "Scenes"));
        return bundles;
    }

    /// <summary>Writes one platform folder: the bundles, the manifest bundle and the catalogue.</summary>
    internal static void WritePlatform(string folder, string platform, IReadOnlyList<BuiltBundle> bundles, int version, uint moduleCrc)
    {
        Directory.CreateDirectory(folder);
        foreach (var bundle in bundles)
        {
            // Bundle names may hold "/", so "ui/main.assetpk" lands in a "ui" subfolder, which has
            // to exist before the write.
            var path = Path.Combine(folder, bundle.Name.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bundle.Bytes);
        }

        // The manifest bundle takes the platform's own name as its file name, which is why
        // BuildBundles refuses bundles with such a name.
        File.WriteAllBytes(Path.Combine(folder, platform), MakeManifestBundle(platform, bundles));
        // Written without a byte order mark, so the first line starts directly with the platform
        // name.
        File.WriteAllText(Path.Combine(folder, Catalogue.FileName), Catalogue.Write(platform, version, moduleCrc, bundles), new UTF8Encoding(false));
    }

    /// <summary>Builds every bundle source folder under <paramref name="bundlesRoot"/> (none when it is missing).</summary>
    /// <exception cref="ContentBuildException">The sources are not buildable.</exception>
    internal static IReadOnlyList<BuiltBundle> BuildBundles(string bundlesRoot)
    {
        var sources = new List<(string Name, string Folder)>();
        if (Directory.Exists(bundlesRoot))
        {
            FindBundles(bundlesRoot, bundlesRoot, sources);
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, _) in sources)
        {
            // Names arrive in lower case from FindBundles, so two folders that differ only in case
            // collide here.
            if (!names.Add(name))
            {
                throw new ContentBuildException("Two bundle folders make the bundle " + name);
            }

            // Checked against the whole platform list, ignoring case, because the same bundles go
            // into each platform folder beside that platform's manifest bundle.
            if (PlatformFolders.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                throw new ContentBuildException("A bundle may not be named after a platform folder: " + name);
            }
        }

        // ToList runs the builds here, once, so CheckDependencies and the caller work on the same
        // finished records.
        var built = sources.OrderBy(s => s.Name, StringComparer.Ordinal).Select(s => BuildBundle(s.Name, s.Folder)).ToList();
        CheckDependencies(built);
        return built;
    }

    /// <summary>Writes a bundle file: the table of contents and the entries, in a stable order.</summary>
    internal static byte[] WriteBundleFile(BundleToc toc, IEnumerable<(string Entry, byte[] Data)> entries)
    {
        using var stream = new MemoryStream();
        // The stream is left open (last argument) because the archive must be disposed first:
        // disposal writes the zip's central directory, and only then does ToArray give a complete
        // file.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, true))
        {
            AddEntry(zip, BundleToc.EntryName, JsonSerializer.SerializeToUtf8Bytes(toc, BundleToc.JsonOptions));
            foreach (var (entry, data) in entries.OrderBy(e => e.Entry, StringComparer.Ordinal))
            {
                AddEntry(zip, entry, data);
            }
        }

        return stream.ToArray();
    }

    /// <summary>The manifest bundle of a platform: one <see cref="BundleManifest"/> named "AssetBundleManifest".</summary>
    internal static byte[] MakeManifestBundle(string platform, IEnumerable<BuiltBundle> bundles)
    {
        // The anonymous members are the JSON property names, so renaming one changes the stored
        // format.
        var manifest = new
        {
            bundles = bundles.OrderBy(b => b.Name, StringComparer.Ordinal).Select(b => new { name = b.Name, dependencies = b.Dependencies }),
        };
        // The entry path given here must match the entry written on the next line, since the table
        // of contents is what points to it.
        var toc = new BundleToc { Name = platform, Assets = [new TocAsset(ManifestAssetName, AssetTypeNames.BundleManifest, "manifest.json")] };
        return WriteBundleFile(toc, [("manifest.json", JsonSerializer.SerializeToUtf8Bytes(manifest))]);
    }

    /// <summary>The resource version code of a "Resource.ini" (0 when absent): weights 1000000, 10000, 100, 1, 1.</summary>
    internal static int ReadResourceVersion(string resourceIni)
    {
        if (!File.Exists(resourceIni))
        {
            return 0;
        }

        var value = string.Empty;
        // The loop does not stop at a match, so the last ResourceVersionName line wins. The key is
        // compared with case.
        foreach (Match match in IniLine().Matches(File.ReadAllText(resourceIni)))
        {
            if (match.Groups[1].Value == "ResourceVersionName")
            {
                value = match.Groups[2].Value;
            }
        }

        // "1.2.3.4.5" gives 1000000 + 20000 + 300 + 4 + 5 = 1020309. Parts after the fifth are
        // ignored, and a part that is not a number adds nothing but keeps its place: "1.x.3" gives
        // 1000300.
        int[] weights = [1000000, 10000, 100, 1, 1];
        var parts = value.Split('.');
        var code = 0;
        for (var i = 0; i < parts.Length && i < weights.Length; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var part))
            {
                code += part * weights[i];
            }
        }

        return code;
    }

    /// <summary>
    /// Splits a line at its first "=", as the key is matched lazily: "a = b=c" gives "a" and "b=c".
    /// White space around both is dropped, including the carriage return of a Windows line end.
    /// </summary>
    [GeneratedRegex(@"^\s*(.+?)\s*=\s*(.+?)\s*$", RegexOptions.Multiline)]
    private static partial Regex IniLine();

    /// <summary>
    /// Walks down until it meets a bundle folder and does not look inside it; BuildBundle reads all
    /// that lies below. Folders above the bundles only group them and may hold nothing but ignored
    /// files. The root itself is not tested as a bundle, so a settings file placed directly in it
    /// is an error.
    /// </summary>
    private static void FindBundles(string root, string folder, List<(string, string)> found)
    {
        foreach (var file in Directory.GetFiles(folder))
        {
            if (!IsIgnored(file))
            {
                throw new ContentBuildException("File outside any bundle folder: " + Path.GetRelativePath(root, file));
            }
        }

        foreach (var sub in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            if (IsBundleFolder(sub))
            {
                // The name is the path below the root in lower case with its suffix kept:
                // "UI/Main.assetpk" becomes "ui/main.assetpk".
                var name = Path.GetRelativePath(root, sub).Replace('\\', '/').ToLowerInvariant();
                found.Add((name, sub));
            }
            else
            {
                FindBundles(root, sub, found);
            }
        }
    }

    /// <summary>
    /// Either mark is enough: the suffix alone, with no settings file, or a settings file in a
    /// folder of any name.
    /// </summary>
    private static bool IsBundleFolder(string folder) =>
        folder.EndsWith(".assetpk", StringComparison.OrdinalIgnoreCase) || File.Exists(Path.Combine(folder, BundleSettings.FileName));

    private static bool IsIgnored(string file) => Path.GetFileName(file) is ".gitkeep" or ".DS_Store";

    /// <summary>
    /// Makes one bundle in a single pass over its files, gathering three things side by side: the
    /// table of contents, the zip entries and the sizes for the catalogue. The bytes are packed
    /// only after the pass, since the table of contents goes in first.
    /// </summary>
    private static BuiltBundle BuildBundle(string name, string folder)
    {
        var settings = ReadSettings(folder);
        var toc = new BundleToc { Name = name };
        var entries = new List<(string, byte[])>();
        var sizes = new List<(string, long)>();
        var seen = new HashSet<(string, string)>();
        // The file system promises no order, and the table of contents keeps the order of this
        // loop, so without the sort the bundle's bytes and hash could differ between machines.
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            // Only the settings file at the top of the bundle is skipped; one in a subfolder marks
            // that folder as a bundle and is refused by the nesting check below.
            if (IsIgnored(file) || relative == BundleSettings.FileName)
            {
                continue;
            }

            if (IsBundleFolder(Path.GetDirectoryName(file)!) && !string.Equals(Path.GetDirectoryName(file), folder, StringComparison.Ordinal))
            {
                throw new ContentBuildException("Bundle folders may not nest: " + name + "/" + relative);
            }

            var data = File.ReadAllBytes(file);
            var (assetName, type) = AssetKinds.Classify(Path.GetFileName(file));
            // The flag is kept apart from the type because it changes the result: "icon.png" left
            // alone yields a texture and a sprite, but set to Texture2D it yields only the
            // texture.
            var typeWasSet = settings.Types.TryGetValue(relative, out var setType);
            type = setType ?? type;
            // Both tests are needed: an image whose type was set to Sprite has a JSON-stored type
            // but must keep its raw bytes. A plain "notes.json" is a text asset and is stored
            // unchanged.
            if (AssetKinds.IsJsonStored(type) && relative.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                data = Compact(data, name + "/" + relative);
            }
            if (type == AssetKinds.Scene)
            {
                // "levels/Intro.scene.json" is listed as "levels/Intro" and stored as
                // "scenes/levels/Intro.scene.json".
                var scenePath = relative[..^".scene.json".Length];
                // Only the last part of the path counts, ignoring case, so "a/Intro" and "b/intro"
                // clash within a bundle.
                if (toc.Scenes.Exists(s => string.Equals(Path.GetFileName(s.Path), Path.GetFileName(scenePath), StringComparison.OrdinalIgnoreCase)))
                {
                    throw new ContentBuildException("Two scenes of one name in bundle " + name + ": " + scenePath);
                }

                toc.Scenes.Add(new TocScene(scenePath, "scenes/" + relative));
                entries.Add(("scenes/" + relative, data));
                // Skips the asset steps, so scenes get no size and do not show in the catalogue's
                // asset line.
                continue;
            }

            var entry = "assets/" + relative;
            entries.Add((entry, data));
            // An image may be listed twice, as texture and as sprite, but both point to the one
            // entry added above, so its bytes are stored once.
            foreach (var kind in AssetKinds.EntriesFor(AssetKinds.IsImageFile(file), type, typeWasSet))
            {
                // The key leaves out the folder: "a/icon.png" and "b/Icon.png" clash, while
                // "icon.png" and "icon.txt" may share a name because their types differ.
                if (!seen.Add((assetName.ToUpperInvariant(), kind)))
                {
                    throw new ContentBuildException("Two assets named " + assetName + " of type " + kind + " in bundle " + name);
                }

                toc.Assets.Add(new TocAsset(assetName, kind, entry));
            }

            // Added once per file, outside the loop over kinds. A readable 64 by 32 image counts
            // 64 * 32 * 4 = 8192 bytes, whatever its file size.
            sizes.Add((assetName, AssetKinds.MemorySize(type, data)));
        }

        var bytes = WriteBundleFile(toc, entries);
        // Keeps the first 16 of the 32 SHA-256 bytes, giving 32 hexadecimal digits.
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 16));
        // Dependencies are put in lower case to match the bundle names from FindBundles;
        // CheckDependencies compares them exactly.
        return new BuiltBundle(name, bytes, System.IO.Hashing.Crc32.HashToUInt32(bytes), hash, sizes, [.. settings.Dependencies.Select(d => d.ToLowerInvariant())]);
    }

    /// <summary>The stored form of a JSON source: checked, comments and white space dropped.</summary>
    private static byte[] Compact(byte[] source, string what)
    {
        try
        {
            using var document = JsonDocument.Parse(source, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var stream = new MemoryStream();
            // The writer buffers, so its block must end, which flushes it, before the stream is
            // read.
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
            {
                document.WriteTo(writer);
            }

            return stream.ToArray();
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(what + " is not valid JSON: " + e.Message, e);
        }
    }

    private static BundleSettings ReadSettings(string folder)
    {
        var path = Path.Combine(folder, BundleSettings.FileName);
        // A missing file is normal for a folder marked by its suffix; it gets empty settings, as
        // does a file holding only a JSON null.
        if (!File.Exists(path))
        {
            return new BundleSettings();
        }

        try
        {
            return JsonSerializer.Deserialize<BundleSettings>(File.ReadAllBytes(path)) ?? new BundleSettings();
        }
        catch (JsonException e)
        {
            throw new ContentBuildException("Unreadable " + path + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// Runs in two steps, and the order matters: first each dependency must name a known bundle, so
    /// that Visit can then look names up without a miss.
    /// </summary>
    private static void CheckDependencies(List<BuiltBundle> bundles)
    {
        var byName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            foreach (var dependency in bundle.Dependencies)
            {
                if (!byName.ContainsKey(dependency))
                {
                    throw new ContentBuildException("Bundle " + bundle.Name + " depends on unknown bundle " + dependency);
                }
            }
        }

        // Holds 0 (no entry) for a bundle not reached yet, 1 for one on the current path and 2 for
        // one finished.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            Visit(bundle.Name);
        }

        void Visit(string name)
        {
            var mark = state.GetValueOrDefault(name);
            if (mark == 2)
            {
                return;
            }

            // Meeting a 1 means the path came back to itself: with a needing b and b needing a, a
            // is marked 1, then b, then a is met again. Two bundles sharing a dependency are fine,
            // as it is already 2 on the second visit.
            if (mark == 1)
            {
                throw new ContentBuildException("Bundle dependencies form a cycle through " + name);
            }

            state[name] = 1;
            foreach (var dependency in byName[name].Dependencies)
            {
                Visit(dependency);
            }

            state[name] = 2;
        }
    }

    /// <summary>
    /// Rebuilds the resource folder from nothing, so removed sources leave no copy behind. The
    /// index is written last, after both resources and scenes have added to it, and is written even
    /// when both source folders are missing.
    /// </summary>
    private static void BuildResources(string source, string target, string scenes)
    {
        DeleteDirectory(target);
        Directory.CreateDirectory(target);
        var index = new ResourceIndex();
        var seen = new HashSet<(string, string)>();
        if (Directory.Exists(source))
        {
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (IsIgnored(file))
                {
                    continue;
                }

                var relative = Path.GetRelativePath(source, file).Replace('\\', '/');
                // A resource of this name at the top level would share its path with the index
                // written at the end; deeper down the name is allowed.
                if (string.Equals(relative, ResourceIndex.FileName, StringComparison.OrdinalIgnoreCase))
                {
                    throw new ContentBuildException("A resource may not be named " + ResourceIndex.FileName);
                }

                var (name, type) = AssetKinds.Classify(Path.GetFileName(file));
                if (type == AssetKinds.Scene)
                {
                    throw new ContentBuildException("Scenes go into bundles, not the built-in resources: " + relative);
                }

                var folder = Path.GetDirectoryName(relative)?.Replace('\\', '/');
                // Unlike in bundles, the folder is part of the name: "ui/icon.png" becomes
                // "ui/icon", so equal file names in different folders do not clash.
                var path = string.IsNullOrEmpty(folder) ? name : folder + "/" + name;
                // Resources have no settings file, so the type never counts as set and each image
                // yields both a texture and a sprite.
                foreach (var kind in AssetKinds.EntriesFor(AssetKinds.IsImageFile(file), type, false))
                {
                    if (!seen.Add((path.ToUpperInvariant(), kind)))
                    {
                        throw new ContentBuildException("Two resources at " + path + " of type " + kind);
                    }

                    index.Resources.Add(new TocAsset(path, kind, relative));
                }

                var destination = Path.Combine(target, relative.Replace('/', Path.DirectorySeparatorChar));
                Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
                // Copied byte for byte; JSON resources are not compacted here, unlike in bundles
                // and built-in scenes.
                File.Copy(file, destination, true);
            }
        }

        AddBuiltInScenes(scenes, target, index);
        // Works on a copy of the shared options, so indenting the index does not affect the
        // bundles' table of contents.
        var options = new JsonSerializerOptions(BundleToc.JsonOptions) { WriteIndented = true };
        File.WriteAllBytes(Path.Combine(target, ResourceIndex.FileName), JsonSerializer.SerializeToUtf8Bytes(index, options));
    }

    /// <summary>The scenes of content/Scenes, stored compacted under "Scenes/" and listed as "Scenes/&lt;name&gt;".</summary>
    private static void AddBuiltInScenes(string source, string target, ResourceIndex index)
    {
        if (!Directory.Exists(source))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (IsIgnored(file))
            {
                continue;
            }

            var relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            var (name, type) = AssetKinds.Classify(Path.GetFileName(file));
            if (type != AssetKinds.Scene)
            {
                throw new ContentBuildException("Only scene files (*.scene.json) go into Scenes: " + relative);
            }

            var folder = Path.GetDirectoryName(relative)?.Replace('\\', '/');
            var path = "Scenes/" + (string.IsNullOrEmpty(folder) ? name : folder + "/" + name);
            // BuildResources refuses scene files among the resources, so the scene entries found
            // here were added by this loop.
            if (index.Resources.Exists(r => r.Type == type && string.Equals(r.Name, path, StringComparison.OrdinalIgnoreCase)))
            {
                throw new ContentBuildException("Two scenes at " + path);
            }

            // "menu/Main.scene.json" is listed as "Scenes/menu/Main" but keeps its suffix in the
            // stored path.
            var stored = "Scenes/" + relative;
            var destination = Path.Combine(target, stored.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.WriteAllBytes(destination, Compact(File.ReadAllBytes(file), "Scenes/" + relative));
            index.Resources.Add(new TocAsset(path, type, stored));
        }
    }

    /// <summary>
    /// Merges into the target: files of the same path are overwritten, others stay. The target is
    /// made even when there is no source.
    /// </summary>
    private static void CopyTree(string source, string target)
    {
        Directory.CreateDirectory(target);
        if (!Directory.Exists(source))
        {
            return;
        }

        // Folders are made first because File.Copy does not create them; this also carries over
        // empty ones.
        foreach (var folder in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, folder)));
        }

        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            if (!IsIgnored(file))
            {
                File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)), true);
            }
        }
    }

    private static void DeleteDirectory(string folder)
    {
        // Directory.Delete throws on a missing folder, as on a first build, hence the test.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] data)
    {
        // Already-compressed formats are stored as they are; that keeps loads cheap.
        var extension = Path.GetExtension(name).ToUpperInvariant();
        var level = extension is ".PNG" or ".JPG" or ".JPEG" or ".OGG" ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
        var entry = zip.CreateEntry(name, level);
        // Must be set before the entry is opened; an archive in create mode refuses the change
        // afterwards.
        entry.LastWriteTime = s_entryTime;
        // Closed when the method returns, which create mode needs before the next entry can be
        // opened.
        using var stream = entry.Open();
        stream.Write(data);
    }
}
