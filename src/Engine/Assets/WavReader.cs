/*
 * Turns a WAV file held in memory into float samples, with channels interleaved as stored. TryRead
 * checks the header through IsWav, then walks the chunks, remembering the "fmt " fields until the
 * first "data" chunk, which TryConvert scales by sample width. Bad or unsupported input gives
 * false, and the out values count only when the result is true.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads RIFF WAV files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float.</summary>
internal static class WavReader
{
    internal static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    internal static bool TryRead(ReadOnlySpan<byte> data, out float[] samples, out int channels, out int frequency)
    {
        samples = [];
        channels = 0;
        frequency = 0;
        if (!IsWav(data))
        {
            return false;
        }

        int format = 0, bits = 0;
        var position = 12;
        while (position + 8 <= data.Length)
        {
            var id = data.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(position + 4, 4));
            var body = position + 8;
            // A declared size past the end is cut to the bytes left, so a truncated file still
            // yields the samples it has and the cast to int cannot overflow.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                {
                    return false;
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4)), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (format == 0xFFFE && available >= 26)
                {
                    // Extensible format: the sub-format code sits at the start of the GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Fails when no usable "fmt " chunk came before the data; it also keeps the
                // channel count from being a zero divisor in TryConvert.
                if (channels < 1 || frequency < 1)
                {
                    return false;
                }

                return TryConvert(data.Slice(body, available), format, bits, channels, out samples);
            }

            // Chunks are padded to even length: a 5-byte body moves the position by 6.
            position = body + available + (available & 1);
        }

        return false;
    }

    private static bool TryConvert(ReadOnlySpan<byte> pcm, int format, int bits, int channels, out float[] samples)
    {
        samples = [];
        var bytesPerSample = bits / 8;
        if (bytesPerSample < 1 || (format != 1 && format != 3) || (format == 3 && bits != 32))
        {
            return false;
        }

        var count = pcm.Length / bytesPerSample;
        // Drops an incomplete last frame: 7 stereo samples become 6.
        count -= count % channels;
        samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives -1. For 24 bits the shift up and
            // back extends the sign: FF FF FF becomes -1, not 16777215.
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (_, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => 0f,
            };
        }

        // Widths such as 12 pass the check above and fill with zeros, so they are rejected here.
        return bits is 8 or 16 or 24 or 32;
    }
}
