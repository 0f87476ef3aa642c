using System.Buffers.Binary;
using System.Text;

/// <summary>
/// Reads typed values back from a byte array in <see cref="MemoryWriter"/>'s layout. A value that runs past the end
/// reads as zeros where the data ran out (a byte at the end reads 255) and <see cref="ReadPastEnd"/> turns true;
/// a block or text longer than what is left fails at once, so a corrupt length never allocates or loops.
/// </summary>
public sealed class MemoryReader : IDisposable
{
    private byte[] _buffer;
    private int _position;

    public MemoryReader(byte[] buffer)
    {
        _buffer = buffer ?? throw new ArgumentNullException(nameof(buffer));
    }

    public int Position => _position;

    public int Length => _buffer.Length;

    public int BytesRemaining => _buffer.Length - _position;

    /// <summary>True once a read wanted more bytes than were left.</summary>
    public bool ReadPastEnd { get; private set; }

    /// <summary>
    /// A new array of length bytes. Fails (nothing consumed) when fewer bytes are left: a length read from damaged
    /// data must not turn into a huge zero-filled block.
    /// </summary>
    public byte[] ReadBytes(int length)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), "A length cannot be negative.");
        if (length > BytesRemaining)
        {
            ReadPastEnd = true;
            throw new EndOfStreamException("Cannot read " + length + " bytes: only " + BytesRemaining + " are left.");
        }
        var bytes = new byte[length];
        Array.Copy(_buffer, _position, bytes, 0, length);
        _position += length;
        return bytes;
    }

    // Fixed-size values: what is missing at the end reads as zero and the position moves to the end.
    private ReadOnlySpan<byte> ReadValue(int size)
    {
        if (size <= BytesRemaining)
        {
            var span = new ReadOnlySpan<byte>(_buffer, _position, size);
            _position += size;
            return span;
        }
        ReadPastEnd = true;
        var padded = new byte[size];
        Array.Copy(_buffer, _position, padded, 0, BytesRemaining);
        _position = _buffer.Length;
        return padded;
    }

    /// <summary>The next byte, or 255 at the end.</summary>
    public byte ReadByte()
    {
        if (_position >= _buffer.Length)
        {
            ReadPastEnd = true;
            return 255;
        }
        return _buffer[_position++];
    }

    /// <summary>Any non-zero byte is true.</summary>
    public bool ReadBool() => ReadValue(1)[0] != 0;

    public char ReadChar() => (char)ReadUShort();

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(ReadValue(2));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(ReadValue(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(ReadValue(4));

    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(ReadValue(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(ReadValue(8));

    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(ReadValue(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(ReadValue(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(ReadValue(8));

    public Vector3 ReadVector3()
    {
        var b = ReadValue(12);
        return new Vector3(F(b, 0), F(b, 4), F(b, 8));
    }

    public Vector2 ReadVector2()
    {
        var b = ReadValue(8);
        return new Vector2(F(b, 0), F(b, 4));
    }

    public Vector3Int ReadVector3Int()
    {
        var b = ReadValue(12);
        return new Vector3Int(I(b, 0), I(b, 4), I(b, 8));
    }

    public Vector2Int ReadVector2Int()
    {
        var b = ReadValue(8);
        return new Vector2Int(I(b, 0), I(b, 4));
    }

    public Quaternion ReadQuaternion()
    {
        var b = ReadValue(16);
        return new Quaternion(F(b, 0), F(b, 4), F(b, 8), F(b, 12));
    }

    /// <summary>
    /// The stored kind and instant; a local time comes back as local time. Bits that make no valid date read as
    /// an <see cref="InvalidDataException"/>.
    /// </summary>
    public DateTime ReadDateTime()
    {
        long data = ReadLong();
        try
        {
            return DateTime.FromBinary(data);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("The bytes hold no valid date and time.", e);
        }
    }

    /// <summary>length bytes of UTF-16 little-endian text.</summary>
    public string ReadString(int length) => ReadString(length, Encoding.Unicode);

    public string ReadString(int length, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        return encoding.GetString(ReadBytes(length));
    }

    public void Dispose()
    {
        _buffer = Array.Empty<byte>();
        _position = 0;
    }

    private static float F(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadSingleLittleEndian(b.Slice(at, 4));

    private static int I(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at, 4));
}
