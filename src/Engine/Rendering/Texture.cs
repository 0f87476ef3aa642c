/*
 * Holds images as arrays of RGBA pixels, tracks when they change, and converts them to and from
 * PNG. Pixel writes on Texture2D touch only the array in memory until Apply raises version, while
 * Reinitialize and LoadImage raise it themselves. ReadPixels pulls pixels from the active
 * RenderTexture or the screen through the delegate in PixelReadback. PngCodec serves EncodeToPNG
 * and LoadImage; rows run bottom-up in memory and top-down in PNG data, so both directions flip
 * them.
 */
using System.IO.Compression;

namespace Engine;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }
public enum TextureFormat { RGBA32 = 4, RGB24 = 3, ARGB32 = 5 }

public abstract class Texture : EngineObject
{
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    public Vector2 texelSize => new(1f / Math.Max(1, width), 1f / Math.Max(1, height));
    /// <summary>Bumped when the pixels change, so the back-end uploads them again.</summary>
    internal int version { get; set; }
}

/// <summary>An image in memory, with its origin at the bottom-left (row 0 is the bottom row).</summary>
public sealed class Texture2D : Texture
{
    int w, h;
    /// <summary>
    /// Row by row from the bottom, with pixel (x, y) at y * w + x. The length must stay w * h, so
    /// Reinitialize and LoadImage replace all three fields together.
    /// </summary>
    Color32[] pixels;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        w = width; h = height;
        pixels = new Color32[w * h];
        this.format = format;
        name = "";
    }

    public override int width => w;
    public override int height => h;
    public TextureFormat format { get; }

    static readonly Lazy<Texture2D> white = new(() => Solid(new Color32(255, 255, 255, 255), "White"));
    public static Texture2D whiteTexture => white.Value;

    static Texture2D Solid(Color32 c, string n)
    {
        var t = new Texture2D(4, 4) { name = n };
        Array.Fill(t.pixels, c);
        t.Apply();
        return t;
    }

    public Color GetPixel(int x, int y)
    {
        // Out-of-range coordinates read the nearest edge pixel: on a 4-wide texture x = -3 reads
        // column 0 and x = 9 reads column 3. SetPixel ignores such coordinates instead.
        x = Math.Clamp(x, 0, w - 1); y = Math.Clamp(y, 0, h - 1);
        return pixels[y * w + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= w || y >= h) return;
        pixels[y * w + x] = c;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();
    public Color[] GetPixels() => pixels.Select(p => (Color)p).ToArray();

    public void SetPixels32(Color32[] colors)
    {
        if (colors == null || colors.Length != pixels.Length)
            throw new ArgumentException($"expected {pixels.Length} pixels for a {w} x {h} texture");
        Array.Copy(colors, pixels, pixels.Length);
    }

    public void SetPixels(Color[] colors)
    {
        if (colors == null || colors.Length != pixels.Length)
            throw new ArgumentException($"expected {pixels.Length} pixels for a {w} x {h} texture");
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
    }

    /// <summary>Makes pixel changes visible to the drawing back-end.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => version++;

    /// <summary>
    /// Drops the old image for a blank one of the new size. A bad size returns false and leaves the
    /// texture untouched, where the constructor throws.
    /// </summary>
    public bool Reinitialize(int width, int height)
    {
        if (width < 1 || height < 1) return false;
        w = width; h = height;
        pixels = new Color32[w * h];
        version++;
        return true;
    }

    /// <summary>Copies pixels from the active render texture (or the screen) into this texture at (destX, destY).
    /// Needs a drawing back-end; without one the area is left unchanged.</summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var reader = PixelReadback.reader;
        if (reader == null) return;
        int sw = (int)source.width, sh = (int)source.height;
        // The result is indexed as sw * sh pixels, row by row. Version is not raised here, so
        // Apply must follow for the back-end to see the new pixels.
        var data = reader(RenderTexture.active, (int)source.x, (int)source.y, sw, sh);
        if (data == null) return;
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                int tx = destX + x, ty = destY + y;
                // Clips to this texture pixel by pixel: with destX = -2 the first two columns of
                // each row are dropped and the rest land from column 0 onward.
                if (tx < 0 || ty < 0 || tx >= w || ty >= h) continue;
                pixels[ty * w + tx] = data[y * sw + x];
            }
    }

    /// <summary>
    /// The live array, not a copy. Reinitialize and LoadImage put a new array in its place, so a
    /// held reference goes stale after either.
    /// </summary>
    internal Color32[] rawPixels => pixels;

    /// <summary>The image as a PNG file (8-bit RGBA).</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(pixels, w, h);

    /// <summary>Replaces size and pixels with a PNG image; false when the data is not a PNG this reads.</summary>
    public bool LoadImage(byte[] data)
    {
        // Decodes into locals first, so a failed load leaves size and pixels as they were.
        if (!PngCodec.TryDecode(data, out var px, out int nw, out int nh)) return false;
        w = nw; h = nh; pixels = px;
        version++;
        return true;
    }
}

/// <summary>An image the back-end draws into (a camera's target).</summary>
public sealed class RenderTexture : Texture
{
    int w, h;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        w = width; h = height; this.depth = depth;
        name = "";
    }

    public override int width => w;
    public override int height => h;
    public int depth { get; }
    public bool isCreated { get; private set; }
    public bool Create() { isCreated = true; version++; return true; }
    public void Release() { isCreated = false; version++; }

    /// <summary>Target of <see cref="Texture2D.ReadPixels"/>; null reads the screen.</summary>
    public static RenderTexture? active { get; set; }

    public static RenderTexture GetTemporary(int width, int height, int depth = 24) => new(width, height, depth);
    public static void ReleaseTemporary(RenderTexture t) => t.Release();
}

/// <summary>Set by the back-end: reads pixels (origin bottom-left) from a render texture or the screen.</summary>
public static class PixelReadback
{
    public static Func<RenderTexture?, int, int, int, int, Color32[]?>? reader { get; set; }
}

/// <summary>Small PNG writer and reader (8-bit RGB/RGBA, not interlaced) for screenshots and generated images.</summary>
public static class PngCodec
{
    /// <summary>
    /// CRC-32 remainders for each byte value, in the bit-reversed form PNG uses, so that Crc needs
    /// one lookup per byte instead of eight bit steps.
    /// </summary>
    static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Returns the running value without the final inversion; Chunk applies that with its closing
    /// XOR.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>Encodes pixels whose row 0 is the bottom of the image.</summary>
    public static byte[] Encode(Color32[] px, int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)w); WriteBE(ihdr, 4, (uint)h);
        // Bit depth 8 and colour type 6 (RGBA). The last three bytes stay 0: standard compression,
        // standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw.ToArray runs, because disposing writes out
            // the last compressed data and the checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = new byte[1 + w * 4];
                // PNG stores the top row first, so the loop starts at row h - 1. Each row opens
                // with a filter byte, 0 here for unfiltered.
                for (int y = h - 1; y >= 0; y--)
                {
                    row[0] = 0;
                    for (int x = 0; x < w; x++)
                    {
                        var c = px[y * w + x];
                        int o = 1 + x * 4;
                        row[o] = c.r; row[o + 1] = c.g; row[o + 2] = c.b; row[o + 3] = c.a;
                    }
                    z.Write(row);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    static void WriteBE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
    static uint ReadBE(ReadOnlySpan<byte> b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4]; WriteBE(crc, 0, Crc(body) ^ 0xFFFFFFFFu);
        s.Write(crc);
    }

    public static bool TryDecode(byte[] data, out Color32[] pixels, out int w, out int h)
    {
        pixels = Array.Empty<Color32>(); w = h = 0;
        if (data == null || data.Length < 33 || data[0] != 137 || data[1] != 80 || data[2] != 78 || data[3] != 71) return false;
        int pos = 8, colorType = -1, bitDepth = 0, interlace = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 12 <= data.Length)
        {
            int len = (int)ReadBE(data, pos);
            if (len < 0 || pos + 12 + len > data.Length) return false;
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = new ReadOnlySpan<byte>(data, pos + 8, len);
            if (type == "IHDR")
            {
                w = (int)ReadBE(body, 0); h = (int)ReadBE(body, 4);
                bitDepth = body[8]; colorType = body[9]; interlace = body[12];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // Bytes per pixel by colour type: RGBA, RGB, grey, grey with alpha. Palette images (type
        // 3) and unknown types give 0 and are refused below.
        int bpp = colorType switch { 6 => 4, 2 => 3, 0 => 1, 4 => 2, _ => 0 };
        // The cap of 67,108,864 pixels keeps the buffer sizes and indexes below within int, and
        // the long cast stops w * h from wrapping before it is compared.
        if (bitDepth != 8 || bpp == 0 || interlace != 0 || w <= 0 || h <= 0 || (long)w * h > 1 << 26) return false;
        int stride = w * bpp;
        var raw = new byte[(long)(stride + 1) * h];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full
            // or the data ends; too little data is refused.
            while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
            if (read < raw.Length) return false;
        }
        catch (InvalidDataException) { return false; }
        var prev = new byte[stride];
        var cur = new byte[stride];
        pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours among the decoded bytes: a is the same channel one pixel to the left,
                // b the one above, c the one above left. Positions outside the image count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                cur[i] = (byte)(cur[i] + add);
            }
            // Undoes the top-down order: in an image 4 rows high, the first decoded row goes to
            // row 3.
            int row = h - 1 - y;
            for (int x = 0; x < w; x++)
            {
                int o = x * bpp;
                pixels[row * w + x] = bpp switch
                {
                    4 => new Color32(cur[o], cur[o + 1], cur[o + 2], cur[o + 3]),
                    3 => new Color32(cur[o], cur[o + 1], cur[o + 2], 255),
                    2 => new Color32(cur[o], cur[o], cur[o], cur[o + 1]),
                    _ => new Color32(cur[o], cur[o], cur[o], 255),
                };
            }
            (prev, cur) = (cur, prev);
        }
        return true;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
