/// <summary>
/// Pins down the behaviour of the collection extension methods: ordered insertion, moving,
/// shuffling, removal, filling, lookup, array copies, cloning and sorting. Each test builds its own
/// small collections and compares them with literal results, often running several calls in a row
/// on the same list, so later expectations depend on earlier steps. The shuffle test also reseeds
/// the engine's global Random, and the clone test resets a static counter. Tests that need
/// GameObjects sit in the nested WithHost class, whose HeadlessHost is built anew for each test.
/// </summary>
public class CollectionExtensionsExtrasTests
{
    /// <summary>
    /// The cases put the item in the middle, at both ends and beside an equal one. Equal ints look
    /// alike, so which side of its equal the item lands on only shows in the test with tags.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1, 3, 5, 5 })]
    [InlineData(1, new[] { 1, 1, 3, 5 })]
    [InlineData(0, new[] { 0, 1, 3, 5 })]
    [InlineData(4, new[] { 1, 3, 4, 5 })]
    [InlineData(6, new[] { 1, 3, 5, 6 })]
    [InlineData(3, new[] { 1, 3, 3, 5 })]
    public void InsertSortedByNaturalOrder(int item, int[] expected)
    {
        var list = new List<int> { 1, 3, 5 };
        list.InsertSorted(item);
        Assert.Equal(expected, list);
    }

    private sealed record Tagged(int Key, string Tag);

    [Fact]
    public void InsertSortedPlacesEqualsAsDescribed()
    {
        // Compares Key alone, so records with equal keys still differ by Tag and reveal where the
        // new one went.
        var byKey = Comparer<Tagged>.Create((a, b) => a.Key.CompareTo(b.Key));
        var list = new List<Tagged> { new(1, "a"), new(3, "b"), new(5, "c") };
        // An item equal to the last element goes after it, while one equal to the first goes
        // before it.
        list.InsertSorted(new Tagged(5, "new5"), byKey);
        Assert.Equal("new5", list[^1].Tag);
        list.InsertSorted(new Tagged(1, "new1"), byKey);
        Assert.Equal("new1", list[0].Tag);

        // The comparer must match the order the list already has; with the reversed one, 4 belongs
        // between 5 and 3.
        var descending = new List<int> { 5, 3, 1 };
        descending.InsertSorted(4, Comparer<int>.Create((a, b) => b.CompareTo(a)));
        Assert.Equal(new[] { 5, 4, 3, 1 }, descending);

        // Drawing 300 values from 0 to 39 is bound to repeat some, and the fixed seed repeats the
        // same run. System.Random is spelled out because plain Random is the engine's static class
        // here.
        var rng = new System.Random(5);
        var sorted = new List<int>();
        for (int i = 0; i < 300; i++) sorted.InsertSorted(rng.Next(40));
        Assert.Equal(sorted.Order(), sorted);
    }

    /// <summary>
    /// The target index refers to the list before the move. Move(0, 2) puts A in front of C, so A
    /// ends at index 1; a target of 4, the count, means the end. Moving an element in front of
    /// itself or of its next neighbour changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "BACD")]
    [InlineData(3, 1, "ADBC")]
    [InlineData(1, 4, "ACDB")]
    [InlineData(1, 2, "ABCD")]
    [InlineData(2, 2, "ABCD")]
    public void MoveLandsInFrontOfTheElementAtNewIndex(int from, int to, string expected)
    {
        var list = "ABCD".ToList();
        list.Move(from, to);
        Assert.Equal(expected, new string(list.ToArray()));
    }

    [Fact]
    public void MoveChecksBothIndicesBeforeMoving()
    {
        var list = "ABCD".ToList();
        // Index 5 lies beyond the end position 4, index 4 holds no element to move, and 'Z' is not
        // in the list. None of the three failures may disturb the order.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Move(0, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Move(4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Move('Z', 0));
        Assert.Equal("ABCD", new string(list.ToArray()));
        // As an int 'A' would be 65, far out of range, so success shows that the overload taking
        // an item is chosen.
        list.Move('A', 4);
        Assert.Equal("BCDA", new string(list.ToArray()));
    }

    [Fact]
    public void ShuffleDrawsCountMinusOneNumbersWithFallingBounds()
    {
        var empty = new List<int>();
        var one = new List<int> { 1 };
        // Lists of zero or one element must leave the generator untouched, or later random results
        // would shift.
        var state = Random.state;
        empty.Shuffle();
        one.Shuffle();
        Assert.Equal(state, Random.state);

        Random.InitState(42);
        var list = new List<int> { 1, 2, 3 };
        list.Shuffle();
        // The same seed replays the draws by hand: the first, from 0 to 2, picks the partner of
        // index 2, and the second, from 0 to 1, the partner of index 1. Changing the number or
        // bounds of the draws breaks this.
        Random.InitState(42);
        int k1 = Random.Range(0, 3);
        int k2 = Random.Range(0, 2);
        // State after exactly two draws, compared below with what Shuffled leaves behind.
        var after = Random.state;
        var expected = new List<int> { 1, 2, 3 };
        (expected[k1], expected[2]) = (expected[2], expected[k1]);
        (expected[k2], expected[1]) = (expected[1], expected[k2]);
        Assert.Equal(expected, list);

        // Seeded again, Shuffled must give the same permutation as Shuffle, but in a new
        // collection that leaves the source as it was.
        Random.InitState(42);
        var source = new[] { 1, 2, 3 };
        var shuffled = source.Shuffled();
        Assert.Equal(new[] { 1, 2, 3 }, source);
        Assert.Equal(expected, shuffled);
        Assert.Equal(after, Random.state);
    }

    [Fact]
    public void Removals()
    {
        var list = new List<int> { 1, 2, 3, 2, 4 };
        // The last element fills the gap instead of the rest shifting down, so 4 takes the place
        // of 1 and the order is not kept.
        list.FastRemoveAt(0);
        Assert.Equal(new[] { 4, 2, 3, 2 }, list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.FastRemoveAt(4));
        Assert.Equal(2, list.Pop());
        // After Pop the list is 4, 2, 3. The first 2 is removed; 9 and the second 2 find no match
        // and are passed over.
        list.Remove(new List<int> { 2, 9, 2 });
        Assert.Equal(new[] { 4, 3 }, list);
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().Pop());

        // The first occurrence of each value is kept in order, and the result is separate, so
        // dupes still holds five items.
        var dupes = new List<string> { "b", "a", "b", "c", "a" };
        Assert.Equal(new[] { "b", "a", "c" }, dupes.RemoveDuplicates());
        Assert.Equal(5, dupes.Count);

        // Only the first match is dropped, into a new array. Without a match the result is false
        // and the out value null.
        Assert.True(new[] { 1, 2, 1 }.Remove(1, out var rest));
        Assert.Equal(new[] { 2, 1 }, rest);
        Assert.False(new[] { 1 }.Remove(5, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void AddingFillingSetting()
    {
        var list = new List<string> { "a" };
        list.AddIfNotContained("a");
        list.AddIfNotNull(null).AddIfNotNull("b");
        Assert.Equal(new[] { "a", "b" }, list);
        ICollection<string> bag = new HashSet<string>();
        // The set has no dependable order, hence the sorting before the comparison.
        bag.AddRange(new[] { "x", "y", "z" }, 1, 2);
        Assert.Equal(new[] { "y", "z" }, bag.Order());
        // Items are added one at a time, so "r" from index 1 stays in the bag although the range
        // then runs past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => bag.AddRange(new List<string> { "q", "r" }, 1, 3));
        Assert.Contains("r", bag);

        var dict = new Dictionary<int, string> { [2] = "old" };
        // Key 1 is stored before key 2 collides, and it is not rolled back.
        Assert.Throws<ArgumentException>(() => dict.AddRange(new[] { 1, 2 }, new[] { "one", "two" }));
        Assert.Equal("one", dict[1]);

        var filled = new List<int> { 9 };
        // With true the two zeros follow the 9. Without it the old contents are discarded first,
        // so a count of 0 empties the list.
        filled.Fill(0, 2, true);
        Assert.Equal(new[] { 9, 0, 0 }, filled);
        filled.Fill(1, 0);
        Assert.Empty(filled);

        var sized = new List<int> { 1, 2, 3 };
        sized.Resize(5, 7);
        Assert.Equal(new[] { 1, 2, 3, 7, 7 }, sized);
        sized.Resize(1, 0);
        Assert.Equal(new[] { 1 }, sized);
        Assert.Throws<ArgumentOutOfRangeException>(() => sized.Resize(-1, 0));

        var target = new int[3];
        // The array form compares lengths before it writes, so a mismatch leaves the target
        // unchanged.
        Assert.Throws<ArgumentException>(() => target.SetValues(new[] { 1, 2 }));
        Assert.Equal(new[] { 0, 0, 0 }, target);
        var partial = new List<int> { 0, 0, 0 };
        // The cast selects the IList overload, which copies as it goes: 5 and 6 are already
        // written when the third value turns out to be missing.
        Assert.ThrowsAny<ArgumentException>(() => partial.SetValues((IList<int>)new List<int> { 5, 6 }));
        Assert.Equal(new[] { 5, 6, 0 }, partial);

        var bytes = new byte[3];
        // From offset 1, 7 and 8 fit and 9 would need index 3; the bytes written before the
        // failure remain.
        Assert.Throws<IndexOutOfRangeException>(() => bytes.SetBytes(1, new byte[] { 7, 8, 9 }));
        Assert.Equal(new byte[] { 0, 7, 8 }, bytes);

        var stack = new Stack<int>();
        stack.PushInOrder(new[] { 1, 2, 3 });
        Assert.Equal(3, stack.Peek());
    }

    [Fact]
    public void QueriesAndDictionaries()
    {
        Assert.True(new[] { 1, 2 }.ContainsAny(new[] { 5, 2 }));
        Assert.False(new List<int>().ContainsAny(new List<int> { 1 }));
        Assert.True(Enumerable.Range(0, 3).ContainsAny(Enumerable.Range(2, 3)));
        // Counts predicate calls to show that the search stops at the first match: 1 is refused, 2
        // accepted, 3 never asked.
        int asked = 0;
        Assert.True(new[] { 1, 2, 3 }.Contains(x => { asked++; return x == 2; }));
        Assert.Equal(2, asked);
        // Called by class name because List has an IndexOf of its own, which would win over the
        // extension.
        Assert.Equal(-1, CollectionExtensions.IndexOf(new List<int> { 1 }, 3));
        Assert.True(new List<int>().ElementsAreEqual(new int[0]));
        Assert.False(new List<int> { 1 }.ElementsAreEqual(null));
        // Indices wrap around the length: -1 becomes 2 and 3 becomes 0. An empty array has nothing
        // to wrap to and throws.
        Assert.Equal(3, new[] { 1, 2, 3 }.GetWrapped(-1));
        Assert.Equal(1, new[] { 1, 2, 3 }.GetWrapped(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new int[0].GetWrapped(0));

        var dict = new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" };
        Assert.Null(dict.GetValueOrNull("z"));
        Assert.Equal(new[] { "a", "b" }, dict.GetKeys());
        // Positions follow the dictionary's enumeration order, which matches insertion here as
        // nothing has been removed.
        Assert.Equal("2", dict.GetValueAt(1));
        Assert.Equal("Dictionary does not contain a key at index -1", Assert.Throws<IndexOutOfRangeException>(() => dict.GetKeyAt(-1)).Message);
        Assert.Equal("Dictionary does not contain a value at index 2", Assert.Throws<IndexOutOfRangeException>(() => dict.GetValueAt(2)).Message);
    }

    [Fact]
    public void NewArraysAndText()
    {
        var a = new[] { 1, 2 };
        // An index equal to the length is valid and appends; 3 is one too far for two elements.
        Assert.Equal(new[] { 1, 2, 9 }, a.WithInsertedElement(9, 2));
        Assert.Equal(new[] { 9, 1, 2 }, a.WithInsertedElement(9, 0));
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => a.WithInsertedElement(9, 3)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.WithInsertedElement(9, -1));
        Assert.Equal(new[] { 1, 2, 3 }, a.WithAddedElement(3));
        Assert.Equal(new[] { 1, 2, 3, 4 }, a.WithAddedRange(new List<int> { 3, 4 }));
        Assert.Equal(new[] { 2 }, a.SubArray(1, 1));
        Assert.ThrowsAny<ArgumentException>(() => a.SubArray(1, 2));
        Assert.Equal(new[] { "0:1", "1:2" }, a.SelectArray((x, i) => $"{i}:{x}"));

        // The view wraps the same array, so the later write to a[0] shows through it.
        var view = a.AsReadOnly()!;
        a[0] = 5;
        Assert.Equal(5, view[0]);
        Assert.Null(((int[]?)null).AsReadOnly());

        Assert.Equal("NO ELEMENTS", new int[0].GetElementsAsString(true));
        Assert.Equal("1, 2, 3", new[] { 1, 2, 3 }.GetElementsAsString(true));
        Assert.Equal("1\n2\n3", new[] { 1, 2, 3 }.GetElementsAsString(false));
        Assert.Equal(new object?[] { 1, "x", null }, new System.Collections.ArrayList { 1, "x", null }.GetCollectionElements());
    }

    private sealed class Box : ICloneable
    {
        public int Value;
        /// <summary>
        /// Static, so it sums the clones of all boxes and has to be reset before counting.
        /// </summary>
        public static int Clones;
        public object Clone()
        {
            Clones++;
            return new Box { Value = Value };
        }
    }

    [Fact]
    public void CloneIsLazy()
    {
        Box.Clones = 0;
        var boxes = new[] { new Box { Value = 1 }, new Box { Value = 2 } };
        // Called by class name because arrays have their own Clone method. Nothing is copied until
        // ToList runs through the sequence, which then clones both boxes.
        var copies = CollectionExtensions.Clone(boxes);
        Assert.Equal(0, Box.Clones);
        var list = copies.ToList();
        Assert.Equal(2, Box.Clones);
        Assert.NotSame(boxes[0], list[0]);
        Assert.Equal(2, list[1].Value);
    }

    private sealed record Person(string Name, int Age, int Height);

    [Fact]
    public void SortingByCriteriaAndStableOrders()
    {
        // Ages tie in pairs, so height has to decide within each pair.
        var people = new List<Person> { new("a", 30, 170), new("b", 20, 180), new("c", 30, 160), new("d", 20, 150) };
        var byAge = Comparer<Person>.Create((x, y) => x.Age.CompareTo(y.Age));
        var byHeight = Comparer<Person>.Create((x, y) => x.Height.CompareTo(y.Height));
        var list = people.ToList();
        list.SortByMultipleCriteria(new List<IComparer<Person>> { byAge, byHeight }, true);
        Assert.Equal("dbca", string.Concat(list.Select(p => p.Name)));
        // False reverses every criterion, not just the first, giving exactly the opposite of the
        // order above.
        list.SortByMultipleCriteria(new List<Comparison<Person>> { (x, y) => x.Age.CompareTo(y.Age), (x, y) => x.Height.CompareTo(y.Height) }, false);
        Assert.Equal("acbd", string.Concat(list.Select(p => p.Name)));
        var untouched = people.ToList();
        untouched.SortByMultipleCriteria(new List<IComparer<Person>>(), true);
        Assert.Equal(people, untouched);

        // Each key has its own direction: the younger pair comes first, and within a pair the
        // taller.
        var ordered = people.Order(p => p.Age, true).ThenBy(p => p.Height, false);
        Assert.Equal("bdac", string.Concat(ordered.Select(p => p.Name)));
        // Ties keep their list order even when descending, so a stays before c and b before d.
        Assert.Equal("acbd", string.Concat(people.Order(p => p.Age, false).Select(p => p.Name)));
    }

    public class WithHost
    {
        private readonly HeadlessHost _host = new();

        /// <summary>
        /// Places an object on the x axis and names it after x, so both distances and names are
        /// easy to predict.
        /// </summary>
        private static Transform At(float x) => new GameObject("at " + x) { transform = { position = new Vector3(x, 0f, 0f) } }.transform;

        [Fact]
        public void NearestAndDistanceOrder()
        {
            var list = new List<Transform> { At(5f), At(-2f), At(2f), At(9f) };
            // The objects at -2 and 2 are equally near; the earlier one in the list wins.
            Assert.Same(list[1], list.GetNearest(Vector3.zero));
            Assert.Null(new List<Transform>().GetNearest(Vector3.zero));

            var asked = new List<Transform>();
            // The predicate is asked only about a candidate nearer than the best so far: 5 is
            // accepted, -2 is nearer but refused, 2 is nearer and accepted.
            var nearestPositive = list.GetNearestWhen(Vector3.zero, t => { asked.Add(t); return t.position.x > 0f; });
            Assert.Same(list[2], nearestPositive);
            Assert.Equal(new[] { list[0], list[1], list[2] }, asked); // 9 is never nearer than 2

            // Distances from 8 are 3, 10, 6 and 1 in list order, so 9 comes first and -2 last.
            list.SortByDistance(new Vector3(8f, 0f, 0f));
            Assert.Equal(new[] { 9f, 5f, 2f, -2f }, list.Select(t => t.position.x));
            Assert.Equal("at 9, at 5, at 2, at -2", list.GetElementNamesAsString(true));
        }
    }
}
