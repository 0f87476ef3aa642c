using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Audio.Synthesis;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

public enum SweepCurve { Exponential, Linear }

/// <summary>
/// A synthesised sound: layers of oscillators summed into one clip, then an optional whole-sound filter and peak
/// normalisation. Stored inside a clip asset ({ "$type": "AudioClip", "recipe": { ... } }, see Resources/Audio in the
/// game's content); wave and sweep names are written as in the enums ("Sine", "Exponential"). Times are seconds,
/// frequencies hertz, volumes linear (1 = full scale).
/// </summary>
[Serializable]
public sealed class SoundRecipe
{
    public string? name;
    public int sampleRate = AudioEngine.SampleRate;
    public bool stereo;
    /// <summary>Length of the clip; 0 or absent: until the last layer ends.</summary>
    public float duration;
    /// <summary>Seed of the noise generators, so a recipe renders the same samples every time.</summary>
    public int seed = 1;
    public float volume = 1f;
    /// <summary>When above 0, the rendered peak is scaled to this level.</summary>
    public float normalize;
    /// <summary>Whole-sound filters (0: off), with their resonance.</summary>
    public float lowPass;
    public float highPass;
    public float q = 0.707f;
    public List<SoundLayer> layers = new();

    /// <summary>Longest clip a recipe may make; a larger figure in a file is taken as a mistake.</summary>
    public const float MaxDuration = 30f;

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>Reads a recipe from JSON: either the recipe itself or a clip asset that holds one under "recipe".</summary>
    public static SoundRecipe FromJson(string json, string fallbackName = "sound")
    {
        SoundRecipe? r;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("recipe", out var inner)) root = inner;
            r = root.Deserialize<SoundRecipe>(Json);
        }
        catch (JsonException e) { throw new InvalidDataException($"{fallbackName}: bad sound recipe: {e.Message}", e); }
        if (r == null) throw new InvalidDataException($"{fallbackName}: empty sound recipe");
        r.name ??= fallbackName;
        r.Validate();
        return r;
    }

    public string ToJson() => JsonSerializer.Serialize(this, WriteJson);

    /// <summary>
    /// The recipe's content as JSON text (unindented), written into buffers of the calling thread and valid until its
    /// next call there: what the synthesis cache tells recipes apart by, with no string made for a recipe it has seen
    /// (a long tune's text is tens of kilobytes).
    /// </summary>
    internal ReadOnlySpan<char> ContentKey()
    {
        var bytes = t_keyBytes ??= new System.Buffers.ArrayBufferWriter<byte>(4096);
        bytes.ResetWrittenCount();
        var writer = t_keyWriter ??= new Utf8JsonWriter(bytes);
        writer.Reset(bytes);
        JsonSerializer.Serialize(writer, this, Json);
        writer.Flush();
        var utf8 = bytes.WrittenSpan;
        int length = System.Text.Encoding.UTF8.GetCharCount(utf8);
        if (t_keyChars.Length < length) t_keyChars = new char[Math.Max(length, t_keyChars.Length * 2)];
        int written = System.Text.Encoding.UTF8.GetChars(utf8, t_keyChars);
        return t_keyChars.AsSpan(0, written);
    }

    [ThreadStatic] static System.Buffers.ArrayBufferWriter<byte>? t_keyBytes;
    [ThreadStatic] static Utf8JsonWriter? t_keyWriter;
    [ThreadStatic] static char[]? t_keyCharsField;
    static char[] t_keyChars { get => t_keyCharsField ?? []; set => t_keyCharsField = value; }

    // one set of options for every write: a new set would work out the recipe types' serialisation again each time
    static readonly JsonSerializerOptions WriteJson = new(Json) { WriteIndented = true };

    /// <summary>Refuses recipes that cannot make a sensible clip, naming the problem.</summary>
    public void Validate()
    {
        string n = name ?? "sound";
        if (sampleRate < 8000 || sampleRate > 96000) throw new InvalidDataException($"{n}: sample rate {sampleRate} Hz");
        if (layers == null || layers.Count == 0) throw new InvalidDataException($"{n}: a recipe needs at least one layer");
        if (!float.IsFinite(duration) || duration < 0 || TotalDuration > MaxDuration)
            throw new InvalidDataException($"{n}: duration must be within 0..{MaxDuration} s");
        foreach (var l in layers)
        {
            if (l == null) throw new InvalidDataException($"{n}: empty layer");
            if (!(l.duration > 0) || !float.IsFinite(l.duration) || !(l.start >= 0) || !float.IsFinite(l.start))
                throw new InvalidDataException($"{n}: every layer needs a start >= 0 and a duration > 0");
            if (!(l.frequency >= 0) || !(l.frequencyEnd >= 0) || !float.IsFinite(l.frequency))
                throw new InvalidDataException($"{n}: layer frequencies must be >= 0");
            if (!ArePairs(l.envelope) || !ArePairs(l.pitchEnvelope))
                throw new InvalidDataException($"{n}: envelope points are [time, value] pairs");
        }

        // (checked at every clip's first play: no array or closure made for it)
        static bool ArePairs(IReadOnlyList<float[]>? points)
        {
            if (points == null) return true;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                if (p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1])) return false;
            }
            return true;
        }
    }

    /// <summary>The clip's length in seconds.</summary>
    [JsonIgnore]
    public float TotalDuration
    {
        get
        {
            if (duration > 0) return duration;
            if (layers == null || layers.Count == 0) return 0;
            // the latest layer end, by the rule of Enumerable.Max (a NaN gives way to the next value)
            float end = layers[0].start + layers[0].duration;
            for (int i = 1; i < layers.Count; i++)
            {
                float e = layers[i].start + layers[i].duration;
                if (e > end || float.IsNaN(end)) end = e;
            }
            return end;
        }
    }
}

/// <summary>One oscillator of a recipe, with its own timing, pitch path, envelope and filters.</summary>
[Serializable]
public sealed class SoundLayer
{
    public Waveform wave = Waveform.Sine;
    /// <summary>Start frequency. For noise, a frequency above 0 holds each random value for one period (a pitched, grainy noise); 0 gives white noise.</summary>
    public float frequency = 440f;
    /// <summary>Frequency reached at the layer's end (0: no sweep).</summary>
    public float frequencyEnd;
    public SweepCurve sweep = SweepCurve.Exponential;
    /// <summary>Optional pitch multiplier over the layer's time: [seconds, factor] points, straight lines between.</summary>
    public float[][]? pitchEnvelope;
    public float start;
    public float duration = 0.25f;
    public float volume = 1f;
    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float duty = 0.5f;
    /// <summary>Attack-decay-sustain-release amplitude envelope; the release ends at the layer's end.</summary>
    public float attack = 0.002f;
    public float decay;
    public float sustain = 1f;
    public float release = 0.005f;
    /// <summary>Optional amplitude envelope as [seconds, level] points, used instead of the ADSR.</summary>
    public float[][]? envelope;
    /// <summary>Exponent on the envelope (above 1 makes decays fall faster, like a struck object).</summary>
    public float curve = 1f;
    /// <summary>Layer filters (0: off); a value for the end makes the cutoff sweep over the layer.</summary>
    public float lowPass;
    public float lowPassEnd;
    public float highPass;
    public float highPassEnd;
    public float q = 0.707f;
    /// <summary>Position in a stereo recipe, -1 (left) .. 1 (right).</summary>
    public float pan;
}
