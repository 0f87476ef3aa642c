using Engine.Audio.Dsp;

namespace Engine.Audio.Synthesis;

/// <summary>Renders recipes into clips, and keeps the clips of recipe files so each file is rendered once.</summary>
public static class SoundSynth
{
    const int FilterStep = 32;   // samples between cutoff updates of a sweeping filter

    static readonly Dictionary<string, AudioClip> fileCache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Lazy<(float[] data, int channels, int rate)>> renderCache = new(StringComparer.Ordinal);
    // the render cache looked up by a recipe's content text as it is written, without a string for it
    static readonly Dictionary<string, Lazy<(float[] data, int channels, int rate)>>.AlternateLookup<ReadOnlySpan<char>> renderLookup =
        renderCache.GetAlternateLookup<ReadOnlySpan<char>>();
    static readonly object cacheLock = new();

    /// <summary>Renders a recipe into a new clip of its own (deterministic: the same recipe gives the same samples).</summary>
    public static AudioClip Render(SoundRecipe recipe)
    {
        var (data, ch, rate) = RenderSamples(recipe);
        var clip = AudioClip.FromSamples(recipe.name ?? "sound", data, ch, rate);
        clip.recipe = recipe;
        return clip;
    }

    /// <summary>
    /// The samples of a recipe, rendered the first time this recipe (by content) is seen and shared from then on,
    /// across clips and across resource reloads.
    /// </summary>
    internal static (float[] data, int channels, int rate) RenderCached(SoundRecipe recipe, string name) => CacheEntry(recipe, name).Value;

    /// <summary>
    /// Starts rendering a recipe on a worker thread (a loaded clip's samples are ready by the time it first plays,
    /// and a scene's many clips render side by side instead of one after another in its load). The samples are
    /// the same whichever thread renders them; a clip that plays first waits for them or renders them itself.
    /// </summary>
    internal static Lazy<(float[] data, int channels, int rate)> RenderAhead(SoundRecipe recipe, string name)
    {
        var entry = CacheEntry(recipe, name);
        if (!entry.IsValueCreated) ThreadPool.UnsafeQueueUserWorkItem(static e => _ = e.Value, entry, preferLocal: false);
        return entry;
    }

    /// <summary>The cache's entry for a recipe (by content), rendered once from a copy of the recipe as it is now.</summary>
    static Lazy<(float[] data, int channels, int rate)> CacheEntry(SoundRecipe recipe, string name)
    {
        recipe.Validate();
        var content = recipe.ContentKey();
        lock (cacheLock)
        {
            if (!renderLookup.TryGetValue(content, out var entry))
            {
                string key = new(content);
                renderCache[key] = entry = new Lazy<(float[] data, int channels, int rate)>(
                    () => RenderSamples(SoundRecipe.FromJson(key, recipe.name ?? name)), LazyThreadSafetyMode.ExecutionAndPublication);
            }
            return entry;
        }
    }

    static (float[] data, int channels, int rate) RenderSamples(SoundRecipe recipe)
    {
        recipe.Validate();
        int rate = recipe.sampleRate;
        int frames = Math.Max(1, (int)MathF.Ceiling(recipe.TotalDuration * rate));
        int ch = recipe.stereo ? 2 : 1;
        var outBuf = new float[frames * ch];
        var layerBuf = new float[frames];

        for (int li = 0; li < recipe.layers.Count; li++)
        {
            var layer = recipe.layers[li];
            int start = (int)(layer.start * rate);
            if (start >= frames) continue;
            int len = Math.Min((int)MathF.Ceiling(layer.duration * rate), frames - start);
            var span = layerBuf.AsSpan(0, len);
            RenderLayer(layer, span, rate, unchecked((uint)(recipe.seed * 7919 + li * 104729 + 1)));
            float pan = Math.Clamp(layer.pan, -1f, 1f);
            float gl = ch == 1 ? 1f : Math.Min(1f, 1f - pan), gr = Math.Min(1f, 1f + pan);
            for (int i = 0; i < len; i++)
            {
                float v = span[i] * layer.volume;
                if (ch == 1) outBuf[start + i] += v;
                else { outBuf[(start + i) * 2] += v * gl; outBuf[(start + i) * 2 + 1] += v * gr; }
            }
        }

        if (recipe.lowPass > 0) new Biquad(BiquadKind.LowPass, recipe.lowPass, recipe.q).Process(outBuf, ch, frames, rate);
        if (recipe.highPass > 0) new Biquad(BiquadKind.HighPass, recipe.highPass, recipe.q).Process(outBuf, ch, frames, rate);

        float gain = recipe.volume;
        if (recipe.normalize > 0)
        {
            float peak = 0;
            foreach (float s in outBuf) peak = Math.Max(peak, MathF.Abs(s));
            if (peak > 1e-9f) gain = recipe.normalize / peak;
        }
        for (int i = 0; i < outBuf.Length; i++) outBuf[i] = Math.Clamp(outBuf[i] * gain, -1f, 1f);

        return (outBuf, ch, rate);
    }

    static void RenderLayer(SoundLayer l, Span<float> dst, int rate, uint seed)
    {
        float dur = l.duration;
        double phase = 0;
        uint rng = seed == 0 ? 0x9E3779B9u : seed;
        float held = 0;
        float f0 = Math.Min(l.frequency, rate * 0.49f), f1 = l.frequencyEnd > 0 ? Math.Min(l.frequencyEnd, rate * 0.49f) : f0;
        float duty = Math.Clamp(l.duty, 0.01f, 0.99f);

        for (int i = 0; i < dst.Length; i++)
        {
            float t = (float)i / rate;
            float u = dur > 0 ? Math.Clamp(t / dur, 0f, 1f) : 0f;
            float f = f0 == f1 ? f0
                : l.sweep == SweepCurve.Linear || f0 <= 0 || f1 <= 0 ? f0 + (f1 - f0) * u
                : f0 * MathF.Pow(f1 / f0, u);
            if (l.pitchEnvelope != null) f *= Points(l.pitchEnvelope, t, 1f);
            double dp = Math.Clamp(f, 0, rate * 0.49f) / rate;

            float s;
            switch (l.wave)
            {
                case Waveform.Sine: s = MathF.Sin((float)(phase * 2 * Math.PI)); break;
                case Waveform.Square:
                    s = phase < duty ? 1f : -1f;
                    s += PolyBlep(phase, dp);
                    s -= PolyBlep(Frac(phase - duty + 1), dp);
                    break;
                case Waveform.Saw: s = (float)(2 * phase - 1) - PolyBlep(phase, dp); break;
                case Waveform.Triangle: s = (float)(1 - 4 * Math.Abs(phase - 0.5)); break;
                default:
                    if (f <= 0 || phase + dp >= 1 || i == 0) held = NextNoise(ref rng);
                    s = held;
                    break;
            }
            dst[i] = s * Envelope(l, t);
            phase += dp;
            if (phase >= 1) phase -= 1;
        }

        if (l.lowPass > 0) SweepFilter(dst, rate, BiquadKind.LowPass, l.lowPass, l.lowPassEnd > 0 ? l.lowPassEnd : l.lowPass, l.q);
        if (l.highPass > 0) SweepFilter(dst, rate, BiquadKind.HighPass, l.highPass, l.highPassEnd > 0 ? l.highPassEnd : l.highPass, l.q);
    }

    static void SweepFilter(Span<float> dst, int rate, BiquadKind kind, float from, float to, float q)
    {
        var bq = new Biquad(kind, from, q);
        for (int i = 0; i < dst.Length; i += FilterStep)
        {
            int n = Math.Min(FilterStep, dst.Length - i);
            float u = dst.Length > 1 ? (float)i / (dst.Length - 1) : 0;
            bq.cutoffFrequency = from == to ? from : from * MathF.Pow(to / from, u);
            bq.Process(dst.Slice(i, n), 1, n, rate);
        }
    }

    // Band-limiting correction at a waveform step, so square and saw do not alias into a fizz at high pitches.
    static float PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return (float)(t + t - t * t - 1); }
        if (t > 1 - dt) { t = (t - 1) / dt; return (float)(t * t + t + t + 1); }
        return 0;
    }

    static double Frac(double x) => x - Math.Floor(x);

    static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (2f / (1 << 24)) - 1f;
    }

    internal static float Envelope(SoundLayer l, float t)
    {
        float e;
        if (l.envelope is { Length: > 0 }) e = Points(l.envelope, t, 0f);
        else
        {
            float a = Math.Max(l.attack, 0), d = Math.Max(l.decay, 0), r = Math.Max(l.release, 0);
            float sus = Math.Clamp(l.sustain, 0, 1);
            float relStart = Math.Max(l.duration - r, 0);
            float level = t < a ? t / a
                : t < a + d ? 1f + (sus - 1f) * ((t - a) / d)
                : sus;
            if (t >= relStart && r > 0)
                level *= Math.Clamp(1f - (t - relStart) / r, 0f, 1f);
            e = level;
        }
        e = Math.Max(e, 0f);
        return l.curve != 1f && l.curve > 0 ? MathF.Pow(e, l.curve) : e;
    }

    /// <summary>A piecewise-straight function of time through [t, v] points (held flat before the first and after the last).</summary>
    static float Points(float[][] pts, float t, float empty)
    {
        if (pts.Length == 0) return empty;
        if (t <= pts[0][0]) return pts[0][1];
        for (int i = 1; i < pts.Length; i++)
        {
            if (t <= pts[i][0])
            {
                float t0 = pts[i - 1][0], t1 = pts[i][0];
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return pts[i - 1][1] + (pts[i][1] - pts[i - 1][1]) * u;
            }
        }
        return pts[^1][1];
    }

    /// <summary>
    /// The clip of a recipe file read straight from a path (tools; the game loads clips through the resource store),
    /// made on first use and kept by full path for the rest of the run.
    /// </summary>
    public static AudioClip LoadFile(string path)
    {
        string full = Path.GetFullPath(path);
        lock (cacheLock)
        {
            if (fileCache.TryGetValue(full, out var clip)) return clip;
            string name = Path.GetFileNameWithoutExtension(full);
            clip = AudioClip.FromRecipe(SoundRecipe.FromJson(File.ReadAllText(full), name), name);
            fileCache[full] = clip;
            return clip;
        }
    }

    /// <summary>Distinct recipes rendered so far.</summary>
    internal static int RenderedCount { get { lock (cacheLock) return renderCache.Count; } }
    internal static void ClearCache() { lock (cacheLock) { renderCache.Clear(); fileCache.Clear(); } }
}
