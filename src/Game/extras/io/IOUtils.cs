using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>CRC-32 checksums, and whole objects turned into bytes or files and back.</summary>
public static class IOUtils
{
    private static uint[]? _crcTable;

    // "COB1": the object format's tag and version.
    private static readonly byte[] ObjectMagic = { 0x43, 0x4F, 0x42, 0x31 };

    private static readonly JsonSerializerOptions ObjectJson = new()
    {
        IncludeFields = true,
        ReferenceHandler = ReferenceHandler.Preserve,
    };

    /// <summary>The reflected table of polynomial 0xEDB88320.</summary>
    public static void ComputeCRCTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        _crcTable = table;
    }

    /// <summary>The CRC-32 of zlib and PNG; an empty array gives 0.</summary>
    public static uint GetCRCChecksum(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (_crcTable == null) ComputeCRCTable();
        var table = _crcTable!;
        if (bytes.Length == 0) return 0;
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>The checksum as 4 bytes, least significant first.</summary>
    public static byte[] GetCRCChecksumBytes(byte[] bytes)
    {
        uint crc = GetCRCChecksum(bytes);
        return new[] { (byte)crc, (byte)(crc >> 8), (byte)(crc >> 16), (byte)(crc >> 24) };
    }

    /// <summary>
    /// The object and what it refers to, self-described: a tag, the type's name and the public fields and
    /// properties as UTF-8 JSON (shared references and cycles kept).
    /// </summary>
    public static byte[] ObjectToBytes(object? obj)
    {
        using var writer = new MemoryWriter();
        writer.Write(ObjectMagic);
        if (obj == null)
        {
            writer.Write((byte)0);
            return writer.GetAllBytes();
        }
        writer.Write((byte)1);
        var typeName = Encoding.UTF8.GetBytes(obj.GetType().FullName ?? obj.GetType().Name);
        writer.Write(typeName.Length);
        writer.Write(typeName);
        var payload = JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), ObjectJson);
        writer.Write(payload.Length);
        writer.Write(payload);
        return writer.GetAllBytes();
    }

    /// <summary>
    /// Reads back what <see cref="ObjectToBytes"/> wrote. Only T and the types of its fields are ever created: data
    /// that names another type, or bytes that are damaged or truncated, fail with an <see cref="InvalidDataException"/>.
    /// </summary>
    public static T? BytesToObject<T>(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var reader = new MemoryReader(data);
        try
        {
            var magic = reader.ReadBytes(ObjectMagic.Length);
            if (!magic.AsSpan().SequenceEqual(ObjectMagic)) throw new InvalidDataException("The bytes are not a stored object.");
            byte present = reader.ReadByte();
            if (reader.ReadPastEnd) throw new InvalidDataException("The stored object is truncated.");
            if (present == 0) return default;
            if (present != 1) throw new InvalidDataException("The stored object's header is damaged.");

            string typeName = Encoding.UTF8.GetString(reader.ReadBytes(ReadLength(reader)));
            string expected = typeof(T).FullName ?? typeof(T).Name;
            if (!string.Equals(typeName, expected, StringComparison.Ordinal))
                throw new InvalidDataException("The stored object is a " + typeName + ", not a " + expected + ".");

            var payload = reader.ReadBytes(ReadLength(reader));
            if (reader.BytesRemaining != 0) throw new InvalidDataException("The stored object has trailing bytes.");
            return JsonSerializer.Deserialize<T>(payload, ObjectJson);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The stored object is truncated.", e);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The stored object is damaged: " + e.Message, e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // text that is not whole (half of a character pair) or a shape the object cannot take
            throw new InvalidDataException("The stored object is damaged: " + e.Message, e);
        }
    }

    private static int ReadLength(MemoryReader reader)
    {
        int length = reader.ReadInt();
        if (reader.ReadPastEnd) throw new InvalidDataException("The stored object is truncated.");
        if (length < 0) throw new InvalidDataException("The stored object's header is damaged.");
        return length;
    }

    /// <summary>Writes the object's bytes to the file, creating or replacing it in one step (never half-written).</summary>
    public static void ObjectToFile(object? obj, string filepath) => AtomicFile.WriteAllBytes(filepath, ObjectToBytes(obj));

    public static T? FileToObject<T>(string filepath) => BytesToObject<T>(File.ReadAllBytes(filepath));
}
