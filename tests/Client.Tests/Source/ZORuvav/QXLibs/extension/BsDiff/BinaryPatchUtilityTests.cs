/*
 * Checks BinaryPatchUtility in three ways: a patch assembled by hand pins the format, patches it
 * creates itself must reproduce the new file, and damaged patches must fail with one message and
 * limited memory. The hand-made patch is a 32-byte header followed by control, diff and extra
 * blocks, each compressed with bzip2. A further group covers the comment at the end of a zip
 * archive, alone and carried over while patching. Helpers at the bottom build patches, data pairs
 * and archives, and captured engine log entries are cleared around each test.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using ICSharpCode.SharpZipLib.BZip2;
using RORariduv.BsDiff;

namespace Client.Tests.BsDiff;

public sealed class BinaryPatchUtilityTests : IDisposable
{
    /// <summary>
    /// Twenty bytes, so positions 0 to 19 are valid; the triples step outside that range on both
    /// sides on purpose.
    /// </summary>
    private static readonly byte[] s_fixtureOld = Encoding.ASCII.GetBytes("0123456789ABCDEFGHIJ");

    // Diff bytes add to the old bytes; a triple whose old position lies before 0 or past the end takes the
    // diff bytes alone.
    private static readonly (long Diff, long Extra, long Seek)[] s_fixtureTriples = [(5, 3, 2), (4, 0, -20), (3, 2, 24), (4, 0, 0)];
    /// <summary>
    /// Sixteen bytes, the sum of the diff lengths 5 + 4 + 3 + 4. Zero copies an old byte unchanged.
    /// </summary>
    private static readonly byte[] s_fixtureDiff = [0, 0, 0, 0, 1, 0, 0, 0, 0, (byte)'a', (byte)'b', (byte)'c', 0, 0, (byte)'q', (byte)'r'];
    /// <summary>
    /// Five bytes: "xyz" for the first triple and "!!" for the third.
    /// </summary>
    private static readonly byte[] s_fixtureExtra = Encoding.ASCII.GetBytes("xyz!!");
    /// <summary>
    /// Traced: old 0 to 4 plus the diff gives "01235", then "xyz"; seek 2 moves from 5 to 7, giving
    /// "789A". Seek -20 moves from 11 to -9, so "abc" comes from the diff alone, then "!!". Seek 24
    /// moves from -6 to 18, giving "IJ" and, past the end, "qr". That makes 21 bytes.
    /// </summary>
    private static readonly byte[] s_fixtureNew = Encoding.ASCII.GetBytes("01235xyz789Aabc!!IJqr");

    /// <summary>
    /// The captured log is shared static state; entries left by an earlier test could satisfy the
    /// Contains checks on error messages.
    /// </summary>
    public BinaryPatchUtilityTests() => EngineLog.ClearCaptured();

    public void Dispose() => EngineLog.ClearCaptured();

    /// <summary>
    /// The theories pass names instead of byte arrays. Each name must have a case in RoundTripPair,
    /// which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> RoundTripCases => ["1 MiB scattered edits", "inserted and deleted runs", "empty old", "empty new", "both empty", "equal", "random", "repetitive"];

    [Fact]
    public void Apply_HandMadePatch_GivesItsExactNewBytes()
    {
        byte[] patch = HandMadePatch(s_fixtureTriples, s_fixtureDiff, s_fixtureExtra, s_fixtureNew.Length);
        int opened = 0;
        using var output = new MemoryStream();

        // The factory hands out a new stream over the same bytes each time, so every opened stream
        // has its own position. The count of three matches the three compressed blocks.
        BinaryPatchUtility.Apply(new MemoryStream(s_fixtureOld, false), () => { opened++; return new MemoryStream(patch, false); }, output, false);

        Assert.Equal(s_fixtureNew, output.ToArray());
        Assert.Equal(s_fixtureNew.Length, BinaryPatchUtility.GetCompositeSize());
        Assert.Equal(3, opened);
    }

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void CreateThenApply_GivesTheNewFileByteForByte(string name)
    {
        (byte[] oldData, byte[] newData) = RoundTripPair(name);
        using var patch = new MemoryStream();
        BinaryPatchUtility.Create(oldData, newData, patch);

        byte[] result = ApplyPatch(oldData, patch.ToArray(), false);

        Assert.Equal(newData, result);
        Assert.Equal(newData.Length, BinaryPatchUtility.GetCompositeSize());
        // Only here is size checked: at most 200 bytes of 1048576 differ, and the patch must stay
        // under 1048576 / 20 = 52428 bytes. Unrelated random data leaves nothing to copy, so such
        // a limit would not hold there.
        if (name == "1 MiB scattered edits")
        {
            // A patch that copies the old file must be far smaller than the file.
            Assert.True(patch.Length < newData.Length / 20, "patch of " + patch.Length + " bytes");
        }
    }

    [Fact]
    public void Create_WritesTheHeaderFieldByField()
    {
        using var patch = new MemoryStream();
        BinaryPatchUtility.Create(s_fixtureOld, s_fixtureNew, patch);
        byte[] bytes = patch.ToArray();

        Assert.Equal("BSDIFF40"u8.ToArray(), bytes[..8]);
        // BitConverter can read these fields although the format stores sign and magnitude,
        // because both encodings agree for values that are not negative.
        long control = BitConverter.ToInt64(bytes, 8);
        long diff = BitConverter.ToInt64(bytes, 16);
        Assert.Equal(s_fixtureNew.Length, BitConverter.ToInt64(bytes, 24));
        Assert.Equal("BZh"u8.ToArray(), bytes[32..35]);
        // The header only stores lengths, so positions are sums: control starts at 32, diff at 32
        // + control, extra at 32 + control + diff. Finding the bzip2 signature at each proves the
        // stored lengths match the blocks.
        Assert.Equal("BZh"u8.ToArray(), bytes[(int)(32 + control)..(int)(32 + control + 3)]);
        Assert.Equal("BZh"u8.ToArray(), bytes[(int)(32 + control + diff)..(int)(32 + control + diff + 3)]);
    }

    public static TheoryData<string, Action, string> NullArguments => new()
    {
        { "create old", () => BinaryPatchUtility.Create(null!, [], new MemoryStream()), "oldData" },
        { "create new", () => BinaryPatchUtility.Create([], null!, new MemoryStream()), "newData" },
        { "create output", () => BinaryPatchUtility.Create([], [], null!), "output" },
        { "apply input", () => BinaryPatchUtility.Apply(null!, () => new MemoryStream(), new MemoryStream(), false), "input" },
        { "apply patch", () => BinaryPatchUtility.Apply(new MemoryStream(), null!, new MemoryStream(), false), "openPatchStream" },
        { "apply output", () => BinaryPatchUtility.Apply(new MemoryStream(), () => new MemoryStream(), null!, false), "output" },
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void NullArgument_IsNamed(string name, Action call, string parameter)
    {
        // The name only tells the cases apart in the test report, as the delegate says nothing
        // readable.
        _ = name;
        Assert.Equal(parameter, Assert.Throws<ArgumentNullException>(call).ParamName);
    }

    [Fact]
    public void Create_OutputThatCannotSeekOrWrite_IsRefused()
    {
        // The runtime may append the parameter name in brackets to the message, so the text is cut
        // at " (" first. This stream is writable and the next one is seekable, so each call breaks
        // one condition only.
        Assert.Equal("Output stream must be seekable.", Assert.Throws<ArgumentException>(() => BinaryPatchUtility.Create([], [], new ForwardOnlyStream())).Message.Split(" (")[0]);
        Assert.Equal("Output stream must be writable.", Assert.Throws<ArgumentException>(() => BinaryPatchUtility.Create([], [], new MemoryStream([], false))).Message.Split(" (")[0]);
    }

    [Fact]
    public void Apply_PatchStreamThatCannotSeek_IsRefused()
    {
        byte[] patch = HandMadePatch(s_fixtureTriples, s_fixtureDiff, s_fixtureExtra, s_fixtureNew.Length);
        var error = Assert.Throws<InvalidOperationException>(() => BinaryPatchUtility.Apply(new MemoryStream(s_fixtureOld), () => new ForwardOnlyStream(patch), new MemoryStream(), false));
        Assert.Equal("Patch stream must be seekable.", error.Message);
    }

    public static TheoryData<string> CorruptCases => ["wrong magic", "negative control length", "negative new size", "block length past the stream", "negative diff length", "negative extra length", "diff past the new size", "extra past the new size", "truncated block", "no bzip2 data", "control block ends early", "huge new size, short diff"];

    /// <summary>
    /// The time limit catches a crafted patch that would keep the reader looping.
    /// </summary>
    [Theory(Timeout = 20000)]
    [MemberData(nameof(CorruptCases))]
    public async Task Apply_CraftedPatch_FailsAsCorruptInBoundedMemory(string name)
    {
        byte[] patch = CorruptPatch(name);
        // Gives control back to the runner, so that the timeout can take effect although the rest
        // runs synchronously.
        await Task.Yield();

        // The counter belongs to the current thread and the code may resume on another one after
        // the yield, so both readings are taken after it with no await between them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<InvalidOperationException>(() => BinaryPatchUtility.Apply(new MemoryStream(s_fixtureOld), () => new MemoryStream(patch, false), new MemoryStream(), false));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Corrupt patch.", error.Message);
        // The bound is 67108864 bytes. It rules out allocating by a claimed size, such as the 1 <<
        // 62 in the last case.
        Assert.True(allocated < 64L << 20, "allocated " + allocated + " bytes");
    }

    [Fact]
    public void Apply_CopyZipComment_CarriesTheOldCommentOver()
    {
        byte[] oldArchive = Archive("a.txt", "first version of the file, long enough to match");
        byte[] newArchive = Archive("a.txt", "second version of the file, long enough to match", "b.txt", "added");
        using var patch = new MemoryStream();
        // The patch is made from two archives without comments, so "abc" in the result can only
        // have come from the old file given to Apply.
        BinaryPatchUtility.Create(oldArchive, newArchive, patch);

        byte[] result = ApplyPatch(WithComment(oldArchive, "abc"u8.ToArray()), patch.ToArray(), true);

        Assert.Equal(WithComment(newArchive, "abc"u8.ToArray()), result);
        // The last three bytes are the comment, and the two before them hold its length, 3, low
        // byte first.
        Assert.Equal(new byte[] { 3, 0 }, result[^5..^3]);
        using var zip = new ZipArchive(new MemoryStream(result), ZipArchiveMode.Read);
        Assert.Equal(2, zip.Entries.Count);
    }

    [Fact]
    public void Apply_CopyZipComment_OldFileWithoutEndRecord_AppliesPlainly()
    {
        byte[] patch = HandMadePatch(s_fixtureTriples, s_fixtureDiff, s_fixtureExtra, s_fixtureNew.Length);

        // Asking for the comment of a file that is no zip logs an error but does not stop the
        // patch: the output is still exact.
        Assert.Equal(s_fixtureNew, ApplyPatch(s_fixtureOld, patch, true));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message == "CetComment Error, EOCD Not Found");
    }

    [Fact]
    public void GetComment_FindsALongCommentByItsLittleEndianLength()
    {
        // 300 is 0x012C, stored as 2C 01, so a reader using one byte or the wrong order gets
        // another length. Lower-case letters cannot imitate the end record's signature inside the
        // comment.
        byte[] comment = Enumerable.Range(0, 300).Select(i => (byte)('a' + (i % 26))).ToArray();
        byte[] archive = WithComment(Archive("a.txt", "x"), comment);

        Assert.Equal(comment, BinaryPatchUtility.GetComment(new MemoryStream(archive)));
        Assert.Equal(new byte[] { 0x2C, 0x01 }, archive[^302..^300]);
        Assert.Empty(BinaryPatchUtility.GetComment(new MemoryStream(Archive("a.txt", "x")))!);
    }

    [Fact]
    public void SetComment_ReplacesTheCommentAndRefusesOneTooLong()
    {
        byte[] plain = Archive("a.txt", "x");
        using var stream = new MemoryStream();
        stream.Write(WithComment(plain, "a much longer comment"u8.ToArray()));

        // The old comment has 21 bytes and the new one 3, so the stream must also shrink by 18 or
        // stale bytes would remain at its end.
        BinaryPatchUtility.SetComment(stream, "abc"u8.ToArray());
        Assert.Equal(WithComment(plain, "abc"u8.ToArray()), stream.ToArray());

        // One more than the 65535 that the 16-bit length field can hold. The refusal is a log
        // entry, not an exception, and the stream keeps its content.
        BinaryPatchUtility.SetComment(stream, new byte[65536]);
        Assert.Equal(WithComment(plain, "abc"u8.ToArray()), stream.ToArray());
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message == "SetComment Error, Comment Size Overflow");
    }

    [Fact]
    public void ResetComment_GivesTheUncommentedArchiveTheLocalCommentAndMovesIt()
    {
        string folder = Path.Combine(Path.GetTempPath(), "bsdiff-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string local = Path.Combine(folder, "local.apk");
            string uncommented = Path.Combine(folder, "new.apk.tmp");
            string full = Path.Combine(folder, "new.apk");
            byte[] newArchive = Archive("b.txt", "new");
            File.WriteAllBytes(local, WithComment(Archive("a.txt", "old"), "channel=7"u8.ToArray()));
            File.WriteAllBytes(uncommented, newArchive);

            // The comment is read from the first file, and the second ends up under the third
            // name, which is why its temporary path must be gone afterwards.
            BinaryPatchUtility.ResetComment(local, uncommented, full);

            Assert.False(File.Exists(uncommented));
            Assert.Equal(WithComment(newArchive, "channel=7"u8.ToArray()), File.ReadAllBytes(full));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static byte[] ApplyPatch(byte[] oldData, byte[] patch, bool copyZipComment)
    {
        using var output = new MemoryStream();
        // Old data and patch are wrapped in read-only streams, so an attempt to write to either
        // would throw.
        BinaryPatchUtility.Apply(new MemoryStream(oldData, false), () => new MemoryStream(patch, false), output, copyZipComment);
        return output.ToArray();
    }

    /// <summary>A patch written field by field: header, then the three blocks each compressed with bzip2.</summary>
    private static byte[] HandMadePatch((long Diff, long Extra, long Seek)[] triples, byte[] diff, byte[] extra, long newSize, long? controlLengthOverride = null)
    {
        // Each triple takes 24 bytes, three integers of 8. Triples are not compared with the diff
        // and extra arrays, which lets CorruptPatch build patches that contradict themselves.
        var control = new MemoryStream();
        foreach (var (d, e, s) in triples)
        {
            control.Write(Offset(d));
            control.Write(Offset(e));
            control.Write(Offset(s));
        }

        byte[] controlBlock = Compress(control.ToArray());
        byte[] diffBlock = Compress(diff);
        byte[] extraBlock = Compress(extra);
        var patch = new MemoryStream();
        patch.Write("BSDIFF40"u8);
        // The override changes only the stored length and leaves the block itself intact, so the
        // header alone lies.
        patch.Write(Offset(controlLengthOverride ?? controlBlock.Length));
        patch.Write(Offset(diffBlock.Length));
        patch.Write(Offset(newSize));
        patch.Write(controlBlock);
        patch.Write(diffBlock);
        patch.Write(extraBlock);
        return patch.ToArray();
    }

    /// <summary>The format's integer: magnitude little-endian in the low 63 bits, the top bit for negative.</summary>
    private static byte[] Offset(long value)
    {
        // For example, -20 becomes 14 00 00 00 00 00 00 80, where two's complement would start
        // with EC. Math.Abs throws for long.MinValue, which has no positive counterpart.
        byte[] bytes = BitConverter.GetBytes(Math.Abs(value));
        if (value < 0)
        {
            bytes[7] |= 0x80;
        }

        return bytes;
    }

    private static byte[] Compress(byte[] data)
    {
        var output = new MemoryStream();
        // The compressor has to be disposed before the bytes are taken, because closing it writes
        // the final block and trailer.
        using (var bz = new BZip2OutputStream(output) { IsStreamOwner = false })
        {
            bz.Write(data);
        }

        return output.ToArray();
    }

    private static byte[] CorruptPatch(string name)
    {
        // Starts from a valid patch so that each case carries one chosen defect and fails for that
        // reason.
        byte[] good = HandMadePatch(s_fixtureTriples, s_fixtureDiff, s_fixtureExtra, s_fixtureNew.Length);
        switch (name)
        {
            case "wrong magic":
                // Index 7 is the last character of the signature, which becomes "BSDIFF41".
                good[7] = (byte)'1';
                return good;
            case "negative control length":
                // Byte 15 is the top byte of the control length at 8 to 15; setting its high bit
                // flips the sign and keeps the magnitude. The new size at 24 to 31 is treated
                // alike through byte 31.
                good[15] |= 0x80;
                return good;
            case "negative new size":
                good[31] |= 0x80;
                return good;
            case "block length past the stream":
                return HandMadePatch(s_fixtureTriples, s_fixtureDiff, s_fixtureExtra, s_fixtureNew.Length, controlLengthOverride: 1 << 20);
            case "negative diff length":
                return HandMadePatch([(-5, 3, 2)], s_fixtureDiff, s_fixtureExtra, s_fixtureNew.Length);
            case "negative extra length":
                return HandMadePatch([(5, -3, 2)], s_fixtureDiff, s_fixtureExtra, s_fixtureNew.Length);
            case "diff past the new size":
                // 22 is one more than the new size of 21. The diff block really holds 22 bytes, so
                // only the size limit is broken, not the supply of data.
                return HandMadePatch([(22, 0, 0)], new byte[22], [], s_fixtureNew.Length);
            case "extra past the new size":
                // The diff of 5 fits, but 5 + 17 = 22 again passes 21 by one, this time in the
                // extra part.
                return HandMadePatch([(5, 17, 0)], new byte[5], new byte[17], s_fixtureNew.Length);
            case "truncated block":
                // The extra block comes last, so it is the one that loses its end.
                return good[..^10];
            case "no bzip2 data":
                // The header stays valid and only the blocks turn to noise: index 32 gives 224,
                // which is not the "B" a bzip2 stream starts with.
                for (int i = 32; i < good.Length; i++)
                {
                    good[i] = (byte)(i * 7);
                }

                return good;
            case "control block ends early":
                // Two triples produce 5 + 3 + 4 = 12 of the 21 promised bytes, and then the
                // control data runs out.
                return HandMadePatch(s_fixtureTriples[..2], s_fixtureDiff, s_fixtureExtra, s_fixtureNew.Length);
            case "huge new size, short diff":
                // The diff length 1 << 40 lies below the claimed size 1 << 62, so a range check
                // lets it pass. Only 16 diff bytes exist, and the shortage must show before memory
                // is reserved for the claim.
                return HandMadePatch([(1L << 40, 0, 0)], s_fixtureDiff, s_fixtureExtra, 1L << 62);
            default:
                throw new ArgumentException(name);
        }
    }

    private static (byte[] Old, byte[] New) RoundTripPair(string name)
    {
        // A seed computed from the name repeats the same data on each run. The cases draw from one
        // generator, so reordering the calls inside a case changes its bytes.
        var random = new Random(name.Length * 7919);
        byte[] Random(int length)
        {
            byte[] bytes = new byte[length];
            random.NextBytes(bytes);
            return bytes;
        }

        switch (name)
        {
            case "1 MiB scattered edits":
                {
                    byte[] old = Random(1 << 20);
                    byte[] edited = (byte[])old.Clone();
                    for (int i = 0; i < 200; i++)
                    {
                        // XOR with a non-zero value changes the byte, but a position drawn twice
                        // changes back, so 200 is the upper limit of differences.
                        edited[random.Next(edited.Length)] ^= 0x5A;
                    }

                    return (old, edited);
                }

            case "inserted and deleted runs":
                {
                    byte[] old = Random(200_000);
                    var edited = new List<byte>(old);
                    // The edits run from the back to the front, so each position still refers to
                    // the old data. The new length is 200000 - 3000 + 5000 - 777 + 64 = 201287.
                    edited.RemoveRange(150_000, 3_000);
                    edited.InsertRange(100_000, Random(5_000));
                    edited.RemoveRange(40_000, 777);
                    edited.InsertRange(10, Random(64));
                    return (old, [.. edited]);
                }

            case "empty old":
                return ([], Random(5_000));
            case "empty new":
                return (Random(5_000), []);
            case "both empty":
                return ([], []);
            case "equal":
                {
                    byte[] same = Random(70_000);
                    return (same, (byte[])same.Clone());
                }

            case "random":
                return (Random(50_000), Random(60_000));
            case "repetitive":
                {
                    // 45000 old and 39000 new bytes built from nearly equal nine-letter units give
                    // the matcher a great many long, overlapping candidates.
                    byte[] old = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("abcabcabd", 5_000)));
                    byte[] edited = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("abcabdabc", 4_000)) + new string('a', 3_000));
                    return (old, edited);
                }

            default:
                throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Takes names and texts in turn; an odd count would run past the end of the array.
    /// </summary>
    private static byte[] Archive(params string[] namesAndTexts)
    {
        var output = new MemoryStream();
        // Disposing the archive writes the directory and end record, so the bytes are read only
        // after this block. The last argument keeps the stream open.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, true))
        {
            for (int i = 0; i < namesAndTexts.Length; i += 2)
            {
                var entry = zip.CreateEntry(namesAndTexts[i], CompressionLevel.NoCompression);
                using var stream = entry.Open();
                stream.Write(Encoding.UTF8.GetBytes(namesAndTexts[i + 1]));
            }
        }

        byte[] bytes = output.ToArray();
        // Without a comment the end record is exactly 22 bytes and starts with this signature.
        // WithComment depends on that, since it takes the last two bytes for the length field.
        Assert.Equal(new byte[] { 0x50, 0x4B, 5, 6 }, bytes[^22..^18]);
        return bytes;
    }

    /// <summary>A comment-less archive with the comment written after its end record.</summary>
    private static byte[] WithComment(byte[] plainArchive, byte[] comment)
    {
        byte[] result = [.. plainArchive, .. comment];
        // Overwrites the length, low byte first: 300 gives 2C and 01. Only 16 bits are kept, so
        // the comment must not exceed 65535 bytes.
        result[plainArchive.Length - 2] = (byte)(comment.Length & 0xFF);
        result[plainArchive.Length - 1] = (byte)(comment.Length >> 8);
        return result;
    }

    private sealed class ForwardOnlyStream(byte[]? data = null) : MemoryStream(data ?? [])
    {
        /// <summary>
        /// Only the answer changes; seeking itself would still work. A refusal therefore shows that
        /// the code asked CanSeek.
        /// </summary>
        public override bool CanSeek => false;
    }
}
