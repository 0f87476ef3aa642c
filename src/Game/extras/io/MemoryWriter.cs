using System.Buffers.Binary;
using System.Text;

/// <summary>
/// Appends typed values to a growing byte buffer, back to back without tags or padding: little-endian numbers,
/// IEEE floats, UTF-16 little-endian text by default (no length, no terminator). <see cref="MemoryReader"/> reads
/// the same layout.
/// </summary>
public sealed class MemoryWriter : IDisposable
{
    private MemoryStream _stream = new();
    private readonly byte[] _scratch = new byte[16];

    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _stream.Write(bytes, 0, bytes.Length);
    }

    public void Write(byte value) => _stream.WriteByte(value);

    public void Write(bool value) => _stream.WriteByte(value ? (byte)1 : (byte)0);

    public void Write(char value) => Write((ushort)value);

    public void Write(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 2);
    }

    public void Write(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 2);
    }

    public void Write(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 4);
    }

    public void Write(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 4);
    }

    public void Write(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 8);
    }

    public void Write(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 8);
    }

    public void Write(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 4);
    }

    public void Write(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 8);
    }

    /// <summary>UTF-16 little-endian, without byte-order mark or length.</summary>
    public void Write(string value) => Write(value, Encoding.Unicode);

    public void Write(string value, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(encoding);
        Write(encoding.GetBytes(value));
    }

    public void Write(Vector3 value)
    {
        Write(value.x);
        Write(value.y);
        Write(value.z);
    }

    public void Write(Vector2 value)
    {
        Write(value.x);
        Write(value.y);
    }

    public void Write(Vector3Int value)
    {
        Write(value.x);
        Write(value.y);
        Write(value.z);
    }

    public void Write(Vector2Int value)
    {
        Write(value.x);
        Write(value.y);
    }

    public void Write(Quaternion value)
    {
        Write(value.x);
        Write(value.y);
        Write(value.z);
        Write(value.w);
    }

    /// <summary>Ticks in bits 0-61 and the kind in bits 62-63; a local time is stored as its UTC instant.</summary>
    public void Write(DateTime value) => Write(value.ToBinary());

    public long Length => _stream.Length;

    public byte[] GetAllBytes() => _stream.ToArray();

    /// <summary>A copy of length bytes from offset; the range must lie within what was written.</summary>
    public byte[] GetBytes(int offset, int length)
    {
        if (offset < 0 || length < 0 || offset > _stream.Length - length)
            throw new ArgumentOutOfRangeException(nameof(length), "The range lies outside the bytes written.");
        var bytes = new byte[length];
        Array.Copy(_stream.GetBuffer(), offset, bytes, 0, length);
        return bytes;
    }

    public void Dispose()
    {
        _stream.Dispose();
        _stream = new MemoryStream(Array.Empty<byte>(), false);
    }
}
