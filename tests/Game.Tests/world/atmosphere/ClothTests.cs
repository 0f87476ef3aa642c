/// <summary>The rooftop flag: <see cref="ClothHack"/> pins its four vertices and the rest flies and gives way.</summary>
public sealed class ClothTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    private static (Cloth cloth, Vector3[] rest) Flag(Vector3 at)
    {
        var flag = EngineObject.Instantiate(Resources.Load<GameObject>(ClothProps.RooftopFlag)!);
        flag.transform.position = at;
        var cloth = flag.GetComponentInChildren<Cloth>()!;
        var t = cloth.transform;
        var rest = cloth.GetComponent<MeshFilter>()!.sharedMesh!.vertices.Select(v => t.TransformPoint(v)).ToArray();
        return (cloth, rest);
    }

    [Fact]
    public void TheHackPinsVerticesZeroOneFourAndFiveAndTheRestFlies()
    {
        var (cloth, rest) = Flag(Vector3.zero);
        var limits = cloth.coefficients.Select(c => c.maxDistance).ToArray();
        for (int i = 0; i < limits.Length; i++) Assert.Equal(i is 0 or 1 or 4 or 5 ? 0f : 0.8f, limits[i]);

        _host.RunSeconds(2f);
        var now = cloth.vertices;
        Assert.Equal(ClothProps.FlagColumns * ClothProps.FlagRows, now.Count);
        foreach (int pinned in new[] { 0, 1, 4, 5 }) Assert.True((now[pinned] - rest[pinned]).magnitude < 1e-4f);
        // the far corner has moved, but no more than its limit from its place on the pole
        int corner = now.Count - 1;
        float moved = (now[corner] - rest[corner]).magnitude;
        Assert.InRange(moved, 0.05f, 0.8f + 1e-3f);
        // the drawn mesh (both sides) follows the simulation
        var drawn = cloth.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
        Assert.Equal(cloth.transform.InverseTransformPoint(now[corner]), drawn[corner]);
        Assert.Equal(drawn[corner], drawn[corner + now.Count]);

        // flying, it allocates nothing from one step to the next
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ABodyBesideTheFlagPushesItAside()
    {
        var (free, _) = Flag(Vector3.zero);
        var (blocked, rest) = Flag(new Vector3(0f, 0f, 10f));
        // a ball where the free flag's far half hangs
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0.9f, 2.6f, 10f);
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        _host.RunSeconds(2f);
        var centre = ball.transform.position;
        foreach (var p in blocked.vertices) Assert.True((p - centre).magnitude >= 0.29f);
        Assert.NotEqual(free.vertices.Select(p => p.z).ToArray(), blocked.vertices.Select(p => p.z - 10f).ToArray());
    }
}
