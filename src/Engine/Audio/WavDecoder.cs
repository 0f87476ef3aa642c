using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8 (unsigned), 16, 24 or 32 bits and 32-bit IEEE float, mono or stereo,
/// including the extensible header. A data chunk whose declared size runs past the end of the file (as streaming
/// writers leave it) is read up to the last whole frame. Anything else is refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class WavDecoder
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Load(string path, string? name = null) =>
        Decode(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));

    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");

        int pos = 12;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException($"{name}: short format chunk");
                var f = file.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // cbSize(2) validBits(2) channelMask(4) then the sub-format GUID whose first two bytes are the format tag.
                    if (size < 40 || body + 26 > file.Length) throw new InvalidDataException($"{name}: short extensible format chunk");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"{name}: data chunk before format chunk");
                long available = Math.Min(size, (long)file.Length - body);
                return Build(file.Slice(body, (int)available), name, format, channels, rate, bits, blockAlign);
            }
            long next = (long)body + size + (size & 1);   // chunks are padded to an even size
            if (next > file.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? $"{name}: no data chunk" : $"{name}: no format chunk");
    }

    static AudioClip Build(ReadOnlySpan<byte> pcm, string name, ushort format, int channels, int rate, int bits, int blockAlign)
    {
        if (channels is not (1 or 2)) throw new InvalidDataException($"{name}: {channels} channels (mono or stereo only)");
        if (rate < 1000 || rate > 192000) throw new InvalidDataException($"{name}: sample rate {rate} Hz");
        bool isFloat = format == FormatFloat;
        if (format == FormatPcm ? bits is not (8 or 16 or 24 or 32) : !(isFloat && bits == 32))
            throw new InvalidDataException($"{name}: unsupported encoding (format {format}, {bits} bits)");
        int bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels) throw new InvalidDataException($"{name}: block align {blockAlign} does not match {channels} x {bits} bits");

        int frames = pcm.Length / blockAlign;
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            data[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ when isFloat => SanitiseFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.FromSamples(name, data, channels, rate);
    }

    // A NaN or infinity in a float file would poison every filter it passes through; such a sample is read as silence.
    static float SanitiseFloat(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Writes a clip as a 16-bit PCM WAV (for tools and tests).</summary>
    public static byte[] Encode16(AudioClip clip)
    {
        int n = clip.data.Length;
        var bytes = new byte[44 + n * 2];
        var w = bytes.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + n * 2);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], n * 2);
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(clip.data[i] * 32768f), -32768, 32767));
        return bytes;
    }
}
