/*
 * Checks the edge cases of the project's own containers: BitMask, DoubleEndedQueue, RingBuffer,
 * AutoDictionary and the mutable Tuple types. Each test creates its containers and shares nothing
 * with the others, but within a test the calls build on each other, so their order matters. The
 * recurring questions are what happens at the limits: spare bits in the last byte, indices outside
 * the range, full or empty buffers, and missing or duplicate keys.
 */
#pragma warning disable xUnit2017 // the containers' own Contains is what these tests check

public class BitMaskTests
{
    [Fact]
    public void TenFlagsAllSetLeaveTheSpareBitsClear()
    {
        var mask = new BitMask(10, false);
        mask.SetAllFlags(true);
        // Ten flags need two bytes, lowest bit first: the first is full, and the second holds
        // flags 8 and 9 as 1 + 2 = 3. The six spare bits stay 0.
        Assert.Equal(new byte[] { 255, 3 }, mask.GetBytes());
        Assert.Equal(10, mask.CountTrueFlags());
        mask.SetAllFlags(false);
        Assert.Equal(new byte[] { 0, 0 }, mask.GetBytes());
    }

    [Fact]
    public void SetFlagGrowsOnlyWhenAsked()
    {
        var mask = new BitMask(10, false);
        var e = Assert.Throws<IndexOutOfRangeException>(() => mask.SetFlag(12, true, false));
        Assert.Equal("Invalid index (12) for BitMask of length: 10", e.Message);
        Assert.Equal(10, mask.NumFlags);

        // Growth goes just far enough for the index, 12 + 1 = 13 flags, which still fit in the two
        // bytes. Flag 11, newly in range, must read as clear.
        mask.SetFlag(12, true, true);
        Assert.Equal(13, mask.NumFlags);
        Assert.Equal(2, mask.GetBytes().Length);
        Assert.True(mask.GetFlag(12));
        Assert.False(mask.GetFlag(11));
    }

    [Fact]
    public void NegativeIndexIsMissingNotAnError_ExceptForGetFlag()
    {
        var mask = new BitMask(4, true);
        Assert.Equal("Invalid index (-1) for BitMask of length: 4", Assert.Throws<IndexOutOfRangeException>(() => mask.GetFlag(-1)).Message);
        Assert.Throws<IndexOutOfRangeException>(() => mask.InvertFlag(4));
        // These two queries answer false for an index outside the mask, where GetFlag and
        // InvertFlag throw.
        Assert.False(mask.GetFlagIfItExists(-1));
        Assert.False(mask.HasFlag(-1));
        Assert.True(mask.HasFlag(3));
    }

    [Fact]
    public void ShrinkingKeepsWholeBytes_GrowingPastThemStartsClear()
    {
        var mask = new BitMask(8, true);
        // Shrinking lowers the flag count but keeps the byte, so flags 4 to 7 come back set when
        // the mask returns to 8.
        mask.Resize(4);
        Assert.Equal(4, mask.CountTrueFlags());
        mask.Resize(8);
        Assert.All(mask.ToArray(), Assert.True);

        var other = new BitMask(8, true);
        // Growing to 16 needs a second byte, and that one starts at zero.
        other.Resize(16);
        Assert.Equal(8, other.CountTrueFlags());
        Assert.False(other.GetFlag(8));
        Assert.False(other.GetFlag(15));
    }

    [Fact]
    public void CountAndArrayIgnoreBitsAboveTheLastFlag()
    {
        var mask = new BitMask(8, true);
        mask.Resize(3); // byte 0 still holds 255
        Assert.Equal(3, mask.CountTrueFlags());
        Assert.Equal(new[] { true, true, true }, mask.ToArray());
    }

    [Fact]
    public void CopyIsIndependent_BoolArrayRoundTrips()
    {
        var source = new BitMask(20, false);
        // Flag 19 lives in the third byte, so the copy must include the last, partly used byte.
        source.SetFlag(19, true);
        var copy = new BitMask(source);
        Assert.Equal(20, copy.NumFlags);
        Assert.Equal(source.GetBytes(), copy.GetBytes());
        // Changing the copy would show up in the source if the two shared one byte array.
        copy.InvertFlag(0);
        Assert.False(source.GetFlag(0));

        // Nine flags cross a byte border: the last one is the lowest bit of the second byte.
        var flags = new[] { true, false, true, true, false, false, false, false, true };
        Assert.Equal(flags, new BitMask(flags).ToArray());
    }

    private enum Weekday { Monday, Tuesday, Wednesday }

    [Fact]
    public void EnumFormsUseTheValuesNumber()
    {
        // Wednesday has the value 2, so the mask gets 2 + 1 = 3 flags with only the last one set.
        var mask = BitMask.EnumMask(Weekday.Wednesday);
        Assert.Equal(3, mask.NumFlags);
        Assert.True(mask.GetEnumFlag(Weekday.Wednesday));
        mask.InvertEnumFlag(Weekday.Monday);
        Assert.Equal(new[] { Weekday.Monday, Weekday.Wednesday }, mask.GetTrueEnumFlags<Weekday>());
        Assert.True(BitMask.EnumMask<Weekday>(true).GetEnumFlagIfItExists(Weekday.Tuesday));
    }
}

public class DoubleEndedQueueAndRingBufferTests
{
    [Fact]
    public void CollectionAddGoesToTheFront()
    {
        var q = new DoubleEndedQueue<int>();
        // Add pushes to the front, giving 2, 1, and PushBack then puts 3 behind them.
        q.Add(1);
        q.Add(2);
        q.PushBack(3);
        Assert.Equal(new[] { 2, 1, 3 }, q.ToArray());
        Assert.Equal(3, q.PopBack());
        // The text holds the count, then the items from front to back, each followed by a space.
        Assert.Equal("Double-ended Queue (2): 2 1 ", q.ToString());
        Assert.Equal(2, q.PopFront());
        Assert.Equal(1, q.PeekBack());
        q.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => q.PopFront());
        Assert.Throws<ArgumentOutOfRangeException>(() => q.PeekBack());
    }

    [Fact]
    public void FullBufferOverwritesTheOldest()
    {
        var ring = new RingBuffer<string>(3);
        // The fourth push finds three slots taken and replaces "a". Enumeration runs from newest
        // to oldest.
        foreach (var s in new[] { "a", "b", "c", "d" }) ring.Push(s);
        Assert.Equal(new[] { "d", "c", "b" }, ring.ToArray());
        Assert.Equal("d", ring.Peek());
        Assert.Equal("b", ring.PeekBottom());
        // Indices count from the newest and wrap: 3 comes back to 0, the newest, and -1 reaches
        // the oldest.
        Assert.Equal("d", ring[3]);
        Assert.Equal("b", ring[-1]);
        Assert.False(ring.Contains("a"));
        Assert.True(ring.Contains("b"));
    }

    [Fact]
    public void PartlyFilledBufferWrapsWithinItsCount()
    {
        var ring = new RingBuffer<string>(3);
        ring.Push("a");
        ring.Push("b");
        Assert.Equal("b", ring[0]);
        Assert.Equal("a", ring[1]);
        // Wrapping uses the two stored items, not the capacity of three, so index 2 is the newest
        // again and never an unused slot.
        Assert.Equal("b", ring[2]);
        Assert.Equal("a", ring.PeekBottom());
        Assert.Equal(2, ring.Count);
        Assert.Equal(3, ring.Capacity);
    }

    [Fact]
    public void SetTopReplacesTheNewest_NextPushStillDropsTheOldest()
    {
        var ring = new RingBuffer<string>(3);
        foreach (var s in new[] { "a", "b", "c", "d" }) ring.Push(s);
        // Replacing the top does not advance the buffer: d, c, b becomes x, c, b, and the next
        // push still drops b.
        ring.SetTop("x");
        ring.Push("e");
        Assert.Equal(new[] { "e", "x", "c" }, ring.ToArray());
        var copy = new string[4];
        ring.CopyTo(copy, 1);
        Assert.Equal(new[] { null, "e", "x", "c" }, copy);
        // Three items from index 1 need a length of at least 4.
        Assert.Throws<ArgumentException>(() => ring.CopyTo(new string[3], 1));
    }

    [Fact]
    public void EmptyBufferAnswersWithoutFailing_AndRejectsNoCapacity()
    {
        var ring = new RingBuffer<int>(2);
        // Peeking into an empty buffer gives the default value, 0 for int, rather than an
        // exception.
        Assert.Equal(0, ring.Peek());
        Assert.Equal(0, ring.PeekBottom());
        Assert.Empty(ring);
        ring.Push(5);
        ring.Clear();
        Assert.Empty(ring);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RingBuffer<int>(0));
        Assert.Throws<NotSupportedException>(() => ring.GetEnumerator().Reset());
    }
}

public class AutoDictionaryAndTupleTests
{
    [Fact]
    public void ReadingAMissingKeyStoresANewValue()
    {
        var lists = new AutoDictionary<string, List<int>>();
        // The read itself creates the list and stores it, so the second read returns the same
        // instance. A mere lookup through the indexer therefore changes Count.
        var list = lists["a"];
        Assert.Empty(list);
        Assert.Single(lists);
        Assert.Same(list, lists["a"]);

        var numbers = new AutoDictionary<int, int>();
        Assert.Equal(0, numbers[7]);
        Assert.True(numbers.ContainsKey(7));
    }

    [Fact]
    public void WritingAddsOrReplaces_AddRefusesDuplicates()
    {
        // The indexer adds or overwrites, while Add throws on a known key and leaves the old value
        // in place.
        var d = new AutoDictionary<string, string> { ["k"] = "one" };
        d["k"] = "two";
        Assert.Equal("two", d["k"]);
        Assert.Throws<ArgumentException>(() => d.Add("k", "three"));
        Assert.Equal("two", d["k"]);
    }

    [Fact]
    public void PairOperations()
    {
        var d = new AutoDictionary<string, string> { ["a"] = "1", ["b"] = "2", ["c"] = "3" };
        Assert.True(d.Contains(new KeyValuePair<string, string>("a", "1")));
        Assert.False(d.Contains(new KeyValuePair<string, string>("a", "9")));
        Assert.False(d.Contains(new KeyValuePair<string, string>("z", "1")));
        Assert.Throws<NullReferenceException>(() => d.Contains(new KeyValuePair<string, string>("a", null!)));
        // Removal goes by key alone: the value does not match, yet "b" disappears. Contains, by
        // contrast, compares both halves.
        Assert.True(d.Remove(new KeyValuePair<string, string>("b", "something else")));
        Assert.False(d.ContainsKey("b"));

        // Two pairs remain but the array has one slot; the copy ends quietly once the array is
        // full. A start index already past the end throws.
        var small = new KeyValuePair<string, string>[1];
        d.CopyTo(small, 0);
        Assert.Equal("a", small[0].Key);
        Assert.Throws<IndexOutOfRangeException>(() => d.CopyTo(small, 1));
    }

    [Fact]
    public void TuplesAreValuesWithTwoNamesPerField()
    {
        var t = new Tuple<int, string, float, bool>(1, "two", 3f, true);
        // This Tuple is a value type, so assignment copies it and the write to copy.X leaves t
        // alone. X and First are two names for the same storage.
        var copy = t;
        copy.X = 10;
        Assert.Equal(1, t.First);
        Assert.Equal(10, copy.First);
        Assert.Equal("two", t.Y);
        Assert.Equal(3f, t.Z);
        Assert.True(t.W);
        var pair = new Tuple<int, int>(4, 5) { Second = 6 };
        Assert.Equal(6, pair.Y);
    }
}
