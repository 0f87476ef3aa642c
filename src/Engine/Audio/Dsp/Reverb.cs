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
    readonly float[] pre = new float[(int)(0.45f * Rate) * 2];
    int preWrite;
    float hfLpL, hfLpR, lfLpL, lfLpR;

    ReverbSettings user = ReverbSettings.Default;
    AudioReverbPreset preset = AudioReverbPreset.User;
    bool dirty = true;
    float damp, dryGain, earlyGain, lateGain, hfGain, lfGain, hfCoef, lfCoef, apCoef;
    int earlyDelay, lateDelay;

    public Reverb()
    {
        for (int c = 0; c < 16; c++) comb[c] = new float[(int)(CombMs[c % 8] * 0.001f * Rate) + StereoSpread + 1];
        for (int a = 0; a < 8; a++) allpass[a] = new float[(int)(AllpassMs[a % 4] * 0.001f * Rate) + StereoSpread + 1];
    }

    public override bool NeedsStereo => true;

    /// <summary>The preset in use; any preset but <see cref="AudioReverbPreset.User"/> overrides the parameter values.</summary>
    public AudioReverbPreset reverbPreset { get => preset; set { if (value != preset) { preset = value; dirty = true; } } }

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

    public override void Process(Span<float> buffer, int channels, int frames, int sampleRate)
    {
        if (dirty) Update();
        int preLen = pre.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            int k = 2 * i;
            float xL = buffer[k], xR = channels == 2 ? buffer[k + 1] : xL;

            // Room tone: cut above the HF reference by roomHF and below the LF reference by roomLF.
            hfLpL += (1 - hfCoef) * (xL - hfLpL);
            hfLpR += (1 - hfCoef) * (xR - hfLpR);
            float sL = hfLpL + hfGain * (xL - hfLpL), sR = hfLpR + hfGain * (xR - hfLpR);
            lfLpL += (1 - lfCoef) * (sL - lfLpL);
            lfLpR += (1 - lfCoef) * (sR - lfLpR);
            sL = lfGain * lfLpL + (sL - lfLpL);
            sR = lfGain * lfLpR + (sR - lfLpR);

            pre[preWrite * 2] = sL;
            pre[preWrite * 2 + 1] = sR;

            float eL = 0, eR = 0;
            if (earlyGain > 0)
                for (int t = 0; t < EarlyMs.Length; t++)
                {
                    int idx = preWrite - earlyDelay - (int)(EarlyMs[t] * 0.001f * Rate);
                    if (idx < 0) idx += preLen;
                    float v = pre[idx * 2 + (t & 1)] * EarlyGain[t];
                    if ((t & 1) == 0) eL += v; else eR += v;
                }

            float oL = 0, oR = 0;
            if (lateGain > 0)
            {
                int li = preWrite - lateDelay;
                if (li < 0) li += preLen;
                float inL = pre[li * 2], inR = pre[li * 2 + 1];
                for (int c = 0; c < 8; c++) oL += CombStep(c, inL);
                for (int c = 8; c < 16; c++) oR += CombStep(c, inR);
                for (int a = 0; a < 4; a++) oL = AllpassStep(a, oL, a);
                for (int a = 4; a < 8; a++) oR = AllpassStep(a, oR, a - 4);
            }

            buffer[k] = dryGain * xL + earlyGain * eL + lateGain * oL;
            buffer[k + 1] = dryGain * xR + earlyGain * eR + lateGain * oR;
            if (++preWrite == preLen) preWrite = 0;
        }
        hfLpL = Flush(hfLpL); hfLpR = Flush(hfLpR); lfLpL = Flush(lfLpL); lfLpR = Flush(lfLpR);
        for (int c = 0; c < 16; c++) combStore[c] = Flush(combStore[c]);
    }

    float CombStep(int c, float input)
    {
        var buf = comb[c];
        int p = combPos[c];
        float y = buf[p];
        combStore[c] = y * (1 - damp) + combStore[c] * damp;
        buf[p] = input + combStore[c] * combFeedback[c];
        if (++p >= combLen[c]) p = 0;
        combPos[c] = p;
        return y;
    }

    float AllpassStep(int a, float input, int baseIndex)
    {
        var buf = allpass[a];
        int len = (int)(AllpassMs[baseIndex] * 0.001f * Rate) + (a >= 4 ? StereoSpread : 0);
        int p = allpassPos[a];
        float b = buf[p];
        float v = Flush(input + apCoef * b);
        buf[p] = v;
        float y = b - apCoef * v;
        if (++p >= len) p = 0;
        allpassPos[a] = p;
        return y;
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
