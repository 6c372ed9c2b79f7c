/*
 * Compares two ways of opening the same bundle bytes: Bundle.Open, which can use a BundleEntryMap,
 * and Bundle.OpenThroughArchive, which serves as the reference. The constructor builds one real
 * bundle and keeps its bytes and entry names; the tests then reshape, damage, cut or share those
 * bytes. Describe flattens everything an open yields into one string, so two opens agree when
 * their strings are equal. Further tests cover concurrent reads, memory set aside for a false
 * entry count, and release of the file bytes on unload. The log and the loaded bundles are shared
 * by the process, hence the common test collection.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine.Tests.Bundles;

/// <summary>Bundle files read from their own bytes against the same files read through the zip reader.</summary>
[Collection("Engine")]
public sealed class BundleEntryMapTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly byte[] _built;
    private readonly string[] _entries;

    public BundleEntryMapTests()
    {
        _content
            .Write("Bundles/ui/common.assetpk/icon.png", ContentFixture.SamplePng())
            .Write("Bundles/ui/common.assetpk/texts/hello.txt", "héllo")
            .Write("Bundles/ui/common.assetpk/texts/long.txt", string.Concat(Enumerable.Repeat("a line of text\n", 40)))
            .Write("Bundles/ui/common.assetpk/Menu.scene.json", "{ \"root\": [] }")
            .Build();
        _built = File.ReadAllBytes(_content.BundlePath("ui/common.assetpk"));
        using var archive = new ZipArchive(new MemoryStream(_built), ZipArchiveMode.Read);
        // The names come from ZipArchive, so the list of expected entries does not rest on the
        // code being tested.
        _entries = [.. archive.Entries.Select(e => e.FullName)];
        EngineLog.ClearCaptured();
    }

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("as built", true)]
    [InlineData("with a comment", false)]
    [InlineData("with a stored entry", true)]
    public void Open_FileShapes_ReadLikeTheZipReader(string shape, bool mapped)
    {
        var bytes = shape switch
        {
            "as built" => _built,
            "with a comment" => Rewrite(_built, null, "made by hand"),
            _ => Rewrite(_built, "long.txt", null),
        };

        // The map may turn a file down by returning null, as it does for an archive with a
        // comment. Open must still succeed then, with the same result as the zip reader.
        Assert.Equal(mapped, BundleEntryMap.Read(bytes, static (_, _) => true) is not null);
        var plain = Describe(Bundle.Open("b", bytes, 0));
        Assert.StartsWith("opened", plain, StringComparison.Ordinal);
        Assert.Equal(Describe(Bundle.OpenThroughArchive("b", bytes)), plain);
    }

    [Fact]
    public void Open_EachByteDamagedInTurnOrCutShort_ReadsLikeTheZipReader()
    {
        for (var i = 0; i < _built.Length; i++)
        {
            // XOR with a non-zero value always changes the byte: 0x01 flips the lowest bit alone,
            // 0xA5 flips four bits.
            foreach (var flip in new byte[] { 0x01, 0xA5 })
            {
                // A fresh clone each time keeps the damage to one byte and leaves the shared array
                // intact for the next round.
                var damaged = (byte[])_built.Clone();
                damaged[i] ^= flip;
                // Compared inside Assert.True so that a failure names the byte offset and the flip
                // that caused it.
                Assert.True(Describe(Bundle.OpenThroughArchive("b", damaged)) == Describe(Bundle.Open("b", damaged, 0)), "byte " + i + " ^ " + flip);
            }
        }

        // Starts at length 0, so an empty file is covered as well as cuts at every third byte.
        for (var length = 0; length < _built.Length; length += 3)
        {
            Assert.Equal(Describe(Bundle.OpenThroughArchive("b", _built[..length])), Describe(Bundle.Open("b", _built[..length], 0)));
        }
    }

    [Fact]
    public void ReadEntry_ManyThreadsAtOnce_EachGetsTheStoredBytes()
    {
        var bundle = Bundle.Open("b", _built, 0).Bundle!;
        using var archive = new ZipArchive(new MemoryStream(_built), ZipArchiveMode.Read);
        // Read in full before the threads start, because a ZipArchive must not be read from
        // several threads at once. The workers only look things up in the finished dictionary.
        var expected = archive.Entries.ToDictionary(e => e.FullName, Read);
        var failures = 0;

        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            // The remainder spreads the 400 reads over all entries, so the same entry is read
            // again and again while others are in progress.
            var entry = _entries[i % _entries.Length];
            if (!expected[entry].AsSpan().SequenceEqual(bundle.ReadEntry(entry)))
            {
                // Workers count failures together, and a plain increment could lose some of them.
                Interlocked.Increment(ref failures);
            }
        });

        Assert.Equal(0, failures);
        bundle.Unload(false);
    }

    // The count is the file's word: nothing is set aside for entries the directory has no room for.
    [Fact]
    public void Read_EndRecordClaimingMoreEntriesThanItsDirectoryHolds_SetsNothingAsideForThem()
    {
        // 22 bytes is a zip end record with no comment. Its signature comes first, and offsets 8
        // and 10 hold the entry counts for this disk and in total. The directory size and offset
        // stay zero, so no entry can follow from the claim.
        var bytes = new byte[22];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0x06054b50);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 65534);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(10), 65534);

        // The counter covers this thread alone, so work on other threads does not disturb the
        // measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var map = BundleEntryMap.Read(bytes, static (_, _) => true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(map);
        // An array of 65534 references would take about 512 KB on a 64-bit runtime, well over this
        // limit.
        Assert.True(allocated < 64 * 1024, allocated + " bytes allocated");
        Assert.StartsWith("failed", Describe(Bundle.Open("b", bytes, 0)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("mapped")]
    [InlineData("mapped, an entry looked for through the zip reader")]
    [InlineData("through the zip reader")]
    public void Unload_BundleStillReferenced_LetsGoOfTheFileBytes(string way)
    {
        var (bundle, bytes) = OpenCopy(way);
        bundle.Unload(false);
        // The first collection may only queue finalizers, and objects waiting for them still hold
        // what they refer to. The second collects what those finalizers let go.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(bytes.TryGetTarget(out _));
        Assert.Null(bundle.ReadEntry(_entries[0]));
        // Keeps the bundle reachable until here, so the bytes can only have gone because Unload
        // dropped them, not because the bundle was collected too.
        GC.KeepAlive(bundle);
    }

    // Apart, so that no local of the test keeps the copy alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (Bundle Bundle, WeakReference<byte[]> Bytes) OpenCopy(string way)
    {
        // The field keeps the built array alive, so only a private copy can show that the bytes
        // were released.
        var copy = (byte[])_built.Clone();
        var bundle = (way == "through the zip reader" ? Bundle.OpenThroughArchive("b", copy) : Bundle.Open("b", copy, 0)).Bundle!;
        // Reads once before the unload, so that whatever a read sets up is in place and must be
        // released too.
        Assert.NotNull(bundle.ReadEntry(_entries[0]));
        if (way.Contains("looked for", StringComparison.Ordinal))
        {
            Assert.Null(bundle.ReadEntry("missing"));
        }

        return (bundle, new WeakReference<byte[]>(copy));
    }

    /// <summary>What an open gives: its error, or its assets, each listed entry's bytes (and a missing one's) and the lines logged.</summary>
    private string Describe(Bundle.OpenResult result)
    {
        // The open has already run when this is called, so the lines joined at the end come from
        // the asset loads and entry reads below.
        EngineLog.ClearCaptured();
        if (result.Bundle is not { } bundle)
        {
            return "failed: " + result.Error;
        }

        var text = new StringBuilder("opened " + bundle.Name);
        foreach (var name in bundle.GetAllAssetNames())
        {
            text.Append(" | ").Append(name).Append(": ").Append(bundle.LoadAsset(name)?.GetType().Name ?? "none");
        }

        foreach (var entry in _entries.Append("missing"))
        {
            var bytes = bundle.ReadEntry(entry);
            text.Append(" | ").Append(entry).Append('=').Append(bytes is null ? "null" : Convert.ToBase64String(bytes));
        }

        text.Append(" | ").AppendJoin(" / ", EngineLog.Captured().Select(l => l.Message));
        // Unloads after the last read, since an unloaded bundle returns null for its entries. It
        // also keeps the loops that open a bundle per byte from piling them up.
        bundle.Unload(true);
        return text.ToString();
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var bytes = new byte[entry.Length];
        // A decompressing stream may return fewer bytes per read than asked for; ReadExactly goes
        // on until the array is full and throws if the data ends early.
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The same entries written again, one of them stored instead of deflated, or with a comment on the archive.</summary>
    private static byte[] Rewrite(byte[] zip, string? storedSuffix, string? comment)
    {
        var output = new MemoryStream();
        // The target is told to leave the output stream open, and writes its directory only when
        // disposed. That is why ToArray comes after this block.
        using (var source = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read))
        using (var target = new ZipArchive(output, ZipArchiveMode.Create, true))
        {
            foreach (var entry in source.Entries)
            {
                var stored = storedSuffix is not null && entry.FullName.EndsWith(storedSuffix, StringComparison.Ordinal);
                using var from = entry.Open();
                // An archive in create mode allows one open entry at a time; the using closes each
                // before the next is created.
                using var to = target.CreateEntry(entry.FullName, stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal).Open();
                from.CopyTo(to);
            }

            if (comment is not null)
            {
                target.Comment = comment;
            }
        }

        return output.ToArray();
    }
}
