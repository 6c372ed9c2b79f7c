namespace ZORuvav;

/// <summary>The standard reflected CRC-32 of zip and PNG (polynomial 0xEDB88320, initial all ones, final complement).</summary>
public class CRC
{
    /// <summary>Lookup table of the reflected polynomial.</summary>
    public static readonly uint[] Table = MakeTable();

    private uint _value = 0xFFFFFFFF;

    /// <summary>Starts a fresh running value.</summary>
    public void Init() => _value = 0xFFFFFFFF;

    /// <summary>Adds one byte.</summary>
    public void UpdateByte(byte b) => _value = Table[(_value ^ b) & 0xFF] ^ (_value >> 8);

    /// <summary>Adds <paramref name="size"/> bytes from <paramref name="offset"/>; a range outside the array is a caller error.</summary>
    public void Update(byte[] data, uint offset, uint size)
    {
        ArgumentNullException.ThrowIfNull(data);
        var value = _value;
        var end = offset + size;
        for (var i = offset; i < end; i++)
        {
            value = Table[(value ^ data[i]) & 0xFF] ^ (value >> 8);
        }

        _value = value;
    }

    /// <summary>The CRC-32 of the bytes added so far.</summary>
    public uint GetDigest() => ~_value;

    /// <summary>CRC-32 of a byte range.</summary>
    public static uint CalculateDigest(byte[] data, uint offset, uint size)
    {
        var crc = new CRC();
        crc.Update(data, offset, size);
        return crc.GetDigest();
    }

    /// <summary>Whether the range's CRC-32 equals <paramref name="digest"/>.</summary>
    public static bool VerifyDigest(uint digest, byte[] data, uint offset, uint size) => CalculateDigest(data, offset, size) == digest;

    private static uint[] MakeTable()
    {
        const uint polynomial = 0xEDB88320;
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var entry = n;
            for (var k = 0; k < 8; k++)
            {
                entry = (entry & 1) != 0 ? (entry >> 1) ^ polynomial : entry >> 1;
            }

            table[n] = entry;
        }

        return table;
    }
}
