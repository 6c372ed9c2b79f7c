using NVorbis;

namespace Engine;

/// <summary>Decoded audio: interleaved PCM float samples in -1..1.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Channel count (1 mono, 2 stereo...).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleCount => _samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => SampleCount / (float)Frequency;

    /// <summary>The interleaved samples, not copied.</summary>
    public ReadOnlyMemory<float> Samples => _samples;

    /// <summary>Makes a clip from interleaved samples (copied).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Channels or frequency below 1, or the sample count is not a multiple of the channel count.</exception>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(samples), "The sample count must be a multiple of the channel count.");
        }

        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    /// <summary>Decodes Ogg Vorbis or RIFF WAV bytes; null when unreadable. Thread-safe.</summary>
    internal static AudioClip? Decode(string name, byte[] data)
    {
        if (WavReader.IsWav(data))
        {
            return WavReader.TryRead(data, out var samples, out var channels, out var frequency)
                ? new AudioClip(name, samples, channels, frequency)
                : null;
        }

        try
        {
            using var stream = new MemoryStream(data, false);
            using var reader = new VorbisReader(stream, false);
            var channels = reader.Channels;
            var list = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, int.MaxValue / 2) : 4096);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                list.AddRange(buffer.AsSpan(0, read));
            }

            return channels < 1 || reader.SampleRate < 1 ? null : new AudioClip(name, [.. list], channels, reader.SampleRate);
        }
#pragma warning disable CA1031 // the decoder reports bad streams with assorted exception types
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }
}
