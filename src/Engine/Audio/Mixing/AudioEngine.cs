using System.Numerics;
using System.Runtime.Intrinsics;
using Engine.Audio.Dsp;

namespace Engine.Audio;

/// <summary>
/// The software mixer. Everything that plays is summed here into one interleaved stereo float stream at
/// <see cref="SampleRate"/>.
///
/// Threading: the desktop host's sound device pulls blocks with <see cref="Render"/> from its own thread; the game's
/// main thread changes voices, groups and the listener. Both sides hold <see cref="Sync"/> while they touch mixer
/// state, so a block is always mixed from one consistent picture. Mixing allocates nothing.
///
/// Clock: sound time is the device's clock, real time. With no device (headless runs, tests, a machine without a
/// sound card) the engine advances itself by the real frame time after each frame's late update, rendering into a
/// scratch buffer (or into a capture in tests), so sounds finish and report their positions exactly as with a device.
/// </summary>
public static class AudioEngine
{
    public const int SampleRate = 48000;
    /// <summary>Largest block mixed at once; longer requests are split.</summary>
    public const int MaxBlock = 1024;

    /// <summary>The lock that guards all mixer state.</summary>
    public static readonly object Sync = new();

    static readonly AudioMixerGroup output = AudioMixerGroup.Create("Output");
    static readonly List<Voice> playing = new(256);
    static readonly List<AudioMixerGroup> buses = new(32);    // deepest first, so children are summed before parents
    static readonly float[] work = new float[MaxBlock * 2];
    static readonly float[] scratch = new float[MaxBlock * 2];
    static int[] priorityKeys = new int[256];
    static int epoch;
    static bool topologyDirty = true;
    static double advanceCarry;
    static List<float>? capture;
    static long framesMixed;

    static Vector3 listenerPosition;
    static Vector3 listenerRight = Vector3.right;
    static float listenerVolume = 1f;
    static bool listenerPaused;

    /// <summary>Voices beyond this many play silently (their positions still move); the lowest priority values win.</summary>
    public static int maxRealVoices { get; set; } = 64;

    /// <summary>
    /// Mixes every voice through the plain per-sample loops, with none of the shortcuts (a whole-frame read, a silent
    /// voice left out, a steady gain worked in lanes). The shortcuts give the same samples bit for bit; tests and the
    /// bench compare the two.
    /// </summary>
    internal static bool plainMix;

    /// <summary>Set by a host whose sound device pulls <see cref="Render"/>; while it is set the engine does not advance itself.</summary>
    public static bool deviceAttached { get; set; }

    /// <summary>Stereo frames mixed since start-up (or the last reset).</summary>
    public static long FramesMixed { get { lock (Sync) return framesMixed; } }

    /// <summary>Voices playing or waiting for a delayed start.</summary>
    public static int PlayingVoiceCount { get { lock (Sync) return playing.Count; } }

    /// <summary>Output master volume 0..1 (the listener's volume).</summary>
    public static float masterVolume
    {
        get => listenerVolume;
        set { if (float.IsFinite(value)) lock (Sync) listenerVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>While set, voices neither advance nor sound (the listener's pause), except those that ignore it.</summary>
    public static bool paused
    {
        get => listenerPaused;
        set { lock (Sync) listenerPaused = value; }
    }

    public static void SetListener(Vector3 position, Vector3 right)
    {
        if (!float.IsFinite(position.x + position.y + position.z)) return;
        lock (Sync)
        {
            listenerPosition = position;
            float len = right.magnitude;
            listenerRight = len > 1e-5f && float.IsFinite(len) ? right / len : Vector3.right;
        }
    }

    /// <summary>Mixes the next block of sound into <paramref name="interleavedStereo"/> (L R L R ...), replacing its contents. Safe to call from the device thread.</summary>
    public static void Render(Span<float> interleavedStereo)
    {
        lock (Sync)
        {
            int total = interleavedStereo.Length / 2;
            int done = 0;
            while (done < total)
            {
                int n = Math.Min(MaxBlock, total - done);
                MixBlock(interleavedStereo.Slice(done * 2, n * 2), n);
                done += n;
            }
            if ((interleavedStereo.Length & 1) != 0) interleavedStereo[^1] = 0f;
        }
    }

    /// <summary>Renders <paramref name="seconds"/> of the mix into a new buffer (tests and tools).</summary>
    public static float[] RenderOffline(float seconds)
    {
        var buf = new float[(int)MathF.Round(seconds * SampleRate) * 2];
        Render(buf);
        return buf;
    }

    /// <summary>Advances the mix by real time when no device pulls it. Called once per frame after the late update.</summary>
    public static void Advance(float realSeconds)
    {
        if (deviceAttached || !(realSeconds > 0) || !float.IsFinite(realSeconds)) return;
        lock (Sync)
        {
            advanceCarry += Math.Min(realSeconds, 1f) * SampleRate;
            int frames = (int)advanceCarry;
            advanceCarry -= frames;
            while (frames > 0)
            {
                int n = Math.Min(MaxBlock, frames);
                var block = scratch.AsSpan(0, n * 2);
                MixBlock(block, n);
                capture?.AddRange(block);
                frames -= n;
            }
        }
    }

    /// <summary>From now on the self-advanced mix (headless) is kept; <see cref="EndCapture"/> returns it.</summary>
    public static void BeginCapture() { lock (Sync) capture = new List<float>(SampleRate * 2); }

    public static float[] EndCapture()
    {
        lock (Sync)
        {
            var c = capture?.ToArray() ?? Array.Empty<float>();
            capture = null;
            return c;
        }
    }

    /// <summary>Stops every voice and forgets groups, listener and clock (a new host starts).</summary>
    public static void Reset()
    {
        lock (Sync)
        {
            foreach (var v in playing) { v.state = VoiceState.Stopped; v.playingIndex = -1; v.position = 0; }
            playing.Clear();
            buses.Clear();
            epoch++;
            topologyDirty = true;
            advanceCarry = 0;
            capture = null;
            framesMixed = 0;
            listenerPosition = Vector3.zero;
            listenerRight = Vector3.right;
            listenerVolume = 1f;
            listenerPaused = false;
            deviceAttached = false;
            maxRealVoices = 64;
            Array.Clear(output.buffer);
        }
    }

    // ---- voice control (main thread) ----

    internal static void Start(Voice v)
    {
        lock (Sync)
        {
            if (v.clip == null) return;
            v.finishedNaturally = false;
            Register(v.output);
            if (v.playingIndex < 0)
            {
                v.playingIndex = playing.Count;
                playing.Add(v);
            }
        }
    }

    internal static void Remove(Voice v)
    {
        lock (Sync)
        {
            int i = v.playingIndex;
            if (i < 0) return;
            playing.RemoveAt(i);
            for (int k = i; k < playing.Count; k++) playing[k].playingIndex = k;
            v.playingIndex = -1;
        }
    }

    internal static void Register(AudioMixerGroup? g)
    {
        for (; g != null; g = g.parentGroup)
        {
            if (g.registeredEpoch == epoch) return;
            g.registeredEpoch = epoch;
            g.lastGain = -1f;
            g.active = false;
            Array.Clear(g.buffer);
            g.lowPassFilter.Reset();
            buses.Add(g);
            topologyDirty = true;
        }
    }

    internal static void TopologyChanged() => topologyDirty = true;

    // ---- mixing (holding Sync) ----

    static void MixBlock(Span<float> dst, int n)
    {
        if (topologyDirty) SortBuses();
        SelectRealVoices();
        bool anyEnded = false;
        for (int i = 0; i < playing.Count; i++)
            if (MixVoice(playing[i], n)) anyEnded = true;
        if (anyEnded) CompactPlaying();

        foreach (var g in buses)
        {
            if (!g.active && g.lastGain == 0f) continue;
            float gain = AudioSpatial.DbToGain(g.volume);
            float from = g.lastGain < 0 ? gain : g.lastGain;
            g.lastGain = gain;
            if (!g.active) continue;
            var buf = g.buffer.AsSpan(0, n * 2);
            g.lowPassFilter.Process(buf, 2, n, SampleRate);
            var target = (g.parentGroup ?? output).buffer;
            Accumulate(buf, target, n, from, gain);
            (g.parentGroup ?? output).active = true;
            buf.Clear();
            g.active = false;
        }

        var o = output.buffer.AsSpan(0, n * 2);
        for (int i = 0; i < o.Length; i++)
        {
            float s = o[i];
            dst[i] = s > 1f ? 1f : s < -1f ? -1f : float.IsNaN(s) ? 0f : s;
        }
        o.Clear();
        output.active = false;
        framesMixed += n;
    }

    static void Accumulate(Span<float> src, float[] dst, int n, float from, float to)
    {
        if (from == to)
        {
            int i = 0;
            if (!plainMix)
            {
                var gv = new Vector<float>(to);
                var d = dst.AsSpan(0, n * 2);
                for (; i + Vector<float>.Count <= n * 2; i += Vector<float>.Count)
                {
                    var slot = d.Slice(i);
                    (new Vector<float>(slot) + new Vector<float>(src.Slice(i)) * gv).CopyTo(slot);
                }
            }
            for (; i < n * 2; i++) dst[i] += src[i] * to;
            return;
        }
        float step = (to - from) / n, g = from;
        for (int i = 0; i < n; i++)
        {
            dst[2 * i] += src[2 * i] * g;
            dst[2 * i + 1] += src[2 * i + 1] * g;
            g += step;
        }
    }

    static void SortBuses()
    {
        topologyDirty = false;
        for (int i = 0; i < buses.Count; i++)   // a group moved under a new parent brings that parent in
        {
            var g = buses[i];
            int d = 0;
            for (var a = g.parentGroup; a != null; a = a.parentGroup) d++;
            g.depth = d;
            if (g.parentGroup != null) Register(g.parentGroup);
        }
        // Stable: deeper groups first, then in registration order.
        for (int i = 1; i < buses.Count; i++)
        {
            var x = buses[i];
            int j = i - 1;
            while (j >= 0 && buses[j].depth < x.depth) { buses[j + 1] = buses[j]; j--; }
            buses[j + 1] = x;
        }
    }

    static void SelectRealVoices()
    {
        int count = playing.Count;
        if (count <= maxRealVoices)
        {
            for (int i = 0; i < count; i++) playing[i].isReal = true;
            return;
        }
        if (priorityKeys.Length < count) priorityKeys = new int[Math.Max(count, priorityKeys.Length * 2)];  // only when the voice count grows
        for (int i = 0; i < count; i++) priorityKeys[i] = (Math.Clamp(playing[i].priority, 0, 256) << 20) | i;
        Array.Sort(priorityKeys, 0, count);
        for (int i = 0; i < count; i++) playing[priorityKeys[i] & 0xFFFFF].isReal = i < maxRealVoices;
    }

    static void CompactPlaying()
    {
        int w = 0;
        for (int i = 0; i < playing.Count; i++)
        {
            var v = playing[i];
            if (v.playingIndex < 0) continue;
            v.playingIndex = w;
            playing[w++] = v;
        }
        playing.RemoveRange(w, playing.Count - w);
    }

    /// <summary>Mixes one voice into its group. Returns true when the voice ended in this block.</summary>
    static bool MixVoice(Voice v, int n)
    {
        var clip = v.clip;
        if (clip == null || clip.samples == 0) { End(v); return true; }
        if (listenerPaused && !v.ignoreListenerPause) return false;

        int offset = 0;
        if (v.state == VoiceState.Delayed)
        {
            if (v.delayFrames >= n) { v.delayFrames -= n; return false; }
            offset = (int)v.delayFrames;
            v.delayFrames = 0;
            v.state = VoiceState.Playing;
        }
        if (v.state != VoiceState.Playing) return false;

        int m = n - offset;
        float groupPitch = v.output?.EffectivePitch() ?? 1f;
        double step = (double)v.pitch * groupPitch * clip.frequency / SampleRate;

        if (!v.isReal)
        {
            if (!v.Skip(m, step)) { End(v); return true; }
            v.hasLastGain = false;
            return false;
        }

        int ch = clip.channels;
        var buf = work.AsSpan(0, m * 2);
        int got = v.Read(buf, m, step);
        bool ended = got < m;
        if (ended) buf.Slice(got * ch, (m - got) * ch).Clear();

        if (!v.bypassEffects)
            for (int e = 0; e < v.effectCount; e++)
            {
                var fx = v.effects[e];
                if (fx.NeedsStereo && ch == 1) { ExpandToStereo(buf, m); ch = 2; }
                fx.Process(buf, ch, m, SampleRate);
            }

        ComputeGains(v, out float gl, out float gr);
        float fl = v.hasLastGain ? v.lastLeft : gl, fr = v.hasLastGain ? v.lastRight : gr;
        v.lastLeft = gl; v.lastRight = gr; v.hasLastGain = true;

        var bus = v.output != null && v.output.registeredEpoch == epoch ? v.output : output;
        var dst = bus.buffer;
        bus.active = true;
        float sl = (gl - fl) / m, sr = (gr - fr) / m;
        int o = offset * 2;
        if (sl == 0f && sr == 0f && !plainMix)
        {
            // A steady gain: the ramp below would add zero to it at every frame.
            if (fl == 0f && fr == 0f && AllFinite(buf.Slice(0, m * ch))) { }   // adds exactly nothing to the bus
            else MixSteady(buf, dst, o, m, ch, fl, fr);
        }
        else if (ch == 1)
            for (int i = 0; i < m; i++)
            {
                float s = buf[i];
                dst[o + 2 * i] += s * fl;
                dst[o + 2 * i + 1] += s * fr;
                fl += sl; fr += sr;
            }
        else
            for (int i = 0; i < m; i++)
            {
                dst[o + 2 * i] += buf[2 * i] * fl;
                dst[o + 2 * i + 1] += buf[2 * i + 1] * fr;
                fl += sl; fr += sr;
            }

        if (ended) { End(v); return true; }
        return false;
    }

    /// <summary>
    /// True when every sample is a finite number, so that times a zero gain it is a zero: the bus (summed from +0,
    /// never -0) is then left unchanged by adding it.
    /// </summary>
    static bool AllFinite(ReadOnlySpan<float> x)
    {
        int i = 0;
        var zero = Vector<float>.Zero;
        var acc = zero;
        for (; i + Vector<float>.Count <= x.Length; i += Vector<float>.Count) acc += new Vector<float>(x.Slice(i)) * zero;
        if (!Vector.EqualsAll(acc, zero)) return false;
        for (; i < x.Length; i++) if (!float.IsFinite(x[i])) return false;
        return true;
    }

    /// <summary>The mix of one voice at an unchanging gain: dst += sample x gain per channel, four frames at a time.</summary>
    static void MixSteady(ReadOnlySpan<float> buf, float[] dst, int o, int m, int ch, float fl, float fr)
    {
        var d = dst.AsSpan(o, m * 2);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var g = Vector256.Create(fl, fr, fl, fr, fl, fr, fl, fr);
            if (ch == 1)
            {
                var pairs = Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3);
                for (; i + 4 <= m; i += 4)
                {
                    var s4 = Vector256.Create(Vector128.Create(buf.Slice(i, 4)), Vector128<float>.Zero);
                    var s8 = Vector256.Shuffle(s4, pairs);
                    var slot = d.Slice(2 * i, 8);
                    (Vector256.Create((ReadOnlySpan<float>)slot) + s8 * g).CopyTo(slot);
                }
            }
            else
                for (; i + 4 <= m; i += 4)
                {
                    var slot = d.Slice(2 * i, 8);
                    (Vector256.Create((ReadOnlySpan<float>)slot) + Vector256.Create(buf.Slice(2 * i, 8)) * g).CopyTo(slot);
                }
        }
        if (ch == 1)
            for (; i < m; i++) { float s = buf[i]; d[2 * i] += s * fl; d[2 * i + 1] += s * fr; }
        else
            for (; i < m; i++) { d[2 * i] += buf[2 * i] * fl; d[2 * i + 1] += buf[2 * i + 1] * fr; }
    }

    static void ExpandToStereo(Span<float> buf, int frames)
    {
        for (int i = frames - 1; i >= 0; i--)
        {
            float s = buf[i];
            buf[2 * i] = s;
            buf[2 * i + 1] = s;
        }
    }

    static void End(Voice v)
    {
        v.state = VoiceState.Stopped;
        v.position = 0;
        v.finishedNaturally = true;
        v.playingIndex = -1;     // CompactPlaying drops it from the list
    }

    internal static void ComputeGains(Voice v, out float left, out float right)
    {
        float blend = v.spatialBlend;
        float pan = v.panStereo, att = 1f;
        if (blend > 0f)
        {
            float dist = Vector3.Distance(v.worldPosition, listenerPosition);
            att = AudioSpatial.Attenuation(v.rolloff, dist, v.minDistance, v.maxDistance);
            float pan3 = AudioSpatial.Pan(listenerPosition, listenerRight, v.worldPosition, v.spread);
            pan = pan * (1f - blend) + pan3 * blend;
        }
        float g = v.mute ? 0f : v.volume * v.volumeScale * (1f - blend + blend * att) * (v.ignoreListenerVolume ? 1f : listenerVolume);
        AudioSpatial.Balance(pan, out float bl, out float br);
        left = g * bl;
        right = g * br;
    }
}
