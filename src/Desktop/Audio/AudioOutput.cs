using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Audio;

/// <summary>Fills a buffer of interleaved stereo float samples (left, right, left, right...).</summary>
public delegate void AudioRenderCallback(Span<float> interleavedStereo);

/// <summary>
/// The sound device: the engine's mixed output is pushed to a raylib audio stream from the main thread
/// (so the mixer needs no lock). With no sound card the device fails to open; the game then runs
/// silently after one warning.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 48000;
    /// <summary>Frames per stream sub-buffer: about 21 ms at 48 kHz; raylib keeps two sub-buffers queued.</summary>
    public const int ChunkFrames = 1024;

    readonly AudioStream stream;
    readonly float[] buffer = new float[ChunkFrames * 2];
    AudioRenderCallback? render;

    public bool IsAvailable { get; }

    AudioOutput(bool ok, AudioStream s) { IsAvailable = ok; stream = s; }

    /// <summary>Opens the device; never throws. <paramref name="warn"/> receives the one warning when it fails.</summary>
    public static AudioOutput Open(Action<string> warn)
    {
        try
        {
            InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                warn("No sound device could be opened; the game runs without sound.");
                return new AudioOutput(false, default);
            }
            SetAudioStreamBufferSizeDefault(ChunkFrames);
            var s = LoadAudioStream(SampleRate, 32, 2);
            if (!IsAudioStreamValid(s))
            {
                warn("The sound stream could not be created; the game runs without sound.");
                CloseAudioDevice();
                return new AudioOutput(false, default);
            }
            PlayAudioStream(s);
            return new AudioOutput(true, s);
        }
        catch (DllNotFoundException)
        {
            warn("The sound library is missing; the game runs without sound.");
            return new AudioOutput(false, default);
        }
    }

    /// <summary>Sets the source of samples (for example the engine's mixer). Null plays silence.</summary>
    public void SetSource(AudioRenderCallback? callback) => render = callback;

    /// <summary>Called once a frame: refills every sub-buffer the device has finished playing.</summary>
    public unsafe void Pump()
    {
        if (!IsAvailable) return;
        int guard = 0;
        while (IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            var span = buffer.AsSpan();
            span.Clear();
            try { render?.Invoke(span); }
            catch (Exception e) { Engine.Debug.LogError($"audio: the mixer failed: {e.Message}"); render = null; }
            for (int i = 0; i < span.Length; i++)
            {
                float v = span[i];
                span[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            }
            fixed (float* p = buffer) UpdateAudioStream(stream, p, ChunkFrames);
        }
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
