/*
 * Checks that a bundle entry with a false size fails as a missing asset, without an exception and
 * without blocking later loads. The constructor builds two identical bundles, patches the size
 * fields of one through DeclareEntrySize and starts the service over both. One test reads the bad
 * entry synchronously through AssetBundleManager; the other goes through the service's channels
 * and then loads the good bundle.
 */
using System.Buffers.Binary;
using System.Text;
using Bundler;
using Engine;
using Engine.Hosting;
using ZORuvav;

namespace Client.Tests.Resource;

/// <summary>A bundle whose table says an entry holds 3 GB, where the file has a few hundred bytes.</summary>
public sealed class DamagedBundleTests : ResourceFixture
{
    private const string Box = """{ "format": 1, "root": { "name": "Box" } }""";

    private readonly HeadlessHost _host = new();
    private readonly AssetService _service;

    public DamagedBundleTests()
    {
        var built = BuildBundlesWithText(("big.assetpk", [], [("Box.prefab.json", Box)]), ("fine.assetpk", [], [("Box.prefab.json", Box)]));
        var big = built.First(b => b.Name == "big.assetpk");
        // The size still fits the unsigned 32-bit header field but is above int.MaxValue,
        // 2,147,483,647.
        byte[] lying = DeclareEntrySize(big.Bytes, 3_000_000_000);
        // The checksum is computed again over the patched bytes, so they agree and the damage has
        // to be noticed while reading the entry.
        _service = StartService(_host, [.. built.Select(b => b == big ? b with { Bytes = lying, Crc = Crc32.Compute(lying) } : b)]);
    }

    [Fact]
    public void LoadAssetSync_EntryDeclaresMoreThanItsArchive_NoAssetNoThrow()
    {
        Assert.True(AssetBundleManager.LoadAssetBundleSync("big.assetpk"));

        Assert.Null(AssetBundleManager.LoadAssetSync("big.assetpk", "Box", typeof(SceneObject)));
        Assert.Contains(Lines(LogType.Error), l => l.Contains("damaged entry", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadAsset_TemplateEntryDeclares3Gb_FailsAndFreesItsChannelForTheNext()
    {
        var answers = new List<string>();
        _service.LoadAsset<SceneObject>("big.assetpk", "Box", (a, _) => answers.Add("big:" + (a?.Name ?? "none")), false);
        RunUntil(_host, () => answers.Count == 1);
        // The answer may come before the channel is free, so this waits for the service to be idle
        // before the next request.
        RunUntil(_host, () => !_service.Loading);

        _service.LoadAsset<SceneObject>("fine.assetpk", "Box", (a, _) => answers.Add("fine:" + (a?.Name ?? "none")), false);
        RunUntil(_host, () => answers.Count == 2);

        Assert.Equal(["big:none", "fine:Box"], answers);
        Assert.False(_service.Loading);
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Type == LogType.Exception);
    }

    /// <summary>Sets the uncompressed size of every non-table entry, in the local and the central headers.</summary>
    private static byte[] DeclareEntrySize(byte[] zip, uint size)
    {
        byte[] patched = (byte[])zip.Clone();
        // Scans byte by byte for header signatures. 46 is the fixed length of a central header,
        // the longer of the two kinds, so the fixed fields read below stay inside the array.
        for (int i = 0; i + 46 <= patched.Length; i++)
        {
            uint signature = BinaryPrimitives.ReadUInt32LittleEndian(patched.AsSpan(i));
            (int nameLengthAt, int nameAt, int sizeAt) = signature switch
            {
                0x04034b50 => (26, 30, 22),
                0x02014b50 => (28, 46, 24),
                _ => (-1, -1, -1),
            };
            if (nameAt < 0)
            {
                continue;
            }

            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(patched.AsSpan(i + nameLengthAt));
            string name = Encoding.UTF8.GetString(patched, i + nameAt, nameLength);
            // The bundle's own table keeps its true size, so the bundle still opens and the
            // failure falls on the asset entry.
            if (name != "toc.json")
            {
                BinaryPrimitives.WriteUInt32LittleEndian(patched.AsSpan(i + sizeAt), size);
            }
        }

        return patched;
    }
}
