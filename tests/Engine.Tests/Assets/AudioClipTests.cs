/*
 * Decodes WAV bytes built in memory by MakeWav and checks the resulting clip, then checks that
 * unreadable bytes give null, not an exception.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Assets;

public sealed class AudioClipTests
{
    [Fact]
    public void Decode_Wav16Stereo_ReadsSamplesAndLength()
    {
        short[] pcm = [0, 16384, -32768, 32767, 8192, -8192];
        var wav = MakeWav(pcm, channels: 2, frequency: 3, bits: 16);

        var clip = AudioClip.Decode("beep", wav);

        Assert.NotNull(clip);
        // Six values over two channels make three samples per channel; at 3 Hz that lasts one
        // second.
        Assert.Equal((2, 3, 3), (clip.Channels, clip.Frequency, clip.SampleCount));
        Assert.Equal(1f, clip.Length);
        // Samples are divided by 32768, so -32768 gives exactly -1 while 32767 stays just below 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f, 0.25f, -0.25f], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Decode_UnreadableBytes_ReturnsNull(byte[] data)
    {
        Assert.Null(AudioClip.Decode("x", data));
    }

    /// <summary>
    /// Writes two bytes per sample whatever bits says, so the header matches the data only for 16.
    /// </summary>
    private static byte[] MakeWav(short[] pcm, int channels, int frequency, int bits)
    {
        var data = new byte[pcm.Length * 2];
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), pcm[i]);
        }

        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data header make 36.
        writer.Write(36 + data.Length);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(frequency);
        writer.Write(frequency * channels * bits / 8);
        writer.Write((short)(channels * bits / 8));
        writer.Write((short)bits);
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        writer.Flush();
        return stream.ToArray();
    }
}
