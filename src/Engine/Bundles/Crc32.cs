namespace Engine;

/// <summary>CRC-32 (IEEE 802.3, reflected, as zip and PNG use it). Thread-safe.</summary>
internal static class Crc32
{
    internal static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
