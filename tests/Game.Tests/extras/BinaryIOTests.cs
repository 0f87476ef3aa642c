/*
 * Checks the binary writer and reader, the CRC-32 helper and the storing of whole objects as bytes
 * or files. The writer puts values one after another with no type marks, so a reader must ask for
 * the same types in the same order and must know the byte length of each string or array.
 * Fixed-size reads past the end give filler values and set a flag, whereas reads with a given
 * length throw before consuming anything. Object bytes also carry a type name, which is checked
 * when they are read back.
 */
using System.Text;

public class BinaryIOTests
{
    [Fact]
    public void LittleEndianLayout()
    {
        using var w = new MemoryWriter();
        w.Write(1);
        w.Write(1f);
        w.Write("AB");
        // Low bytes come first, so 1f, which is 0x3F800000, ends in 0x80, 0x3F. Text is written as
        // two bytes a character with no length or terminator, which makes 4 + 4 + 4 = 12 bytes.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0x80, 0x3F, 0x41, 0, 0x42, 0 }, w.GetAllBytes());
        Assert.Equal(new byte[] { 0x41, 0, 0x42, 0 }, w.GetBytes(8, 4));
        // Offset 10 plus 4 bytes would reach 14, past the 12 that were written.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.GetBytes(10, 4));
    }

    [Fact]
    public void EveryValueRoundTrips()
    {
        var local = new DateTime(2024, 7, 1, 12, 30, 0, DateTimeKind.Local);
        var utc = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        using var w = new MemoryWriter();
        w.Write(true);
        w.Write((short)-2);
        w.Write(new Vector3(1f, 2f, 3f));
        w.Write((byte)200);
        w.Write('é');
        w.Write(ushort.MaxValue);
        w.Write(uint.MaxValue);
        w.Write(long.MinValue);
        w.Write(ulong.MaxValue);
        w.Write(Math.PI);
        w.Write(new Vector2(-1f, 0.5f));
        w.Write(new Vector3Int(-7, 8, 9));
        w.Write(new Vector2Int(int.MinValue, 1));
        w.Write(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        w.Write(local);
        w.Write(utc);
        w.Write("héllo", Encoding.UTF8);
        w.Write(new byte[] { 9, 8 });
        var bytes = w.GetAllBytes();

        using var r = new MemoryReader(bytes);
        Assert.True(r.ReadBool());
        Assert.Equal(-2, r.ReadShort());
        Assert.Equal(new Vector3(1f, 2f, 3f), r.ReadVector3());
        // One byte for the bool, two for the short and three floats of four bytes make 15.
        Assert.Equal(15, r.Position);
        Assert.Equal(200, r.ReadByte());
        Assert.Equal('é', r.ReadChar());
        Assert.Equal(ushort.MaxValue, r.ReadUShort());
        Assert.Equal(uint.MaxValue, r.ReadUInt());
        Assert.Equal(long.MinValue, r.ReadLong());
        Assert.Equal(ulong.MaxValue, r.ReadULong());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal(new Vector2(-1f, 0.5f), r.ReadVector2());
        Assert.Equal(new Vector3Int(-7, 8, 9), r.ReadVector3Int());
        Assert.Equal(new Vector2Int(int.MinValue, 1), r.ReadVector2Int());
        var q = r.ReadQuaternion();
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.9f), (q.x, q.y, q.z, q.w));
        var readLocal = r.ReadDateTime();
        Assert.Equal(DateTimeKind.Local, readLocal.Kind);
        // Both sides are compared in UTC, so the test does not depend on the time zone of the
        // machine.
        Assert.Equal(local.ToUniversalTime(), readLocal.ToUniversalTime());
        var readUtc = r.ReadDateTime();
        Assert.Equal(DateTimeKind.Utc, readUtc.Kind);
        Assert.Equal(utc, readUtc);
        // The length is in bytes: the accented letter takes two in UTF-8, so five characters need
        // 6.
        Assert.Equal("héllo", r.ReadString(6, Encoding.UTF8));
        Assert.Equal(new byte[] { 9, 8 }, r.ReadBytes(2));
        Assert.Equal(0, r.BytesRemaining);
        Assert.False(r.ReadPastEnd);
    }

    [Fact]
    public void StringsNeedTheirByteLength()
    {
        using var w = new MemoryWriter();
        w.Write("AB");
        using var r = new MemoryReader(w.GetAllBytes());
        // Two characters take four bytes in the default two-byte encoding.
        Assert.Equal("AB", r.ReadString(4));
    }

    [Fact]
    public void TruncatedDataReadsZerosAndSaysSo()
    {
        using var r = new MemoryReader(new byte[] { 0x34, 0x12 });
        // The two missing high bytes count as zero, so 34 12 reads as 0x1234. The position stops
        // at the end of the data.
        Assert.Equal(0x1234, r.ReadInt());
        Assert.True(r.ReadPastEnd);
        Assert.Equal(2, r.Position);
        Assert.Equal(0f, r.ReadFloat());
        // A single byte past the end reads as 255, unlike the wider types, which read as zero.
        Assert.Equal(255, r.ReadByte());
        Assert.False(r.ReadBool());
        Assert.Equal(new Vector3(0f, 0f, 0f), r.ReadVector3());
    }

    [Fact]
    public void CorruptLengthsFailWithoutAllocatingOrConsuming()
    {
        using var r = new MemoryReader(new byte[] { 1, 2, 3 });
        // The length is compared with what is left before a buffer is made, so a corrupt length
        // cannot ask for gigabytes.
        Assert.Throws<EndOfStreamException>(() => r.ReadBytes(int.MaxValue));
        Assert.Throws<EndOfStreamException>(() => r.ReadString(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.ReadBytes(-1));
        // The failed reads must not have moved the position, so the data can still be read in
        // full.
        Assert.Equal(0, r.Position);
        Assert.Equal(new byte[] { 1, 2, 3 }, r.ReadBytes(3));
        Assert.Empty(r.ReadBytes(0));
    }

    [Fact]
    public void DateBitsThatMakeNoDateFailCleanly()
    {
        using var w = new MemoryWriter();
        w.Write(0x3FFF_FFFF_FFFF_FFFFL); // ticks far beyond the last date, kind unspecified
        using var r = new MemoryReader(w.GetAllBytes());
        // DateTime itself reports such bits with an ArgumentException, so the reader has to turn
        // that into InvalidDataException.
        Assert.Throws<InvalidDataException>(() => r.ReadDateTime());
    }

    [Fact]
    public void Crc32()
    {
        var check = Encoding.ASCII.GetBytes("123456789");
        // This is the standard check value of CRC-32 for these nine digits. The byte form below
        // holds the same number with its low byte first.
        Assert.Equal(0xCBF43926u, IOUtils.GetCRCChecksum(check));
        Assert.Equal(new byte[] { 0x26, 0x39, 0xF4, 0xCB }, IOUtils.GetCRCChecksumBytes(check));
        Assert.Equal(0u, IOUtils.GetCRCChecksum(Array.Empty<byte>()));
        Assert.Equal(0x414FA339u, IOUtils.GetCRCChecksum(Encoding.ASCII.GetBytes("The quick brown fox jumps over the lazy dog")));
    }

    public sealed class Record
    {
        public string name = "";
        public int[] scores = Array.Empty<int>();
        public Dictionary<string, float> weights = new();
        /// <summary>
        /// May point back to the record itself, which the round trip has to survive.
        /// </summary>
        public Record? next;
    }

    public sealed class Other
    {
        public int value;
    }

    [Fact]
    public void ObjectsRoundTripThroughBytesAndFiles()
    {
        var record = new Record { name = "desk", scores = new[] { 3, 1 }, weights = { ["a"] = 0.5f } };
        record.next = record; // a cycle
        var back = IOUtils.BytesToObject<Record>(IOUtils.ObjectToBytes(record))!;
        Assert.Equal("desk", back.name);
        Assert.Equal(new[] { 3, 1 }, back.scores);
        Assert.Equal(0.5f, back.weights["a"]);
        // The cycle must come back as a reference to the new object, not as a copy or an endless
        // descent.
        Assert.Same(back, back.next);
        Assert.Null(IOUtils.BytesToObject<Record>(IOUtils.ObjectToBytes(null)));

        var path = Path.Combine(Path.GetTempPath(), "extras-object-" + Guid.NewGuid().ToString("N") + ".bin");
        try
        {
            IOUtils.ObjectToFile(new Other { value = 7 }, path);
            // The second write must replace the first, so reading gives 8.
            IOUtils.ObjectToFile(new Other { value = 8 }, path);
            Assert.Equal(8, IOUtils.FileToObject<Other>(path)!.value);
        }
        finally
        {
            // Removes the temporary file even when an assertion fails, and also sets up the
            // missing-file check that follows.
            File.Delete(path);
        }
        Assert.Throws<FileNotFoundException>(() => IOUtils.FileToObject<Other>(path));
    }

    [Fact]
    public void ForeignDamagedOrTruncatedObjectBytesFailCleanly()
    {
        var bytes = IOUtils.ObjectToBytes(new Other { value = 7 });
        // The bytes name the type Other, so reading them as Record is refused even though they are
        // intact.
        Assert.Throws<InvalidDataException>(() => IOUtils.BytesToObject<Record>(bytes));
        Assert.Throws<InvalidDataException>(() => IOUtils.BytesToObject<Other>(new byte[] { 1, 2, 3 }));
        // Tries each shorter length, from no bytes at all to one byte missing, so a cut inside any
        // field is covered.
        for (int cut = 0; cut < bytes.Length; cut++)
            Assert.Throws<InvalidDataException>(() => IOUtils.BytesToObject<Other>(bytes[..cut]));
        var damaged = (byte[])bytes.Clone();
        // This byte is near the end, far from the type name at the front, so the damage has to be
        // noticed while the value itself is read.
        damaged[^2] = (byte)'{';
        Assert.Throws<InvalidDataException>(() => IOUtils.BytesToObject<Other>(damaged));
        var huge = (byte[])bytes.Clone();
        // The four bytes are read low byte first as 0x7FFFFFFF. The length must be checked against
        // the bytes present before it is used.
        huge[5] = 0xFF; huge[6] = 0xFF; huge[7] = 0xFF; huge[8] = 0x7F; // type-name length int.MaxValue
        Assert.Throws<InvalidDataException>(() => IOUtils.BytesToObject<Other>(huge));
    }
}
