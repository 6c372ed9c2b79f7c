using System.Collections;
using Engine;

namespace RORariduv;

/// <summary>Bits to integers. Any thread.</summary>
public static class BitArrayExtension
{
    /// <summary>The bits as an integer, bit 0 least significant; 0 with a console error when absent or over 32 bits long.</summary>
    public static int ToNumeral(this BitArray? bits)
    {
        if (bits is null)
        {
            EngineLog.Error("array is nothing.");
            return 0;
        }

        if (bits.Length > 32)
        {
            EngineLog.Error("must be at most 32 bits long.");
            return 0;
        }

        int value = 0;
        for (int i = 0; i < bits.Length; i++)
        {
            if (bits[i])
            {
                value |= 1 << i;
            }
        }

        return value;
    }

    /// <summary><see cref="ToNumeral"/> of <paramref name="bitLength"/> bits from <paramref name="startIndex"/>; bits past the end count as 0.</summary>
    public static int GetNumeral(this BitArray bits, int startIndex, int bitLength)
    {
        ArgumentNullException.ThrowIfNull(bits);
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        ArgumentOutOfRangeException.ThrowIfNegative(bitLength);
        var part = new BitArray(bitLength);
        for (int i = 0; i < bitLength; i++)
        {
            int source = startIndex + i;
            part[i] = source < bits.Length && bits[source];
        }

        return part.ToNumeral();
    }
}
