using System.Diagnostics;
using Engine.Audio;

namespace Engine.Bench;

/// <summary>
/// Cost of the software mixer as a fraction of real time on one core: 32 and 64 looping 3D voices, each through two
/// filters on its object, routed through a mixer group with a low-pass. Target: 64 voices under 5% of a core with
/// the everyday pairs; the chorus and the reverb, which cost more per voice, are reported for comparison.
/// </summary>
public sealed class AudioMixBench : IBenchCase
{
    public string Name => "audio-mix";

    public void Run()
    {
        foreach (var pair in Pairs)
            foreach (int voices in new[] { 32, 64 })
                Measure(voices, pair);
    }

    static readonly (string name, Action<GameObject> add)[] Pairs =
    {
        ("low-pass + echo", go => { go.AddComponent<AudioLowPassFilter>().cutoffFrequency = 2500; go.AddComponent<AudioEchoFilter>().delay = 90; }),
        ("high-pass + distortion", go => { go.AddComponent<AudioHighPassFilter>().cutoffFrequency = 300; go.AddComponent<AudioDistortionFilter>(); }),
        ("chorus + low-pass", go => { go.AddComponent<AudioChorusFilter>(); go.AddComponent<AudioLowPassFilter>(); }),
        ("reverb + low-pass", go => { go.AddComponent<AudioReverbFilter>().reverbPreset = Engine.Audio.Dsp.AudioReverbPreset.Room; go.AddComponent<AudioLowPassFilter>(); }),
    };

    static void Measure(int voices, (string name, Action<GameObject> add) pair)
    {
        var host = new HeadlessHost();
        AudioEngine.deviceAttached = true;
        var mixer = AudioMixer.Create("bench");
        var sfx = mixer.AddGroup("SFX");
        sfx.lowPassCutoff = 6000f;
        new GameObject("ears").AddComponent<AudioListener>();

        var clip = Tone(1.5f);
        for (int i = 0; i < voices; i++)
        {
            var go = new GameObject("voice" + i);
            go.transform.position = new Vector3(i % 8 - 4, 0, 2 + i / 8);
            pair.add(go);
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = clip;
            s.loop = true;
            s.spatialBlend = 1f;
            s.pitch = 0.8f + 0.01f * i;   // every voice resamples
            s.outputAudioMixerGroup = sfx;
            s.Play();
        }

        var block = new float[512 * 2];   // about 10.7 ms, a typical device period
        for (int i = 0; i < 200; i++) AudioEngine.Render(block);   // warm up

        const float seconds = 20f;
        int blocks = (int)(seconds * AudioEngine.SampleRate / 512);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < blocks; i++) AudioEngine.Render(block);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double audio = blocks * 512.0 / AudioEngine.SampleRate;
        double fraction = sw.Elapsed.TotalSeconds / audio;
        Console.WriteLine($"{voices} voices, {pair.name}: {fraction * 100:F2}% of one core " +
                          $"({sw.Elapsed.TotalMilliseconds / blocks * 1000:F0} us per 512-frame block), allocated {allocated} bytes");
        GC.KeepAlive(host);
    }

    static AudioClip Tone(float seconds)
    {
        int n = (int)(seconds * 44100);
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = 0.1f * MathF.Sin(2 * MathF.PI * 330 * i / 44100f) + 0.05f * MathF.Sin(2 * MathF.PI * 1210 * i / 44100f);
        return AudioClip.FromSamples("bench-tone", d, 1, 44100);
    }
}
