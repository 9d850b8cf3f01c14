namespace Serplex.Engine;

/// <summary>A sound in memory: PCM float samples (-1..1), mono or stereo (interleaved), at a sample rate in Hz.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = samples.Length / channels;
        Length = (float)((double)SampleFrames / frequency);
    }

    public string Name { get; }
    /// <summary>Interleaved samples; the clip owns the array (do not change it after playing).</summary>
    public float[] Samples { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }
    /// <summary>Samples per channel.</summary>
    public int SampleFrames { get; }
    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>Makes a clip from interleaved samples. Throws for a channel count other than 1 or 2,
    /// a rate that is not positive, or a sample count that does not fill whole frames.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate must be positive");
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        return new AudioClip(name ?? "", samples, channels, frequency);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
