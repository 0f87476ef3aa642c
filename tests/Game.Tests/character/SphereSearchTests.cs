/// <summary>
/// Checks SphereSearch against Physics.OverlapSphere, which serves as the reference for both
/// content and order. Each test lays out overlapping boxes on the ground layer, runs a frame, then
/// compares the two answers element by element. An answer is read with foreach and disposed
/// afterwards, which hands its buffer back to the search.
/// </summary>
public class SphereSearchTests
{
    private readonly HeadlessHost _host = new(0.02f);

    private static void Boxes(int count)
    {
        // Neighbours are 0.1 apart, so the unit boxes overlap heavily and a small sphere near the
        // end of the row can still single one out.
        for (int i = 0; i < count; i++)
            new GameObject("Box " + i) { layer = Layer.Ground }.AddComponent<BoxCollider>().transform.position = new Vector3(0.1f * i, 0f, 0f);
    }

    private static Collider[] Listed(SphereSearch.Found found)
    {
        var list = new List<Collider>();
        foreach (var c in found) list.Add(c);
        return list.ToArray();
    }

    // a buffer with room for fewer, exactly as many, or more than the search finds
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    public void ASearchListsWhatTheSceneWideSearchListsInItsOrderWhateverTheBuffersRoom(int room)
    {
        Boxes(5);
        _host.RunFrames(1);
        var expected = Physics.OverlapSphere(Vector3.zero, 3f, LayerMasks.Ground);
        Assert.Equal(5, expected.Length);
        var search = new SphereSearch(room);
        using (var found = search.Find(Vector3.zero, 3f, LayerMasks.Ground)) Assert.Equal(expected, Listed(found));
        // the buffer is given back: a second search reads the same
        using (var again = search.Find(Vector3.zero, 3f, LayerMasks.Ground)) Assert.Equal(expected, Listed(again));
        Assert.Same(expected[0], SphereSearch.First(Vector3.zero, 3f, LayerMasks.Ground));
        Assert.Null(SphereSearch.First(new Vector3(50f, 0f, 0f), 1f, LayerMasks.Ground));
    }

    [Fact]
    public void ASearchMadeWhileTheLastAnswerIsStillReadLeavesThatAnswerAlone()
    {
        Boxes(3);
        _host.RunFrames(1);
        var search = new SphereSearch(8);
        var outerExpected = Physics.OverlapSphere(Vector3.zero, 3f, LayerMasks.Ground);
        using var outer = search.Find(Vector3.zero, 3f, LayerMasks.Ground);
        // Boxes centred at 0, 0.1 and 0.2 reach to x = 0.5, 0.6 and 0.7, so a sphere spanning 0.64
        // to 0.66 touches just the third.
        var innerExpected = Physics.OverlapSphere(new Vector3(0.65f, 0f, 0f), 0.01f, LayerMasks.Ground);
        Assert.Single(innerExpected);
        using (var inner = search.Find(new Vector3(0.65f, 0f, 0f), 0.01f, LayerMasks.Ground)) Assert.Equal(innerExpected, Listed(inner));
        Assert.Equal(outerExpected, Listed(outer));
    }
}
