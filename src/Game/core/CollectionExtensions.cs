/// <summary>Operations on the standard containers.</summary>
public static partial class CollectionExtensions
{
    /// <summary>
    /// True when an entry equals the element by the entry's own equality test; scans from the first
    /// entry and stops at the first match. The entries are expected to be present.
    /// </summary>
    public static bool Contains<T>(this T[] array, T element)
    {
        for (int i = 0; i < array.Length; i++)
        {
            if (array[i]!.Equals(element)) return true;
        }
        return false;
    }
}
