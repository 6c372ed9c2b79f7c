using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Where the entries of a plain bundle file lie in its bytes, so that they are read without the zip reader:
/// its stream position is shared, so reads through it take turns, while a bundle's decodes run on several
/// threads at once; and building its entry objects costs more than the whole table here. Only a file as the
/// content tools write it is mapped (one disk, no zip64, no comments or extra fields, printable ASCII names,
/// each once, stored or deflated, not encrypted); any other file, and any entry that does not read plainly,
/// goes through the zip reader. Immutable; any thread.
/// </summary>
internal sealed class BundleEntryMap
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const uint CentralHeaderSignature = 0x02014b50;
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const int LocalHeaderSize = 30;
    private const int CentralHeaderSize = 46;
    private const int EndSize = 22;
    private const int Zip64LocatorSize = 20;
    private const ushort Stored = 0;
    private const ushort Deflated = 8;

    // Bit 0: encrypted; bit 6: strong encryption; bit 13: the directory is masked.
    private const ushort Unreadable = 1 | (1 << 6) | (1 << 13);

    private readonly byte[] _bytes;
    private readonly Dictionary<string, Slot> _slots;

    private BundleEntryMap(byte[] bytes, Dictionary<string, Slot> slots)
    {
        _bytes = bytes;
        _slots = slots;
    }

    /// <summary>
    /// The map of a plain file; null for any other. Entries whose declared sizes <paramref name="plausible"/>
    /// refuses (length, compressed length) are left out, so that the zip reader's path reports them.
    /// </summary>
    internal static BundleEntryMap? Read(byte[] bytes, Func<long, long, bool> plausible)
    {
        var data = bytes.AsSpan();
        if (data.Length < EndSize)
        {
            return null;
        }

        var endAt = data.Length - EndSize;
        var end = data[endAt..];
        if (BinaryPrimitives.ReadUInt32LittleEndian(end) != EndSignature
            || (endAt >= Zip64LocatorSize && BinaryPrimitives.ReadUInt32LittleEndian(data[(endAt - Zip64LocatorSize)..]) == Zip64LocatorSignature))
        {
            return null;
        }

        int count = BinaryPrimitives.ReadUInt16LittleEndian(end[10..]);
        var size = BinaryPrimitives.ReadUInt32LittleEndian(end[12..]);
        var offset = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(end[4..]) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(end[6..]) != 0
            || BinaryPrimitives.ReadUInt16LittleEndian(end[8..]) != count || BinaryPrimitives.ReadUInt16LittleEndian(end[20..]) != 0
            || count == ushort.MaxValue || size == uint.MaxValue || offset == uint.MaxValue || (long)offset + size != endAt
            || count > size / (CentralHeaderSize + 1))
        {
            // Each entry takes a header and a name: a count its directory has no room for is refused before a table is made for it.
            return null;
        }

        var slots = new Dictionary<string, Slot>(count, StringComparer.Ordinal);
        var at = (int)offset;
        for (var i = 0; i < count; i++)
        {
            if (at > endAt - CentralHeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(data[at..]) != CentralHeaderSignature)
            {
                return null;
            }

            var header = data.Slice(at, CentralHeaderSize);
            var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
            var method = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
            var compressed = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
            var headerOffset = BinaryPrimitives.ReadUInt32LittleEndian(header[42..]);
            var nameAt = at + CentralHeaderSize;
            if ((flags & Unreadable) != 0 || method is not (Stored or Deflated) || (method == Stored && compressed != length)
                || BinaryPrimitives.ReadUInt16LittleEndian(header[30..]) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(header[32..]) != 0
                || BinaryPrimitives.ReadUInt16LittleEndian(header[34..]) != 0
                || compressed == uint.MaxValue || length == uint.MaxValue || headerOffset == uint.MaxValue
                || nameLength == 0 || (long)nameAt + nameLength > endAt || !IsPrintableAscii(data.Slice(nameAt, nameLength)))
            {
                return null;
            }

            var name = System.Text.Encoding.ASCII.GetString(data.Slice(nameAt, nameLength));
            if (!slots.TryAdd(name, new Slot(headerOffset, nameAt, nameLength, compressed, length, method == Deflated, plausible(length, compressed))))
            {
                return null;
            }

            at = nameAt + nameLength;
        }

        return at == endAt ? new BundleEntryMap(bytes, slots) : null;
    }

    /// <summary>
    /// Reads an entry; false when it is not here, its declared size was refused or it does not read plainly
    /// (damaged), and the zip reader is to read it instead. Thread-safe.
    /// </summary>
    internal bool TryRead(string entryName, out byte[] data) => TryRead(entryName, false, out data);

    /// <summary>
    /// As <see cref="TryRead(string, out byte[])"/>, and false as well when the stored data would give more
    /// than the declared length: for an entry whose reader reads to its end rather than the declared length.
    /// </summary>
    internal bool TryReadWhole(string entryName, out byte[] data) => TryRead(entryName, true, out data);

    private bool TryRead(string entryName, bool whole, out byte[] data)
    {
        data = [];
        if (!_slots.TryGetValue(entryName, out var slot) || !slot.Plausible)
        {
            return false;
        }

        var file = _bytes.AsSpan();
        var at = slot.HeaderOffset;
        if (at > file.Length - LocalHeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(file[(int)at..]) != LocalHeaderSignature)
        {
            return false;
        }

        var header = file.Slice((int)at, LocalHeaderSize);
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[26..]);
        var start = at + LocalHeaderSize + nameLength + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        if (nameLength != slot.NameLength || start + slot.CompressedLength > file.Length
            || !file.Slice((int)at + LocalHeaderSize, nameLength).SequenceEqual(file.Slice(slot.NameOffset, nameLength)))
        {
            return false;
        }

        if (!slot.Deflated)
        {
            data = file.Slice((int)start, (int)slot.CompressedLength).ToArray();
            return true;
        }

        var bytes = new byte[slot.Length];
        try
        {
            using var stream = new DeflateStream(new MemoryStream(_bytes, (int)start, (int)slot.CompressedLength, false), CompressionMode.Decompress);
            stream.ReadExactly(bytes);
            Span<byte> more = stackalloc byte[1];
            if (whole && stream.Read(more) != 0)
            {
                return false;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // The zip reader reads it again and tells what is wrong in its own words.
            return false;
        }

        data = bytes;
        return true;
    }

    private static bool IsPrintableAscii(ReadOnlySpan<byte> name)
    {
        foreach (var b in name)
        {
            if (b is < 0x20 or > 0x7e)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>An entry: its local header, its name in the central directory, its sizes, whether it is deflated and whether its sizes are believable.</summary>
    private readonly record struct Slot(long HeaderOffset, int NameOffset, int NameLength, long CompressedLength, long Length, bool Deflated, bool Plausible);
}
