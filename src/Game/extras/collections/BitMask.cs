using System.Globalization;

/// <summary>
/// A resizable set of boolean flags numbered from 0, packed eight to a byte (flag i is bit i mod 8 of byte i / 8).
/// Stored with the object that holds it.
/// </summary>
[Serializable]
public class BitMask
{
    [SerializeField] private int _numFlags;
    [SerializeField] private byte[] _bytes;

    public BitMask()
    {
        _bytes = Array.Empty<byte>();
    }

    public BitMask(int numFlags, bool defaultValue)
    {
        if (numFlags < 0) throw new ArgumentOutOfRangeException(nameof(numFlags), "a mask cannot hold a negative number of flags");
        _numFlags = numFlags;
        _bytes = new byte[ByteCount(numFlags)];
        if (defaultValue) SetAllFlags(true);
    }

    public BitMask(bool[] flagValues)
    {
        ArgumentNullException.ThrowIfNull(flagValues);
        _numFlags = flagValues.Length;
        _bytes = new byte[ByteCount(flagValues.Length)];
        for (int i = 0; i < flagValues.Length; i++) SetFlag(i, flagValues[i], false);
    }

    public BitMask(BitMask mask)
    {
        ArgumentNullException.ThrowIfNull(mask);
        _numFlags = mask._numFlags;
        _bytes = (byte[])mask._bytes.Clone();
    }

    public int NumFlags => _numFlags;

    /// <summary>The packed bytes as stored (a copy).</summary>
    public byte[] GetBytes() => (byte[])_bytes.Clone();

    private static int ByteCount(int numFlags) => (numFlags + 7) / 8;

    private IndexOutOfRangeException InvalidIndex(int index) =>
        new("Invalid index (" + index.ToString(CultureInfo.InvariantCulture) + ") for BitMask of length: " +
            _numFlags.ToString(CultureInfo.InvariantCulture));

    private void CheckIndex(int index)
    {
        if (!HasFlag(index)) throw InvalidIndex(index);
    }

    public void SetFlag(int index, bool value, bool expandIfNecessary = false)
    {
        if (index >= _numFlags && expandIfNecessary) Resize(index + 1);
        CheckIndex(index);
        if (value) _bytes[index >> 3] |= (byte)(1 << (index & 7));
        else _bytes[index >> 3] &= (byte)~(1 << (index & 7));
    }

    public void SetAllFlags(bool value)
    {
        if (!value)
        {
            _bytes = new byte[_bytes.Length];
            return;
        }
        int full = _numFlags / 8;
        for (int i = 0; i < full; i++) _bytes[i] = 255;
        int rest = _numFlags % 8;
        if (rest > 0) _bytes[full] = (byte)((1 << rest) - 1);
    }

    public void InvertFlag(int index)
    {
        CheckIndex(index);
        _bytes[index >> 3] ^= (byte)(1 << (index & 7));
    }

    /// <summary>Whether the flag exists (not whether it is set).</summary>
    public bool HasFlag(int index) => index >= 0 && index < _numFlags;

    public bool GetFlag(int index)
    {
        CheckIndex(index);
        return (_bytes[index >> 3] & (1 << (index & 7))) != 0;
    }

    public bool GetFlagIfItExists(int index) => HasFlag(index) && GetFlag(index);

    public bool[] ToArray()
    {
        var flags = new bool[_numFlags];
        for (int i = 0; i < _numFlags; i++) flags[i] = GetFlag(i);
        return flags;
    }

    public int CountTrueFlags()
    {
        int count = 0;
        for (int i = 0; i < _numFlags; i++)
        {
            if (GetFlag(i)) count++;
        }
        return count;
    }

    /// <summary>
    /// Changes the number of flags. Whole bytes are kept, so bits of the last kept byte above a smaller count keep
    /// their values and come back as flags when the mask grows again within that byte.
    /// </summary>
    public void Resize(int numFlags)
    {
        if (numFlags < 0) throw new ArgumentOutOfRangeException(nameof(numFlags), "a mask cannot hold a negative number of flags");
        var old = _bytes;
        var bytes = new byte[ByteCount(numFlags)];
        Array.Copy(old, bytes, Math.Min(old.Length, bytes.Length));
        _bytes = bytes;
        _numFlags = numFlags;
    }

    // Enumeration-keyed forms: an enumeration value stands for the flag at its underlying number.

    private static int EnumIndex<T>(T value) where T : struct, Enum => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    /// <summary>A mask with the flags of the given values set, sized for the largest value of the enumeration.</summary>
    public static BitMask EnumMask<T>(params T[] values) where T : struct, Enum
    {
        var mask = EnumMask<T>(false);
        foreach (var v in values) mask.SetEnumFlag(v, true, true);
        return mask;
    }

    /// <summary>A mask with one flag per number up to the largest value of the enumeration, all set to the value.</summary>
    public static BitMask EnumMask<T>(bool defaultValue) where T : struct, Enum
    {
        int count = 0;
        foreach (var v in Enum.GetValues<T>()) count = Math.Max(count, EnumIndex(v) + 1);
        return new BitMask(count, defaultValue);
    }

    public void SetEnumFlag<T>(T value, bool flag, bool expandIfNecessary = false) where T : struct, Enum =>
        SetFlag(EnumIndex(value), flag, expandIfNecessary);

    public void SetEnumFlags<T>(T[] values, bool flag, bool expandIfNecessary = false) where T : struct, Enum
    {
        foreach (var v in values) SetEnumFlag(v, flag, expandIfNecessary);
    }

    public void InvertEnumFlag<T>(T value) where T : struct, Enum => InvertFlag(EnumIndex(value));

    public bool GetEnumFlag<T>(T value) where T : struct, Enum => GetFlag(EnumIndex(value));

    public bool GetEnumFlagIfItExists<T>(T value) where T : struct, Enum => GetFlagIfItExists(EnumIndex(value));

    public bool HasEnumFlag<T>(T value) where T : struct, Enum => HasFlag(EnumIndex(value));

    /// <summary>The values of the enumeration whose flags are set, in declaration order.</summary>
    public T[] GetTrueEnumFlags<T>() where T : struct, Enum =>
        Enum.GetValues<T>().Where(v => GetFlagIfItExists(EnumIndex(v))).ToArray();
}
