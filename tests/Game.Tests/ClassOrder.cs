using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCollectionOrderer("ClassOrder", "Game.Tests")]

/// <summary>
/// xunit runs the test classes in a new random order every run (the order within a class is stable), so a state one
/// class leaves behind reaches another only in some runs. To play a run's order again, list its classes one a line
/// (their order in the run's trx) in a file and name it in <c>TEST_CLASS_ORDER</c>: those classes run first, in that
/// order, the rest after them as usual. Without it the order is xunit's own.
/// </summary>
public sealed class ClassOrder : ITestCollectionOrderer
{
    public const string Variable = "TEST_CLASS_ORDER";
    private readonly DefaultTestCollectionOrderer _usual = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var usual = _usual.OrderTestCollections(testCollections).ToList();
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return usual;
        var listed = File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        // a class's collection is named "Test collection for <class>"
        int Rank(ITestCollection c)
        {
            int i = listed.IndexOf(c.DisplayName[(c.DisplayName.LastIndexOf(' ') + 1)..]);
            return i < 0 ? listed.Count : i;
        }
        return usual.OrderBy(Rank).ToList(); // a stable sort: the unlisted keep the usual order
    }
}
