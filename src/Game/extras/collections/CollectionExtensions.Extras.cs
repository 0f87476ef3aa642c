using System.Collections;
using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;

/// <summary>Operations on lists, arrays, sequences, dictionaries, stacks and queues.</summary>
public static partial class CollectionExtensions
{
    // ----- adding, filling and setting -----

    public static void AddIfNotContained<T>(this IList<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Adds the element when it is present; returns the list for chaining.</summary>
    public static IList<T> AddIfNotNull<T>(this IList<T> list, T? element) where T : class
    {
        if (element != null) list.Add(element);
        return list;
    }

    public static IList<T> WithAddedElement<T>(this IList<T> list, T element)
    {
        list.Add(element);
        return list;
    }

    public static void AddRange<T>(this ICollection<T> collection, IList<T> range)
    {
        for (int i = 0; i < range.Count; i++) collection.Add(range[i]);
    }

    /// <summary>Adds range[startIndex] .. range[startIndex + count - 1]; an index outside range fails after the earlier adds.</summary>
    public static void AddRange<T>(this ICollection<T> collection, IList<T> range, int startIndex, int count)
    {
        for (int i = startIndex; i < startIndex + count; i++) collection.Add(range[i]);
    }

    public static void AddRange<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey[] keys, TValue[] values)
    {
        for (int i = 0; i < keys.Length; i++) dict.Add(keys[i], values[i]);
    }

    public static void Fill<T>(this IList<T> list, T value, int count, bool extend = false)
    {
        if (!extend) list.Clear();
        for (int i = 0; i < count; i++) list.Add(value);
    }

    public static void Resize<T>(this List<T> list, int size, T element)
    {
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), "A list cannot be resized below 0.");
        int count = list.Count;
        if (size < count)
        {
            list.RemoveRange(size, count - size);
        }
        else if (size > count)
        {
            if (list.Capacity < size) list.Capacity = size;
            for (int i = count; i < size; i++) list.Add(element);
        }
    }

    public static void SetValues<T>(this IList<T> list, T value)
    {
        for (int i = 0; i < list.Count; i++) list[i] = value;
    }

    /// <summary>list[i] = values[i] for every index of list; a shorter values fails after the earlier writes.</summary>
    public static void SetValues<T>(this IList<T> list, IList<T> values)
    {
        for (int i = 0; i < list.Count; i++) list[i] = values[i];
    }

    /// <summary>Copies the first elements of values into the array; a shorter values copies nothing and fails.</summary>
    public static void SetValues<T>(this T[] array, T[] values)
    {
        if (values.Length < array.Length) throw new ArgumentException("The source holds fewer elements than the array.", nameof(values));
        Array.Copy(values, array, array.Length);
    }

    public static void SetBytes(this byte[] byteArray, int startIndex, byte[] bytes)
    {
        for (int i = 0; i < bytes.Length; i++) byteArray[startIndex + i] = bytes[i];
    }

    /// <summary>Pushes in enumeration order, so the last element ends on top.</summary>
    public static void PushInOrder<T>(this Stack<T> queue, IEnumerable<T> collection)
    {
        foreach (var e in collection) queue.Push(e);
    }

    public static void EnqueInOrder<T>(this Queue<T> queue, IEnumerable<T> collection)
    {
        foreach (var e in collection) queue.Enqueue(e);
    }

    // ----- removing -----

    /// <summary>Each entry removes at most the first equal element; missing ones are skipped.</summary>
    public static void Remove<T>(this IList<T> list, IList<T> elementsToRemove)
    {
        for (int i = 0; i < elementsToRemove.Count; i++) list.Remove(elementsToRemove[i]);
    }

    /// <summary>Constant time: the last element takes the removed one's place.</summary>
    public static void FastRemoveAt<T>(this IList<T> list, int index)
    {
        int last = list.Count - 1;
        if ((uint)index > (uint)last) throw new ArgumentOutOfRangeException(nameof(index));
        list[index] = list[last];
        list.RemoveAt(last);
    }

    public static T Pop<T>(this IList<T> list)
    {
        int last = list.Count - 1;
        if (last < 0) throw new ArgumentOutOfRangeException(nameof(list), "The collection is empty.");
        T element = list[last];
        list.RemoveAt(last);
        return element;
    }

    /// <summary>A new list with the first occurrence of every distinct element, in order.</summary>
    public static List<T> RemoveDuplicates<T>(this IList<T> list)
    {
        var result = new List<T>(list.Count);
        var seen = new HashSet<T>();
        for (int i = 0; i < list.Count; i++)
        {
            if (seen.Add(list[i])) result.Add(list[i]);
        }
        return result;
    }

    /// <summary>A copy without the first equal element; false (and no result) when there is none.</summary>
    public static bool Remove<T>(this T[] array, T element, out T[]? result)
    {
        int index = Array.IndexOf(array, element);
        if (index < 0)
        {
            result = null;
            return false;
        }
        result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return true;
    }

    // ----- reordering -----

    /// <summary>
    /// Moves the element so it lands just in front of the one that stood at newIndex (the count moves it to the end).
    /// Both indices are checked before anything moves.
    /// </summary>
    public static void Move<T>(this IList<T> list, int oldIndex, int newIndex)
    {
        if ((uint)oldIndex >= (uint)list.Count) throw new ArgumentOutOfRangeException(nameof(oldIndex));
        if ((uint)newIndex > (uint)list.Count) throw new ArgumentOutOfRangeException(nameof(newIndex));
        T element = list[oldIndex];
        list.RemoveAt(oldIndex);
        list.Insert(oldIndex < newIndex ? newIndex - 1 : newIndex, element);
    }

    public static void Move<T>(this IList<T> list, T element, int newIndex)
    {
        int oldIndex = list.IndexOf(element);
        if (oldIndex < 0) throw new ArgumentOutOfRangeException(nameof(element), "The list does not hold the element.");
        Move(list, oldIndex, newIndex);
    }

    public static IList<T> Reverse<T>(this IList<T> list)
    {
        int count = list.Count;
        for (int i = 0; i < count / 2; i++) (list[i], list[count - 1 - i]) = (list[count - 1 - i], list[i]);
        return list;
    }

    /// <summary>Fisher-Yates from the back with the game's random numbers: count - 1 draws, none below 2 elements.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static T[] Shuffled<T>(this IList<T> list)
    {
        var copy = new T[list.Count];
        list.CopyTo(copy, 0);
        Shuffle(copy);
        return copy;
    }

    /// <summary>Inserts into a list sorted by the natural order: behind an equal last element, in front of an equal first.</summary>
    public static void InsertSorted<T>(this IList<T> list, T item) => InsertSorted(list, item, Comparer<T>.Default);

    public static void InsertSorted<T>(this IList<T> list, T item, IComparer<T> comparer)
    {
        int count = list.Count;
        if (count == 0 || comparer.Compare(list[count - 1], item) <= 0)
        {
            list.Add(item);
            return;
        }
        if (comparer.Compare(list[0], item) < 0)
        {
            int low = 0, high = count - 1;
            while (low <= high)
            {
                int mid = low + (high - low) / 2;
                int c = comparer.Compare(list[mid], item);
                if (c == 0)
                {
                    list.Insert(mid, item);
                    return;
                }
                if (c < 0) low = mid + 1;
                else high = mid - 1;
            }
            list.Insert(low, item);
            return;
        }
        list.Insert(0, item);
    }

    public static void SortByDistance<T>(this List<T> list, Vector3 point) where T : Component =>
        list.Sort((a, b) => new SortByDistanceComparer(point).Compare(a, b));

    public static void SortByMultipleCriteria<T>(this List<T> list, IList<IComparer<T>> comparers, bool ascending = true)
    {
        if (comparers.Count == 0) return;
        list.Sort(new MultiComparer<T>(comparers, ascending));
    }

    public static void SortByMultipleCriteria<T>(this List<T> list, IList<Comparison<T>> compareFunctions, bool ascending = true)
    {
        if (compareFunctions.Count == 0) return;
        list.Sort(new MultiComparison<T>(compareFunctions, ascending));
    }

    /// <summary>A lazy, stable ordering by the selector's key.</summary>
    public static IOrderedEnumerable<T> Order<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector, bool ascending = true) =>
        ascending ? source.OrderBy(selector) : source.OrderByDescending(selector);

    /// <summary>A subordinate key that decides only between elements whose earlier keys tie.</summary>
    public static IOrderedEnumerable<T> ThenBy<T, TKey>(this IOrderedEnumerable<T> source, Func<T, TKey> selector, bool ascending) =>
        ascending ? source.ThenBy(selector) : source.ThenByDescending(selector);

    // ----- queries -----

    public static bool IsEmpty<T>(this ICollection<T> collection) => collection.Count == 0;

    /// <summary>True at the first element the predicate accepts.</summary>
    public static bool Contains<T>(this IEnumerable<T> collection, Func<T, bool> predicate)
    {
        foreach (var e in collection)
        {
            if (predicate(e)) return true;
        }
        return false;
    }

    public static bool ContainsAny<T>(this IList<T> collection, IList<T> elements)
    {
        var equality = EqualityComparer<T>.Default;
        for (int i = 0; i < collection.Count; i++)
        {
            for (int j = 0; j < elements.Count; j++)
            {
                if (equality.Equals(collection[i], elements[j])) return true;
            }
        }
        return false;
    }

    /// <summary>elements is enumerated afresh for every element of collection.</summary>
    public static bool ContainsAny<T>(this IEnumerable<T> collection, IEnumerable<T> elements)
    {
        var equality = EqualityComparer<T>.Default;
        foreach (var a in collection)
        {
            foreach (var b in elements)
            {
                if (equality.Equals(a, b)) return true;
            }
        }
        return false;
    }

    /// <summary>The first index holding an equal element, or -1.</summary>
    public static int IndexOf<T>(this IList<T> list, T element)
    {
        var equality = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
        {
            if (equality.Equals(list[i], element)) return i;
        }
        return -1;
    }

    public static bool ElementsAreEqual<T>(this IList<T> listA, IList<T>? listB)
    {
        if (listB == null || listA.Count != listB.Count) return false;
        var equality = EqualityComparer<T>.Default;
        for (int i = 0; i < listA.Count; i++)
        {
            if (!equality.Equals(listA[i], listB[i])) return false;
        }
        return true;
    }

    /// <summary>The element at the index wrapped into the list: -1 is the last, the count the first.</summary>
    public static T GetWrapped<T>(this IList<T> list, int index)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(list), "The collection is empty.");
        return list[MathUtils.Wrap(index, 0, list.Count - 1)];
    }

    /// <summary>The element nearest the point (ties to the lower index), or none for an empty list.</summary>
    public static T? GetNearest<T>(this IList<T> list, Vector3 point) where T : Component
    {
        float best = float.PositiveInfinity;
        T? nearest = null;
        for (int i = 0; i < list.Count; i++)
        {
            float d = (list[i].transform.position - point).sqrMagnitude;
            if (d < best)
            {
                best = d;
                nearest = list[i];
            }
        }
        return nearest;
    }

    /// <summary>As <see cref="GetNearest{T}"/>, asking the filter only about elements nearer than the best so far.</summary>
    public static T? GetNearestWhen<T>(this IList<T> list, Vector3 point, Func<T, bool> filter) where T : Component
    {
        float best = float.PositiveInfinity;
        T? nearest = null;
        for (int i = 0; i < list.Count; i++)
        {
            float d = (list[i].transform.position - point).sqrMagnitude;
            if (d < best && filter(list[i]))
            {
                best = d;
                nearest = list[i];
            }
        }
        return nearest;
    }

    // ----- dictionaries -----

    public static TValue? GetValueOrNull<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key) where TValue : class =>
        dictionary.TryGetValue(key, out var value) ? value : null;

    public static TKey[] GetKeys<TKey, TValue>(this IDictionary<TKey, TValue> dict)
    {
        var keys = new TKey[dict.Count];
        int i = 0;
        foreach (var pair in dict) keys[i++] = pair.Key;
        return keys;
    }

    public static TValue[] GetValues<TKey, TValue>(this IDictionary<TKey, TValue> dict)
    {
        var values = new TValue[dict.Count];
        int i = 0;
        foreach (var pair in dict) values[i++] = pair.Value;
        return values;
    }

    public static TKey GetKeyAt<TKey, TValue>(this IDictionary<TKey, TValue> dict, int index)
    {
        int at = -1;
        foreach (var pair in dict)
        {
            if (++at == index) return pair.Key;
        }
        throw new IndexOutOfRangeException("Dictionary does not contain a key at index " + index.ToString(CultureInfo.InvariantCulture));
    }

    public static TValue GetValueAt<TKey, TValue>(this IDictionary<TKey, TValue> dict, int index)
    {
        int at = -1;
        foreach (var pair in dict)
        {
            if (++at == index) return pair.Value;
        }
        throw new IndexOutOfRangeException("Dictionary does not contain a value at index " + index.ToString(CultureInfo.InvariantCulture));
    }

    // ----- new arrays, projections and text -----

    public static T[] WithAddedElement<T>(this T[] array, T element)
    {
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[array.Length] = element;
        return result;
    }

    public static T[] WithAddedRange<T>(this T[] array, IList<T> range)
    {
        var result = new T[array.Length + range.Count];
        Array.Copy(array, result, array.Length);
        for (int i = 0; i < range.Count; i++) result[array.Length + i] = range[i];
        return result;
    }

    /// <summary>A copy with the element at index (0 to the length, both included).</summary>
    public static T[] WithInsertedElement<T>(this T[] array, T element, int index)
    {
        if (index < 0 || index > array.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var result = new T[array.Length + 1];
        Array.Copy(array, 0, result, 0, index);
        result[index] = element;
        Array.Copy(array, index, result, index + 1, array.Length - index);
        return result;
    }

    public static T[] SubArray<T>(this T[] array, int startIndex, int length)
    {
        if (startIndex < 0 || length < 0 || startIndex > array.Length - length)
            throw new ArgumentException("The range leaves the array.", nameof(length));
        var result = new T[length];
        Array.Copy(array, startIndex, result, 0, length);
        return result;
    }

    public static TResult[] SelectArray<T, TResult>(this IEnumerable<T> enumerable, Func<T, TResult> selector) =>
        enumerable.Select(selector).ToArray();

    public static TResult[] SelectArray<T, TResult>(this IEnumerable<T> enumerable, Func<T, int, TResult> selector) =>
        enumerable.Select(selector).ToArray();

    public static List<TResult> SelectList<T, TResult>(this IEnumerable<T> enumerable, Func<T, TResult> selector) =>
        enumerable.Select(selector).ToList();

    public static List<TResult> SelectList<T, TResult>(this IEnumerable<T> enumerable, Func<T, int, TResult> selector) =>
        enumerable.Select(selector).ToList();

    /// <summary>Lazily yields each element's own clone.</summary>
    public static IEnumerable<T> Clone<T>(this IEnumerable<T> collection) where T : ICloneable
    {
        foreach (var e in collection) yield return (T)e.Clone();
    }

    /// <summary>A read-only view over the same array (later writes show through); none for none.</summary>
    public static ReadOnlyCollection<T>? AsReadOnly<T>(this T[]? array) => array == null ? null : new ReadOnlyCollection<T>(array);

    /// <summary>The elements as untyped references, in enumeration order.</summary>
    public static object?[] GetCollectionElements(this ICollection collection)
    {
        var elements = new object?[collection.Count];
        int i = 0;
        foreach (var e in collection) elements[i++] = e;
        return elements;
    }

    public static string GetElementNamesAsString<T>(this IEnumerable<T> collection, bool oneLine = true) where T : EngineObject =>
        JoinElements(collection.Select(e => e.name), oneLine);

    public static string GetElementsAsString(this IEnumerable collection, bool oneLine = true)
    {
        var texts = new List<string?>();
        foreach (var e in collection) texts.Add(e?.ToString());
        return JoinElements(texts, oneLine);
    }

    private static string JoinElements(IEnumerable<string?> texts, bool oneLine)
    {
        string separator = oneLine ? ", " : "\n";
        var text = new StringBuilder();
        bool any = false;
        foreach (var t in texts)
        {
            text.Append(t).Append(separator);
            any = true;
        }
        if (!any) return "NO ELEMENTS";
        text.Length -= separator.Length;
        return text.ToString();
    }
}

/// <summary>Orders components by the squared distance of their object's position from a point.</summary>
public readonly struct SortByDistanceComparer : IComparer<Component>
{
    private readonly Vector3 _point;

    public SortByDistanceComparer(Vector3 point)
    {
        _point = point;
    }

    public int Compare(Component? a, Component? b)
    {
        float da = (a!.transform.position - _point).sqrMagnitude;
        float db = (b!.transform.position - _point).sqrMagnitude;
        return da.CompareTo(db);
    }
}

/// <summary>Lexicographic over comparers: the first that does not tie decides; descending negates the result.</summary>
public class MultiComparer<T> : IComparer<T>
{
    private readonly IList<IComparer<T>> _comparers;
    private readonly bool _ascending;

    public MultiComparer(IList<IComparer<T>> comparers, bool ascending)
    {
        _comparers = comparers ?? throw new ArgumentNullException(nameof(comparers));
        _ascending = ascending;
    }

    public int Compare(T? a, T? b) => MultiComparison<T>.Lexicographic(_comparers.Count, i => _comparers[i].Compare(a, b), _ascending);
}

/// <summary>As <see cref="MultiComparer{T}"/>, with comparison functions.</summary>
public class MultiComparison<T> : IComparer<T>
{
    private readonly IList<Comparison<T>> _comparers;
    private readonly bool _ascending;

    public MultiComparison(IList<Comparison<T>> comparers, bool ascending)
    {
        _comparers = comparers ?? throw new ArgumentNullException(nameof(comparers));
        _ascending = ascending;
    }

    public int Compare(T? a, T? b) => Lexicographic(_comparers.Count, i => _comparers[i](a!, b!), _ascending);

    /// <summary>The first criterion that does not tie decides; descending negates the combined result.</summary>
    internal static int Lexicographic(int count, Func<int, int> compareAt, bool ascending)
    {
        int result = 0;
        for (int i = 0; i < count; i++)
        {
            result = compareAt(i);
            if (result != 0) break;
        }
        return ascending ? result : -Math.Sign(result);
    }
}
