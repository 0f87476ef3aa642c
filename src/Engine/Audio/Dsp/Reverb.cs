namespace Engine.Audio.Dsp;

/// <summary>Room presets of the reverb. <see cref="User"/> uses the reverb's own parameter values; <see cref="Off"/> passes the dry signal only.</summary>
public enum AudioReverbPreset
{
    Off, Generic, PaddedCell, Room, Bathroom, Livingroom, Stoneroom, Auditorium, Concerthall, Cave, Arena, Hangar,
    CarpetedHallway, Hallway, StoneCorridor, Alley, Forest, City, Mountains, Quarry, Plain, ParkingLot, SewerPipe,
    Underwater, User,
}

/// <summary>
/// The reverb's fourteen parameters. Levels are millibels (hundredths of a decibel; -10000 is silence), times are
/// seconds, references hertz, diffusion and density percent.
/// </summary>
public struct ReverbSettings
{
    public float dryLevel, room, roomHF, roomLF, decayTime, decayHFRatio, reflectionsLevel, reflectionsDelay,
        reverbLevel, reverbDelay, hfReference, lfReference, diffusion, density;

    public static ReverbSettings Default => new()
    {
        dryLevel = 0, room = 0, roomHF = 0, roomLF = 0, decayTime = 1f, decayHFRatio = 0.5f, reflectionsLevel = -10000,
        reflectionsDelay = 0, reverbLevel = 0, reverbDelay = 0.04f, hfReference = 5000, lfReference = 250, diffusion = 100, density = 100,
    };

    static ReverbSettings P(float room, float roomHF, float decay, float hfRatio, float refl, float reflDelay, float rev, float revDelay, float diffusion = 100, float density = 100) => new()
    {
        dryLevel = 0, room = room, roomHF = roomHF, roomLF = 0, decayTime = decay, decayHFRatio = hfRatio, reflectionsLevel = refl,
        reflectionsDelay = reflDelay, reverbLevel = rev, reverbDelay = revDelay, hfReference = 5000, lfReference = 250, diffusion = diffusion, density = density,
    };

    /// <summary>The values a preset stands for (the user preset gives <see cref="Default"/>).</summary>
    public static ReverbSettings ForPreset(AudioReverbPreset preset) => preset switch
    {
        AudioReverbPreset.Off => P(-10000, -10000, 1f, 1f, -10000, 0f, -10000, 0f),
        AudioReverbPreset.Generic => P(-1000, -100, 1.49f, 0.83f, -2602, 0.007f, 200, 0.011f),
        AudioReverbPreset.PaddedCell => P(-1000, -6000, 0.17f, 0.10f, -1204, 0.001f, 207, 0.002f),
        AudioReverbPreset.Room => P(-1000, -454, 0.40f, 0.83f, -1646, 0.002f, 53, 0.003f),
        AudioReverbPreset.Bathroom => P(-1000, -1200, 1.49f, 0.54f, -370, 0.007f, 1030, 0.011f, 100, 60),
        AudioReverbPreset.Livingroom => P(-1000, -6000, 0.50f, 0.10f, -1376, 0.003f, -1104, 0.004f),
        AudioReverbPreset.Stoneroom => P(-1000, -300, 2.31f, 0.64f, -711, 0.012f, 83, 0.017f),
        AudioReverbPreset.Auditorium => P(-1000, -476, 4.32f, 0.59f, -789, 0.020f, -289, 0.030f),
        AudioReverbPreset.Concerthall => P(-1000, -500, 3.92f, 0.70f, -1230, 0.020f, -2, 0.029f),
        AudioReverbPreset.Cave => P(-1000, 0, 2.91f, 1.30f, -602, 0.015f, -302, 0.022f),
        AudioReverbPreset.Arena => P(-1000, -698, 7.24f, 0.33f, -1166, 0.020f, 16, 0.030f),
        AudioReverbPreset.Hangar => P(-1000, -1000, 10.05f, 0.23f, -602, 0.020f, 198, 0.030f),
        AudioReverbPreset.CarpetedHallway => P(-1000, -4000, 0.30f, 0.10f, -1831, 0.002f, -1630, 0.030f),
        AudioReverbPreset.Hallway => P(-1000, -300, 1.49f, 0.59f, -1219, 0.007f, 441, 0.011f),
        AudioReverbPreset.StoneCorridor => P(-1000, -237, 2.70f, 0.79f, -1214, 0.013f, 395, 0.020f),
        AudioReverbPreset.Alley => P(-1000, -270, 1.49f, 0.86f, -1204, 0.007f, -4, 0.011f, 30),
        AudioReverbPreset.Forest => P(-1000, -3300, 1.49f, 0.54f, -2560, 0.162f, -229, 0.088f, 79),
        AudioReverbPreset.City => P(-1000, -800, 1.49f, 0.67f, -2273, 0.007f, -1691, 0.011f, 50),
        AudioReverbPreset.Mountains => P(-1000, -2500, 1.49f, 0.21f, -2780, 0.300f, -1434, 0.100f, 27),
        AudioReverbPreset.Quarry => P(-1000, -1000, 1.49f, 0.83f, -10000, 0.061f, 500, 0.025f),
        AudioReverbPreset.Plain => P(-1000, -2000, 1.49f, 0.50f, -2466, 0.179f, -1926, 0.100f, 21),
        AudioReverbPreset.ParkingLot => P(-1000, 0, 1.65f, 1.50f, -1363, 0.008f, -1153, 0.012f),
        AudioReverbPreset.SewerPipe => P(-1000, -1000, 2.81f, 0.14f, 429, 0.014f, 1023, 0.021f, 80, 60),
        AudioReverbPreset.Underwater => P(-1000, -4000, 1.49f, 0.10f, -449, 0.007f, 1700, 0.011f),
        _ => Default,
    };
}

/// <summary>
/// A room reverb: a pre-delay line with five early-reflection taps, then eight damped feedback combs per channel
/// (their feedback set so the tail falls 60 dB over the decay time, and faster above the HF reference by the HF
/// ratio) and four allpass diffusers. room / roomHF / roomLF shape the wet input (overall, above the HF reference,
/// below the LF reference); reflections and reverb set the early and late levels on top of room; dry level the direct
/// sound. Density shortens the combs (a thinner tail), diffusion sets the allpass strength. Stereo output.
/// </summary>
public sealed class Reverb : AudioEffect
{
    static readonly float[] CombMs = { 25.31f, 26.94f, 28.96f, 30.75f, 32.24f, 33.81f, 35.31f, 36.67f };
    static readonly float[] AllpassMs = { 12.61f, 10.00f, 7.73f, 5.10f };
    static readonly float[] EarlyMs = { 0f, 3.1f, 7.3f, 11.9f, 17.7f };
    static readonly float[] EarlyGain = { 0.45f, 0.36f, 0.30f, 0.24f, 0.19f };
    const int StereoSpread = 23;
    const int Rate = AudioEngine.SampleRate;

    readonly float[][] comb = new float[16][];
    readonly int[] combLen = new int[16], combPos = new int[16];
    readonly float[] combFeedback = new float[16], combStore = new float[16];
    readonly float[][] allpass = new float[8][];
    readonly int[] allpassPos = new int[8];
    // the pre-delay line (stereo pairs): as long as the longest delay the settings read from it, grown when a setting
    // asks for more (at most 0.4 s: the sixth of a megabyte a full-length line would take is rarely needed)
    float[] pre = Array.Empty<float>();
    int preWrite;
    float hfLpL, hfLpR, lfLpL, lfLpR;

    ReverbSettings user = ReverbSettings.Default;
    AudioReverbPreset preset = AudioReverbPreset.User;
    bool dirty = true;
    float damp, dryGain, earlyGain, lateGain, hfGain, lfGain, hfCoef, lfCoef, apCoef;
    int earlyDelay, lateDelay;

    readonly int[] earlyTap = new int[EarlyMs.Length];
    readonly int[] allpassLen = new int[8];

    public Reverb()
    {
        for (int t = 0; t < EarlyMs.Length; t++) earlyTap[t] = (int)(EarlyMs[t] * 0.001f * Rate);
        for (int a = 0; a < 8; a++) allpassLen[a] = (int)(AllpassMs[a % 4] * 0.001f * Rate) + (a >= 4 ? StereoSpread : 0);
        for (int c = 0; c < 16; c++) comb[c] = new float[(int)(CombMs[c % 8] * 0.001f * Rate) + StereoSpread + 1];
        for (int a = 0; a < 8; a++) allpass[a] = new float[(int)(AllpassMs[a % 4] * 0.001f * Rate) + StereoSpread + 1];
        FitPreDelay();
    }

    /// <summary>Grows the pre-delay line to the settings' longest read (reflections delay plus the last early tap, or
    /// plus the reverb delay), keeping what it holds: each sample stays as far behind the write position as it was.</summary>
    void FitPreDelay()
    {
        var s = settings;
        int early = (int)(s.reflectionsDelay * Rate);
        int need = Math.Max(early + earlyTap[^1], early + (int)(s.reverbDelay * Rate)) + 1;
        int len = pre.Length / 2;
        if (need <= len) return;
        var grown = new float[need * 2];
        for (int k = 1; k <= len; k++)
        {
            int from = preWrite - k;
            if (from < 0) from += len;
            grown[(len - k) * 2] = pre[from * 2];
            grown[(len - k) * 2 + 1] = pre[from * 2 + 1];
        }
        pre = grown;
        preWrite = len;
    }

    public override bool NeedsStereo => true;

    /// <summary>The preset in use; any preset but <see cref="AudioReverbPreset.User"/> overrides the parameter values.</summary>
    public AudioReverbPreset reverbPreset { get => preset; set { if (value != preset) { preset = value; dirty = true; FitPreDelay(); } } }

    /// <summary>The values in effect: the preset's, or the user values under the user preset.</summary>
    public ReverbSettings settings => preset == AudioReverbPreset.User ? user : ReverbSettings.ForPreset(preset);

    /// <summary>
    /// The user values. They are kept whatever the preset, and take effect under the user preset; writing them while
    /// another preset is chosen does not change the sound (so a bank that writes its preset and then every value keeps its preset).
    /// </summary>
    public ReverbSettings userSettings
    {
        get => user;
        set
        {
            var v = value;
            v.dryLevel = Math.Clamp(v.dryLevel, -10000, 0);
            v.room = Math.Clamp(v.room, -10000, 0);
            v.roomHF = Math.Clamp(v.roomHF, -10000, 0);
            v.roomLF = Math.Clamp(v.roomLF, -10000, 0);
            v.decayTime = Math.Clamp(v.decayTime, 0.1f, 20f);
            v.decayHFRatio = Math.Clamp(v.decayHFRatio, 0.1f, 2f);
            v.reflectionsLevel = Math.Clamp(v.reflectionsLevel, -10000, 1000);
            v.reflectionsDelay = Math.Clamp(v.reflectionsDelay, 0f, 0.3f);
            v.reverbLevel = Math.Clamp(v.reverbLevel, -10000, 2000);
            v.reverbDelay = Math.Clamp(v.reverbDelay, 0f, 0.1f);
            v.hfReference = Math.Clamp(v.hfReference, 1000, 20000);
            v.lfReference = Math.Clamp(v.lfReference, 20, 1000);
            v.diffusion = Math.Clamp(v.diffusion, 0, 100);
            v.density = Math.Clamp(v.density, 0, 100);
            if (!Finite(v)) return;
            user = v;
            dirty = true;
            FitPreDelay();
        }
    }

    static bool Finite(in ReverbSettings s) =>
        float.IsFinite(s.dryLevel + s.room + s.roomHF + s.roomLF + s.decayTime + s.decayHFRatio + s.reflectionsLevel +
                       s.reflectionsDelay + s.reverbLevel + s.reverbDelay + s.hfReference + s.lfReference + s.diffusion + s.density);

    void Update()
    {
        dirty = false;
        var s = settings;
        float densityScale = 0.6f + 0.4f * s.density / 100f;
        for (int c = 0; c < 16; c++)
        {
            int len = (int)(CombMs[c % 8] * 0.001f * Rate * densityScale) + (c >= 8 ? StereoSpread : 0);
            combLen[c] = Math.Max(1, len);
            if (combPos[c] >= combLen[c]) combPos[c] = 0;
            combFeedback[c] = MathF.Pow(10f, -3f * combLen[c] / Rate / s.decayTime);
        }
        // HF decays faster (ratio < 1): damp the feedback so the gain near the HF reference matches the shorter time.
        float g = MathF.Pow(10f, -3f * 0.031f / s.decayTime);
        float gHf = MathF.Pow(10f, -3f * 0.031f / (s.decayTime * s.decayHFRatio));
        float r = Math.Min(1f, gHf / g);
        damp = (1f - r) / (1f + r);
        apCoef = 0.25f + 0.45f * s.diffusion / 100f;
        bool off = s.room <= -10000;
        dryGain = s.dryLevel <= -10000 ? 0 : Db(s.dryLevel);
        earlyGain = off || s.reflectionsLevel <= -10000 ? 0 : Db(s.room + s.reflectionsLevel);
        lateGain = off || s.reverbLevel <= -10000 ? 0 : Db(s.room + s.reverbLevel) * 0.06f;
        hfGain = Db(s.roomHF);
        lfGain = Db(s.roomLF);
        hfCoef = MathF.Exp(-2f * MathF.PI * s.hfReference / Rate);
        lfCoef = MathF.Exp(-2f * MathF.PI * s.lfReference / Rate);
        earlyDelay = (int)(s.reflectionsDelay * Rate);
        lateDelay = earlyDelay + (int)(s.reverbDelay * Rate);
    }

    // Per-block work space: the early reflections, the late input and the late output, per channel.
    readonly float[] eL = new float[AudioEngine.MaxBlock], eR = new float[AudioEngine.MaxBlock];
    readonly float[] inL = new float[AudioEngine.MaxBlock], inR = new float[AudioEngine.MaxBlock];
    readonly float[] accL = new float[AudioEngine.MaxBlock], accR = new float[AudioEngine.MaxBlock];

    public override void Process(Span<float> buffer, int channels, int frames, int sampleRate)
    {
        if (dirty) Update();
        for (int start = 0; start < frames; start += AudioEngine.MaxBlock)
        {
            int n = Math.Min(AudioEngine.MaxBlock, frames - start);
            ProcessBlock(buffer.Slice(start * channels, n * channels), channels, n);
        }
    }

    void ProcessBlock(Span<float> buffer, int channels, int n)
    {
        int preLen = pre.Length / 2;
        bool early = earlyGain > 0, late = lateGain > 0;
        for (int i = 0; i < n; i++)
        {
            float xL = buffer[i * channels], xR = channels == 2 ? buffer[i * 2 + 1] : xL;

            // Room tone: cut above the HF reference by roomHF and below the LF reference by roomLF.
            hfLpL += (1 - hfCoef) * (xL - hfLpL);
            hfLpR += (1 - hfCoef) * (xR - hfLpR);
            float sL = hfLpL + hfGain * (xL - hfLpL), sR = hfLpR + hfGain * (xR - hfLpR);
            lfLpL += (1 - lfCoef) * (sL - lfLpL);
            lfLpR += (1 - lfCoef) * (sR - lfLpR);
            pre[preWrite * 2] = lfGain * lfLpL + (sL - lfLpL);
            pre[preWrite * 2 + 1] = lfGain * lfLpR + (sR - lfLpR);

            float el = 0, er = 0;
            if (early)
                for (int t = 0; t < EarlyMs.Length; t++)
                {
                    int idx = preWrite - earlyDelay - earlyTap[t];
                    if (idx < 0) idx += preLen;
                    float v = pre[idx * 2 + (t & 1)] * EarlyGain[t];
                    if ((t & 1) == 0) el += v; else er += v;
                }
            eL[i] = el; eR[i] = er;

            int li = preWrite - lateDelay;
            if (li < 0) li += preLen;
            inL[i] = pre[li * 2];
            inR[i] = pre[li * 2 + 1];
            if (++preWrite == preLen) preWrite = 0;
        }

        Array.Clear(accL, 0, n);
        Array.Clear(accR, 0, n);
        if (late)
        {
            for (int c = 0; c < 16; c++) Comb(c, c < 8 ? inL : inR, c < 8 ? accL : accR, n);
            for (int a = 0; a < 4; a++) Allpass(a, accL, n);
            for (int a = 4; a < 8; a++) Allpass(a, accR, n);
        }

        for (int i = 0; i < n; i++)
        {
            if (channels == 2)
            {
                buffer[2 * i] = dryGain * buffer[2 * i] + earlyGain * eL[i] + lateGain * accL[i];
                buffer[2 * i + 1] = dryGain * buffer[2 * i + 1] + earlyGain * eR[i] + lateGain * accR[i];
            }
            else buffer[i] = dryGain * buffer[i] + earlyGain * 0.5f * (eL[i] + eR[i]) + lateGain * 0.5f * (accL[i] + accR[i]);
        }
        hfLpL = Flush(hfLpL); hfLpR = Flush(hfLpR); lfLpL = Flush(lfLpL); lfLpR = Flush(lfLpR);
    }

    void Comb(int c, float[] input, float[] acc, int n)
    {
        var buf = comb[c];
        int p = combPos[c], len = combLen[c];
        float store = combStore[c], fb = combFeedback[c], d = damp, keep = 1 - damp;
        for (int i = 0; i < n; i++)
        {
            float y = buf[p];
            store = y * keep + store * d;
            buf[p] = input[i] + store * fb;
            acc[i] += y;
            if (++p >= len) p = 0;
        }
        combPos[c] = p;
        combStore[c] = Flush(store);
    }

    void Allpass(int a, float[] x, int n)
    {
        var buf = allpass[a];
        int len = allpassLen[a], p = allpassPos[a];
        float g = apCoef;
        for (int i = 0; i < n; i++)
        {
            float b = buf[p];
            float v = x[i] + g * b;
            buf[p] = v;
            x[i] = b - g * v;
            if (++p >= len) p = 0;
        }
        allpassPos[a] = p;
        // the line holds the last len values; flushing its newest keeps a dying tail out of denormals
        int last = p == 0 ? len - 1 : p - 1;
        buf[last] = Flush(buf[last]);
    }

    public override void Reset()
    {
        foreach (var b in comb) Array.Clear(b);
        foreach (var b in allpass) Array.Clear(b);
        Array.Clear(pre);
        Array.Clear(combStore);
        hfLpL = hfLpR = lfLpL = lfLpR = 0;
    }
}
