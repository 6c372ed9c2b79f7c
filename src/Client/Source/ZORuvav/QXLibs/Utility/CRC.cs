namespace ZORuvav;

/// <summary>The standard reflected CRC-32 of zip and PNG (polynomial 0xEDB88320, initial all ones, final complement).</summary>
public class CRC
{
    /// <summary>Lookup table of the reflected polynomial.</summary>
    public static readonly uint[] Table = MakeTable();

    private readonly System.IO.Hashing.Crc32 _hash = new();

    /// <summary>Starts a fresh running value.</summary>
    public void Init() => _hash.Reset();

    /// <summary>Adds one byte.</summary>
    public void UpdateByte(byte b) => _hash.Append([b]);

    /// <summary>Adds <paramref name="size"/> bytes from <paramref name="offset"/>; a range outside the array is a caller error.</summary>
    public void Update(byte[] data, uint offset, uint size)
    {
        ArgumentNullException.ThrowIfNull(data);
        _hash.Append(data.AsSpan(checked((int)offset), checked((int)size)));
    }

    /// <summary>The CRC-32 of the bytes added so far.</summary>
    public uint GetDigest() => _hash.GetCurrentHashAsUInt32();

    /// <summary>CRC-32 of a byte range.</summary>
    public static uint CalculateDigest(byte[] data, uint offset, uint size)
    {
        ArgumentNullException.ThrowIfNull(data);
        return System.IO.Hashing.Crc32.HashToUInt32(data.AsSpan(checked((int)offset), checked((int)size)));
    }

    /// <summary>Whether the range's CRC-32 equals <paramref name="digest"/>.</summary>
    public static bool VerifyDigest(uint digest, byte[] data, uint offset, uint size) => CalculateDigest(data, offset, size) == digest;

    // Entry n is the register after one byte from a zero register; the hash of the single byte ~n, which
    // starts from all ones and complements at the end, gives it without a second copy of the polynomial.
    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (int n = 0; n < 256; n++)
        {
            table[n] = ~System.IO.Hashing.Crc32.HashToUInt32([(byte)~n]) ^ 0x00FFFFFFu;
        }

        return table;
    }
}
