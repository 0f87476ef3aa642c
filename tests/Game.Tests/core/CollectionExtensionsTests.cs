/// <summary>
/// Tests the array Contains helper by means of a probe that records each comparison, showing which
/// object's Equals runs and when the search stops.
/// </summary>
public class CollectionExtensionsTests
{
    private sealed class Probe
    {
        public readonly int Key;
        public readonly List<int> Asked;

        public Probe(int key, List<int> asked)
        {
            Key = key;
            Asked = asked;
        }

        public override bool Equals(object? obj)
        {
            Asked.Add(Key);
            return obj is Probe other && other.Key == Key;
        }

        public override int GetHashCode() => Key;
    }

    [Fact]
    public void Contains_UsesEntryEqualityAndStopsAtFirstMatch()
    {
        var asked = new List<int>();
        var array = new[] { new Probe(1, asked), new Probe(2, asked), new Probe(2, asked), new Probe(3, asked) };
        // The sought probe has its own list, so only calls on the array's entries reach asked: 1,
        // then 2, and nothing after the match.
        Assert.True(CollectionExtensions.Contains(array, new Probe(2, new List<int>())));
        Assert.Equal(new[] { 1, 2 }, asked);

        Assert.False(CollectionExtensions.Contains(array, new Probe(9, new List<int>())));
        Assert.False(CollectionExtensions.Contains(new int[0], 0));
        Assert.True(CollectionExtensions.Contains(new[] { "a", "b" }, "b"));
    }
}
