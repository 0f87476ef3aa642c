namespace Engine.Audio.Dsp;

/// <summary>
/// One effect unit of a voice's chain. <see cref="Process"/> runs on the mixer thread inside the engine's lock and
/// must not allocate; parameter setters run on the main thread inside the same lock (see <see cref="AudioEngine.Sync"/>).
/// </summary>
public abstract class AudioEffect
{
    /// <summary>True when the unit turns a mono signal into a stereo one (it is given a stereo buffer).</summary>
    public virtual bool NeedsStereo => false;

    /// <summary>Processes <paramref name="frames"/> frames of <paramref name="channels"/> interleaved channels in place.</summary>
    public abstract void Process(Span<float> buffer, int channels, int frames, int sampleRate);

    /// <summary>Forgets the signal history (tails, delay lines), as when a source starts again.</summary>
    public abstract void Reset();

    internal static float Db(float millibels) => MathF.Pow(10f, millibels / 2000f);

    // Below this a filter's state is only noise; flushing it keeps the processor out of slow denormal arithmetic.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static float Flush(float v) => MathF.Abs(v) < 1e-15f ? 0f : v;
}
