/*
 * Builds small WAV files in memory and checks that WavDecoder.Decode turns them into clips with
 * the right channels, rate, length and samples. Wav writes the header and chunks for nearly all
 * cases, and the two data tables feed it good encodings and broken files. The last test goes
 * through the disk instead, loading an encoded clip by path through Resources.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class WavDecoderTests
{
    /// <summary>
    /// The optional arguments bend an otherwise plain file: extraChunk puts raw bytes between the
    /// format and data chunks, and declaredDataSize lets the data chunk claim a length other than
    /// the bytes that follow it.
    /// </summary>
    static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, byte[]? extraChunk = null, int? declaredDataSize = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write((ushort)channels); w.Write(rate);
        // Byte rate and frame size both follow from channels and bits, so 44100 Hz 16-bit stereo
        // gives 176400 bytes a second and 4 bytes a frame.
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        if (extraChunk != null) w.Write(extraChunk);
        w.Write("data"u8); w.Write(declaredDataSize ?? data.Length); w.Write(data);
        var b = ms.ToArray();
        // The RIFF size is known only once everything is written, so the zero put at offset 4 is
        // filled in here. It leaves out the first 8 bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 192 gives (192 - 128) / 128 = 0.5. The wider
    /// integers are signed: the 24-bit bytes 0, 0, 0xC0 are -4194304, and divided by 8388608 that
    /// is -0.5. A NaN in float data must come out as 0.
    /// </summary>
    public static TheoryData<ushort, int, byte[], float[]> Encodings => new()
    {
        // format, bits, raw little-endian samples, expected floats
        { 1, 8, new byte[] { 128, 255, 0, 192 }, new[] { 0f, 127 / 128f, -1f, 0.5f } },
        { 1, 16, new byte[] { 0, 0, 0xFF, 0x7F, 0, 0x80, 0, 0x40 }, new[] { 0f, 32767 / 32768f, -1f, 0.5f } },
        { 1, 24, new byte[] { 0, 0, 0, 0xFF, 0xFF, 0x7F, 0, 0, 0x80, 0, 0, 0xC0 }, new[] { 0f, 8388607 / 8388608f, -1f, -0.5f } },
        { 1, 32, new byte[] { 0, 0, 0, 0, 0, 0, 0, 0x40, 0, 0, 0, 0x80, 0, 0, 0, 0xC0 }, new[] { 0f, 0.5f, -1f, -0.5f } },
        { 3, 32, Floats(0.25f, -0.75f, float.NaN, 1f), new[] { 0.25f, -0.75f, 0f, 1f } },
    };

    static byte[] Floats(params float[] v) { var b = new byte[v.Length * 4]; for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]); return b; }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Decodes_each_sample_encoding(ushort format, int bits, byte[] raw, float[] expected)
    {
        var clip = WavDecoder.Decode(Wav(format, 1, 22050, bits, raw), "t");
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(expected.Length, clip.samples);
        var got = new float[expected.Length];
        clip.GetData(got, 0);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 6);
    }

    [Fact]
    public void Stereo_frames_skip_odd_sized_chunks_and_read_a_truncated_data_chunk_to_its_last_whole_frame()
    {
        // A LIST chunk of odd size (padded by one byte) comes before the data; the data chunk claims more than the file holds.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        var pcm = new byte[] { 0, 0x40, 0, 0xC0, 0, 0x20, 0, 0xE0, 0x11 };   // two stereo frames and a stray byte
        // Nine bytes at 4 bytes a frame make two whole frames, and the ninth is dropped. The clip
        // counts samples per channel, so samples is 2 while GetData fills four interleaved values.
        var clip = WavDecoder.Decode(Wav(1, 2, 44100, 16, pcm, list, declaredDataSize: 4000), "t");
        Assert.Equal(2, clip.channels);
        Assert.Equal(2, clip.samples);
        var got = new float[4];
        clip.GetData(got, 0);
        Assert.Equal(new[] { 0.5f, -0.5f, 0.25f, -0.25f }, got);
        Assert.Equal(2 / 44100f, clip.length, 7);
    }

    [Fact]
    public void Round_trips_through_the_16_bit_writer()
    {
        var src = AudioTestKit.Sine(440, 0.05f, 0.8f, 32000, channels: 2);
        var back = WavDecoder.Decode(WavDecoder.Encode16(src), "back");
        Assert.Equal(src.samples, back.samples);
        Assert.Equal(src.channels, back.channels);
        // The tolerance is a little more than one 16-bit step of 1/32768, the most that rounding
        // or truncating a sample may cost.
        for (int i = 0; i < src.data.Length; i++) Assert.Equal(src.data[i], back.data[i], 1.0 / 32000);
    }

    /// <summary>
    /// The header before the data chunk takes 12 + 8 + 16 = 36 bytes, so cutting at 36 leaves a
    /// valid format chunk with nothing after it.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not RIFF", "RIFX0000WAVE"u8.ToArray() },
        { "three channels", Wav(1, 3, 44100, 16, new byte[12]) },
        { "12-bit", Wav(1, 1, 44100, 12, new byte[4]) },
        { "64-bit float", Wav(3, 1, 44100, 64, new byte[16]) },
        { "no data chunk", Wav(1, 1, 44100, 16, new byte[4])[..36] },
        { "absurd rate", Wav(1, 1, 5, 16, new byte[4]) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Refuses_files_it_cannot_play(string why, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(file, why));
        // The name handed to Decode must open the message, so that a failure tells which file it
        // concerns.
        Assert.StartsWith(why, e.Message);
    }

    [Fact]
    public void Wav_files_in_the_resources_load_as_clips()
    {
        new HeadlessHost();
        string before = Resources.RootPath;
        string dir = Path.Combine(Path.GetTempPath(), "co-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Audio"));
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "Audio/door.wav"), WavDecoder.Encode16(AudioTestKit.Sine(300, 0.25f, 0.5f, 22050)));
            Resources.RootPath = dir;
            var clip = Resources.Load<AudioClip>("Audio/door");
            Assert.NotNull(clip);
            Assert.Equal("door", clip!.name);
            Assert.Equal(22050, clip.frequency);
            Assert.Equal(0.25f, clip.length, 3);
            // A second load of the same path must hand back the same clip, not decode the file
            // again.
            Assert.Same(clip, Resources.Load<AudioClip>("Audio/door"));
        }
        finally { Resources.RootPath = before; Directory.Delete(dir, true); }
    }
}
