namespace Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in -1..1, mono or stereo (interleaved L R), at its own sample rate.
/// Clips are made from a synthesis recipe (<see cref="Synthesis.SoundRecipe"/>), decoded from a WAV file
/// (<see cref="WavDecoder"/>) or built from samples with <see cref="Create"/> and <see cref="SetData"/>.
/// A clip's samples are read by the mixer thread; change them only while no source plays the clip.
/// </summary>
public sealed class AudioClip
{
    internal float[] data;

    public string name { get; set; }

    /// <summary>Channels per frame: 1 (mono) or 2 (stereo, interleaved).</summary>
    public int channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>The recipe the clip was synthesised from, when it was.</summary>
    public Synthesis.SoundRecipe? recipe { get; internal set; }

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>A silent clip of the given size, filled later with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Validate(lengthSamples, channels, frequency);
        return new AudioClip(name, new float[(long)lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip that takes ownership of <paramref name="interleaved"/> (length must be a whole number of frames).</summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        Validate(interleaved.Length / Math.Max(channels, 1), channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("sample count is not a whole number of frames", nameof(interleaved));
        return new AudioClip(name, interleaved, channels, frequency);
    }

    static void Validate(int lengthSamples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate must be 1000..192000 Hz");
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>. Returns false when the range is outside the clip.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int n = (int)Math.Min(destination.Length, data.Length - start);
        data.AsSpan((int)start, n).CopyTo(destination);
        return true;
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; what falls past the end is dropped. Returns false when the offset is outside the clip.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int n = (int)Math.Min(source.Length, data.Length - start);
        source[..n].CopyTo(data.AsSpan((int)start, n));
        return true;
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (float s in data) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    public override string ToString() => $"{name} ({channels} ch, {frequency} Hz, {length:0.###} s)";
}
