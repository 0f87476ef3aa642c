/// <summary>
/// Covers two collections. TypeInstanceCollection files elements by type and answers queries for
/// the exact type or, when the flag is true, for subtypes as well. SortedList keeps its items in
/// comparer order and doubles as a priority queue. The small nested types exist to give the first
/// one a class chain and an interface chain to sort elements into.
/// </summary>
public class TypeInstanceCollectionTests
{
    private class Animal { }
    private class Dog : Animal { }
    private class Cat : Animal { }
    private class Puppy : Dog { }

    private interface IThing { }
    private interface IShiny : IThing { }
    private interface IRound { }
    private class Ball : IShiny, IRound { }

    [Fact]
    public void AddingTwiceFilesTwice_RemoveTakesOneOccurrence()
    {
        var c = new TypeInstanceCollection<Animal>();
        var dog = new Dog();
        c.Add(dog);
        c.Add(dog);
        Assert.Equal(2, c.GetCount<Dog>(false));
        // There are two entries for the same object, so two removals succeed and the third returns
        // false.
        Assert.True(c.Remove(dog));
        Assert.Equal(1, c.GetCount<Dog>(false));
        Assert.True(c.Remove(dog));
        Assert.False(c.Remove(dog));
        Assert.False(c.HasAnyInstances<Dog>(false));
        Assert.Empty(c);
    }

    [Fact]
    public void ChildTypeQueries_CoverSubtypes()
    {
        var c = new TypeInstanceCollection<Animal>();
        var animal = new Animal();
        var dog = new Dog();
        var cat = new Cat();
        var puppy = new Puppy();
        c.AddRange(new Animal[] { cat, dog, animal, puppy });

        Assert.Equal(4, c.GetCount<Animal>(true));
        Assert.Equal(1, c.GetCount<Animal>(false));
        Assert.Equal(2, c.GetCount<Dog>(true));
        Assert.Equal(1, c.GetCount<Puppy>(false));
        // With subtypes included, results follow insertion order across types, so the cat added
        // first wins; the exact query passes over it and the dog to reach the plain Animal.
        Assert.Same(cat, c.GetFirstInstance<Animal>(true));
        Assert.Same(animal, c.GetFirstInstance<Animal>(false));
        Assert.Same(dog, c.GetFirstInstance<Dog>(true));
        Assert.Equal(new Animal[] { cat, dog, animal, puppy }, c.GetInstances<Animal>(true));
        Assert.Equal(new Dog[] { dog, puppy }, c.GetEnumerator<Dog>(true));

        c.Remove(cat);
        Assert.False(c.HasAnyInstances<Cat>(true));
        Assert.Null(c.GetFirstInstance<Cat>(true));
        Assert.Empty(c.GetInstances<Cat>(false));
        Assert.Same(dog, c.GetFirstInstance<Animal>(true));

        c.RemoveRange(new Animal[] { dog, puppy });
        Assert.False(c.HasAnyInstances<Dog>(true));
        Assert.True(c.HasAnyInstances<Animal>(true));
        c.Clear();
        Assert.Equal(0, c.GetCount<Animal>(true));
    }

    /// <summary>
    /// A Ball added once is filed under IShiny and under IThing, but not under IRound, which does
    /// not derive from IThing. Counts that span both therefore give 2 for one object, and a single
    /// Remove clears both entries.
    /// </summary>
    [Fact]
    public void InterfaceElement_IsFiledUnderEveryMatchingInterface()
    {
        var c = new TypeInstanceCollection<IThing>();
        var ball = new Ball();
        c.Add(ball);

        Assert.Equal(1, c.GetCount<IShiny>(false));
        Assert.Equal(1, c.GetCount<IThing>(false));
        Assert.Equal(2, c.GetCount<IThing>(true));
        Assert.Equal(2, c.Count());
        Assert.True(c.Remove(ball));
        Assert.Empty(c);
    }
}

/// <summary>
/// Exercises ordering by default comparer, custom comparer and comparison delegate, along with the
/// queue calls and the error cases.
/// </summary>
public class SortedListTests
{
    [Fact]
    public void Insert_KeepsAscendingOrder_AndDequeueGivesSmallest()
    {
        var list = new SortedList<int>();
        list.Add(1);
        list.Add(3);
        list.Add(2);
        Assert.Equal(new[] { 1, 2, 3 }, list);
        Assert.Equal(1, list.Dequeue());
        Assert.Equal(new[] { 2, 3 }, list.ToArray());
    }

    [Fact]
    public void Insert_RandomValuesStaySorted()
    {
        var rng = new System.Random(5);
        var list = new SortedList<int>(Comparer<int>.Create((a, b) => b.CompareTo(a)));
        // The fixed seed keeps failures repeatable. Drawing 200 values from only 20 forces many
        // duplicates, and the swapped comparer makes the expected order descending.
        var values = Enumerable.Range(0, 200).Select(_ => rng.Next(20)).ToList();
        foreach (int v in values) list.Insert(v);
        Assert.Equal(values.OrderByDescending(v => v), list);
    }

    /// <summary>
    /// Items with equal keys must leave in arrival order, so an insert has to go after its equals:
    /// key 1 gives b, e and key 2 gives a, c, d, f, g.
    /// </summary>
    [Fact]
    public void Queue_IsFirstInFirstOutAmongEqualKeys()
    {
        var queue = new SortedList<(int key, string name)>((a, b) => a.key.CompareTo(b.key));
        foreach (var item in new[] { (2, "a"), (1, "b"), (2, "c"), (2, "d"), (1, "e"), (2, "f"), (2, "g") }) queue.Enqueue(item);
        var order = new List<string>();
        while (queue.Count > 0) order.Add(queue.Dequeue().name);
        Assert.Equal(new[] { "b", "e", "a", "c", "d", "f", "g" }, order);
    }

    [Fact]
    public void Resort_ReordersAfterKeysChange()
    {
        var keys = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var list = new SortedList<string>((x, y) => keys[x].CompareTo(keys[y]));
        list.Add("b");
        list.Add("c");
        list.Add("a");
        // The comparison reads this dictionary live, so the change leaves "a" in a stale place
        // until Resort runs.
        keys["a"] = 10;
        list.Resort();
        Assert.Equal(new[] { "b", "c", "a" }, list);
    }

    [Fact]
    public void Errors_OnEmptyAndOutOfRangeAndMissingOrdering()
    {
        var list = new SortedList<int>();
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Dequeue());
        list.Add(4);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(-1));
        Assert.True(list.Remove(4));
        Assert.False(list.Remove(4));

        // The cast picks the comparer overload, since a bare null would also fit the delegate one.
        // The first Add has nothing to compare with and succeeds; the second needs an ordering and
        // throws.
        var unordered = new SortedList<int>((IComparer<int>?)null);
        unordered.Add(1);
        Assert.Throws<InvalidOperationException>(() => unordered.Add(2));
    }
}
