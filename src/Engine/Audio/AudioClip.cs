using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in -1..1, mono or stereo (interleaved L R), at its own sample rate.
/// Clips come from the resource store: a JSON asset { "$type": "AudioClip", "recipe": { ... } } is synthesised once
/// when loaded (<see cref="SoundRecipe"/>), a .wav file is decoded (<see cref="WavDecoder"/>). Code can also make one
/// with <see cref="Create"/> and <see cref="SetData"/>. The mixer reads a clip's samples from its own thread; change
/// them only while no source plays the clip.
/// </summary>
public sealed class AudioClip : DataAsset, ISerializationCallbackReceiver
{
    /// <summary>The recipe of a synthesised clip (authored data); null for decoded or code-made clips.</summary>
    public SoundRecipe? recipe;

    float[]? _data;
    bool _shared;          // the samples are the synthesis cache's, shared with other clips of the same recipe
    int _channels = 1, _frequency = AudioEngine.SampleRate, _samples;
    // the synthesis cache's entry for the recipe, found when the clip was loaded: the first play takes the samples
    // from it instead of working out the recipe's key again (a few hundred bytes in the frame of a sound's first play)
    Lazy<(float[] data, int channels, int rate)>? _ahead;
    SoundRecipe? _aheadRecipe;

    AudioClip() { }

    internal float[] data => _data ??= Build();

    /// <summary>Channels per frame: 1 (mono) or 2 (stereo, interleaved).</summary>
    public int channels { get { _ = data; return _channels; } }

    /// <summary>Sample rate in hertz.</summary>
    public int frequency { get { _ = data; return _frequency; } }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int samples { get { _ = data; return _samples; } }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>A silent clip of the given size, filled later with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Validate(lengthSamples, channels, frequency);
        var c = new AudioClip { name = name };
        c.Assign(new float[(long)lengthSamples * channels], channels, frequency, shared: false);
        return c;
    }

    /// <summary>A clip that takes ownership of <paramref name="interleaved"/> (its length must be a whole number of frames).</summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        Validate(interleaved.Length / Math.Max(channels, 1), channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("sample count is not a whole number of frames", nameof(interleaved));
        var c = new AudioClip { name = name };
        c.Assign(interleaved, channels, frequency, shared: false);
        return c;
    }

    /// <summary>A clip synthesised from a recipe (rendered once per distinct recipe and shared).</summary>
    public static AudioClip FromRecipe(SoundRecipe recipe, string? name = null)
    {
        var c = new AudioClip { name = name ?? recipe.name ?? "sound", recipe = recipe };
        _ = c.data;
        return c;
    }

    void Assign(float[] samples, int channels, int frequency, bool shared)
    {
        _data = samples;
        _channels = channels;
        _frequency = frequency;
        _samples = samples.Length / channels;
        _shared = shared;
    }

    float[] Build()
    {
        if (recipe == null) { Assign(Array.Empty<float>(), 1, AudioEngine.SampleRate, shared: false); return _data!; }
        var r = _ahead != null && ReferenceEquals(_aheadRecipe, recipe) ? _ahead.Value : SoundSynth.RenderCached(recipe, name);
        _ahead = null;
        _aheadRecipe = null;
        Assign(r.data, r.channels, r.rate, shared: true);
        return _data!;
    }

    static void Validate(int lengthSamples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate must be 1000..192000 Hz");
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>. False when the offset is outside the clip.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        var d = data;
        long start = (long)offsetSamples * _channels;
        if (offsetSamples < 0 || start > d.Length) return false;
        int n = (int)Math.Min(destination.Length, d.Length - start);
        d.AsSpan((int)start, n).CopyTo(destination);
        return true;
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; what falls past the end is dropped. False when the offset is outside the clip.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        var d = data;
        long start = (long)offsetSamples * _channels;
        if (offsetSamples < 0 || start > d.Length) return false;
        if (_shared) { d = (float[])d.Clone(); lock (AudioEngine.Sync) { _data = d; _shared = false; } }
        int n = (int)Math.Min(source.Length, d.Length - start);
        source[..n].CopyTo(d.AsSpan((int)start, n));
        return true;
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (float s in data) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    // Loaded from a data file: a recipe is checked now, so a broken one fails the load naming its file, and its
    // samples are rendered on a worker thread meanwhile (ready by the time the clip first plays).
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        _data = null;
        _ahead = recipe != null ? SoundSynth.RenderAhead(recipe, name) : null;
        _aheadRecipe = recipe;
    }

    public override string ToString() => $"{name} ({channels} ch, {frequency} Hz, {length:0.###} s)";
}
