/// <summary>Counting the values of an enumeration and stepping through them with wrap-around.</summary>
public static class EnumUtils
{
    private static readonly Dictionary<Type, int> _enumLengths = new();

    /// <summary>The number of declared values, counted once per type.</summary>
    public static int GetCount(Type enumType)
    {
        if (!_enumLengths.TryGetValue(enumType, out int count))
        {
            count = Enum.GetNames(enumType).Length;
            _enumLengths[enumType] = count;
        }
        return count;
    }

    public static int GetCount<T>() where T : struct, Enum => GetCount(typeof(T));

    /// <summary>Parses a declared name (or number) of the enumeration; false and null on any failure.</summary>
    public static bool TryParse(Type enumType, string enumName, out object? enumObject)
    {
        try
        {
            if (Enum.TryParse(enumType, enumName, out object? parsed))
            {
                enumObject = parsed;
                return true;
            }
        }
        catch (ArgumentException)
        {
        }
        enumObject = null;
        return false;
    }

    /// <summary>The value numbered one more than the current one; after the last comes the first.</summary>
    public static T GetNextValueWrapped<T>(T currentValue) where T : struct, Enum
    {
        int count = GetCount<T>();
        int next = MathUtils.Wrap(Convert.ToInt32(currentValue) + 1, 0, count - 1);
        return (T)Enum.ToObject(typeof(T), next);
    }
}
