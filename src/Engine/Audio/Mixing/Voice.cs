using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Engine.Audio.Dsp;

namespace Engine.Audio;

internal enum VoiceState { Stopped, Delayed, Playing, Paused }

/// <summary>
/// One playing clip inside the mixer: position, speed, gains and its effect chain. Every field is read by the mixer
/// thread and written by the main thread, both only while holding <see cref="AudioEngine.Sync"/>.
///
/// Resampling is linear interpolation between neighbouring samples, at a step of
/// pitch x group pitch x clip rate / output rate per output frame. Pitch 0 holds the position and plays silence (the
/// voice still counts as playing). A negative pitch plays backwards: a voice started at position 0 with a negative
/// pitch starts from the clip's end, a looping one wraps from the start to the end, a one-shot stops at the start.
/// </summary>
internal sealed class Voice
{
    public AudioClip? clip;
    public VoiceState state;
    public double position;          // in clip frames
    public long delayFrames;         // output frames left before a delayed voice starts
    public bool loop, mute, bypassEffects, oneShot, ignoreListenerPause, ignoreListenerVolume;
    internal bool isReal = true;
    public float volume = 1f, volumeScale = 1f, pitch = 1f, panStereo, spatialBlend, spread;
    public float minDistance = 1f, maxDistance = 500f;
    public AudioRolloffMode rolloff = AudioRolloffMode.Logarithmic;
    public int priority = 128;
    public Vector3 worldPosition;
    public AudioMixerGroup? output;
    public int playingIndex = -1;    // index in the engine's playing list
    public bool finishedNaturally;   // set when a one-shot voice ran off its end

    internal AudioEffect[] effects = new AudioEffect[4];
    internal int effectCount;

    // Gains of the previous block, so a change of volume or pan ramps over one block instead of clicking.
    internal float lastLeft, lastRight;
    internal bool hasLastGain;

    public bool IsPlaying => state is VoiceState.Playing or VoiceState.Delayed;

    public void SetEffects(ReadOnlySpan<AudioEffect> chain)
    {
        if (effects.Length < chain.Length) effects = new AudioEffect[chain.Length];
        for (int i = 0; i < chain.Length; i++) effects[i] = chain[i];
        for (int i = chain.Length; i < effectCount; i++) effects[i] = null!;
        effectCount = chain.Length;
    }

    public void ResetEffects()
    {
        for (int i = 0; i < effectCount; i++) effects[i].Reset();
        hasLastGain = false;
    }

    public void CopySettingsFrom(Voice v)
    {
        volume = v.volume; pitch = v.pitch; panStereo = v.panStereo; spatialBlend = v.spatialBlend; spread = v.spread;
        minDistance = v.minDistance; maxDistance = v.maxDistance; rolloff = v.rolloff; priority = v.priority;
        worldPosition = v.worldPosition; output = v.output; mute = v.mute; bypassEffects = v.bypassEffects;
    }

    /// <summary>
    /// Reads <paramref name="frames"/> output frames of the clip into <paramref name="dst"/> (clip's channel count,
    /// interleaved), advancing the position by <paramref name="step"/> clip frames per output frame. Returns the frames
    /// written; fewer than asked means a non-looping clip ran off its end (the rest of dst is left to the caller).
    /// </summary>
    public int Read(Span<float> dst, int frames, double step)
    {
        var c = clip!;
        var data = c.data;
        int len = c.samples;
        if (len == 0) return 0;
        double pos = position;
        int ch = c.channels;
        int written = 0;
        if (step == 0)
        {
            dst[..(frames * ch)].Clear();
            return frames;
        }
        if (step == 1.0 && ch <= 2 && pos >= 0 && pos < len && pos == Math.Floor(pos) && !AudioEngine.plainMix)
            return ReadWhole(dst, frames, data, len, ch);
        // Going forwards from inside the clip, every read short of the last frame has its neighbour in the clip and
        // no end to check: those stretches run without the per-frame tests. A stretch stops right after a move, so it
        // is followed by the wrap the plain loop makes there.
        bool stretches = step > 0 && pos >= 0 && pos < len && len >= 2 && !AudioEngine.plainMix;
        double last = len - 1;
        if (ch == 1)
        {
            for (; written < frames; written++)
            {
                if (stretches && pos < last)
                {
                    if (Avx2.IsSupported) written = GatherMono(dst, written, frames, data, step, last, ref pos);
                    while (pos < last && written < frames)
                    {
                        int j0 = (int)pos;
                        float f = (float)(pos - j0);
                        float p = data[j0];
                        dst[written] = p + (data[j0 + 1] - p) * f;
                        pos += step;
                        written++;
                    }
                    if (loop && (pos >= len || pos < 0)) pos = Wrap(pos, len);
                    if (written == frames) break;
                }
                if (!loop && (pos >= len || pos < 0)) break;
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                float a = data[i0];
                float b = i1 < len ? data[i1] : loop ? data[0] : 0f;
                dst[written] = a + (b - a) * frac;
                pos += step;
                if (loop && (pos >= len || pos < 0)) pos = Wrap(pos, len);
            }
        }
        else
        {
            for (; written < frames; written++)
            {
                if (stretches && pos < last)
                {
                    if (Avx2.IsSupported) written = GatherStereo(dst, written, frames, data, step, last, ref pos);
                    while (pos < last && written < frames)
                    {
                        int j0 = (int)pos;
                        float f = (float)(pos - j0);
                        float pL = data[j0 * 2], pR = data[j0 * 2 + 1];
                        dst[written * 2] = pL + (data[j0 * 2 + 2] - pL) * f;
                        dst[written * 2 + 1] = pR + (data[j0 * 2 + 3] - pR) * f;
                        pos += step;
                        written++;
                    }
                    if (loop && (pos >= len || pos < 0)) pos = Wrap(pos, len);
                    if (written == frames) break;
                }
                if (!loop && (pos >= len || pos < 0)) break;
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1 < len ? i0 + 1 : loop ? 0 : -1;
                float aL = data[i0 * 2], aR = data[i0 * 2 + 1];
                float bL = i1 >= 0 ? data[i1 * 2] : 0f, bR = i1 >= 0 ? data[i1 * 2 + 1] : 0f;
                dst[written * 2] = aL + (bL - aL) * frac;
                dst[written * 2 + 1] = aR + (bR - aR) * frac;
                pos += step;
                if (loop && (pos >= len || pos < 0)) pos = Wrap(pos, len);
            }
        }
        position = pos;
        return written;
    }

    // Four reads of a stretch at a time: the positions still move by one step after another (the same sums), and
    // each read's index, fraction and interpolation are the plain loop's, worked in lanes. Stops before the first
    // group whose last read would leave the stretch; the plain loop goes on from there.
    // NextFour: the next four positions (each one step on from the last), their whole frames and fractions, or false
    // when the fourth would leave the stretch (the position is then left as it was).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool NextFour(ref double pos, double step, double last, out Vector128<int> j, out Vector128<float> f)
    {
        double p0 = pos, p1 = p0 + step, p2 = p1 + step, p3 = p2 + step;
        if (!(p3 < last)) { j = default; f = default; return false; }
        var pv = Vector256.Create(p0, p1, p2, p3);
        j = Avx.ConvertToVector128Int32WithTruncation(pv);
        f = Avx.ConvertToVector128Single(Avx.Subtract(pv, Avx.ConvertToVector256Double(j)));
        pos = p3 + step;
        return true;
    }

    static unsafe int GatherMono(Span<float> dst, int written, int frames, float[] data, double step, double last, ref double pos)
    {
        fixed (float* d = data)
            while (written + 4 <= frames && NextFour(ref pos, step, last, out var j, out var f))
            {
                var a = Avx2.GatherVector128(d, j, 4);
                var b = Avx2.GatherVector128(d + 1, j, 4);
                Sse.Add(a, Sse.Multiply(Sse.Subtract(b, a), f)).CopyTo(dst.Slice(written, 4));
                written += 4;
            }
        return written;
    }

    static unsafe int GatherStereo(Span<float> dst, int written, int frames, float[] data, double step, double last, ref double pos)
    {
        fixed (float* d = data)
            while (written + 4 <= frames && NextFour(ref pos, step, last, out var j, out var f))
            {
                var k = Sse2.ShiftLeftLogical(j, 1);
                var aL = Avx2.GatherVector128(d, k, 4);
                var aR = Avx2.GatherVector128(d + 1, k, 4);
                var bL = Avx2.GatherVector128(d + 2, k, 4);
                var bR = Avx2.GatherVector128(d + 3, k, 4);
                var l = Sse.Add(aL, Sse.Multiply(Sse.Subtract(bL, aL), f));
                var r = Sse.Add(aR, Sse.Multiply(Sse.Subtract(bR, aR), f));
                var o = dst.Slice(written * 2, 8);
                Sse.UnpackLow(l, r).CopyTo(o);
                Sse.UnpackHigh(l, r).CopyTo(o.Slice(4));
                written += 4;
            }
        return written;
    }

    /// <summary>
    /// <see cref="Read"/> at a step of exactly one frame from a whole position: every read lands on a sample, so the
    /// interpolation's fraction is 0. Each output value is still the interpolation's own sum, a + (b - a) * 0 (it
    /// differs from a for a -0 or a non-finite neighbour), worked eight lanes at a time; the position moves by whole
    /// frames, which is exact.
    /// </summary>
    int ReadWhole(Span<float> dst, int frames, float[] data, int len, int ch)
    {
        int i0 = (int)position;
        int written = 0;
        var zero = Vector<float>.Zero;
        while (written < frames)
        {
            int run = Math.Min(frames - written, len - i0);
            bool toEnd = i0 + run == len;
            // Flat sample range [s, e) of this run; each sample's neighbour is the one ch further on, except in the
            // clip's last frame, whose neighbour is the first frame (looping) or silence.
            int s = i0 * ch, e = (i0 + run) * ch, inner = toEnd ? e - ch : e;
            var src = data.AsSpan();
            var d = dst.Slice(written * ch);
            int k = s;
            for (; k + Vector<float>.Count <= inner; k += Vector<float>.Count)
            {
                var a = new Vector<float>(src.Slice(k));
                var b = new Vector<float>(src.Slice(k + ch));
                (a + (b - a) * zero).CopyTo(d.Slice(k - s));
            }
            for (; k < inner; k++) { float a = src[k], b = src[k + ch]; d[k - s] = a + (b - a) * 0f; }
            for (; k < e; k++)
            {
                float a = src[k], b = loop ? src[k - (e - ch)] : 0f;
                d[k - s] = a + (b - a) * 0f;
            }
            written += run;
            i0 += run;
            if (i0 >= len)
            {
                if (!loop) break;
                i0 = 0;
            }
        }
        position = !loop && i0 >= len ? len : i0;
        return written;
    }

    /// <summary>Moves the position as <see cref="Read"/> would, without producing samples (a voice beyond the voice limit, or a muted listener).</summary>
    public bool Skip(int frames, double step)
    {
        int len = clip!.samples;
        double pos = position + step * frames;
        if (loop) { position = len > 0 ? Wrap(pos, len) : 0; return true; }
        position = pos;
        return pos >= 0 && pos < len;
    }

    static double Wrap(double pos, int len)
    {
        pos %= len;
        if (pos < 0) pos += len;
        if (pos >= len) pos = 0;   // rounding of a tiny negative value
        return pos;
    }
}
