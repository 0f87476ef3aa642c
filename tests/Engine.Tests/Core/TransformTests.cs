using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    private readonly HeadlessHost _host = new();

    private static (Transform root, Transform mid, Transform leaf) Chain()
    {
        var root = new GameObject("Root").transform;
        var mid = new GameObject("Mid").transform;
        var leaf = new GameObject("Leaf").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        mid.localPosition = new Vector3(1, 0, 0);
        leaf.localPosition = new Vector3(0, 1, 0);
        return (root, mid, leaf);
    }

    [Fact]
    public void ALeafFollowsEveryMoveOfItsAncestorsWhetherOrNotItWasReadBetween()
    {
        var (root, mid, leaf) = Chain();
        Assert.Equal(new Vector3(1, 1, 0), leaf.position);
        // two moves with no read between: the second finds the leaf already stale and must still count
        root.position = new Vector3(10, 0, 0);
        mid.localRotation = Quaternion.Euler(0, 0, 90);
        Assert.Equal(new Vector3(10f, 0f, 0f), Round(leaf.position));
        // the leaf moves itself while stale from its ancestor's move
        root.position = new Vector3(0, 5, 0);
        leaf.localPosition = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(-1f, 5f, 0f), Round(leaf.position));
        Assert.Equal(new Vector3(1f, 5f, 0f), Round(mid.position));
    }

    [Fact]
    public void TheVersionChangesOnEveryMoveOfTheTransformOrAnAncestorAndOnAReparent()
    {
        var (root, mid, leaf) = Chain();
        var seen = new HashSet<uint> { leaf.version };
        void Changed()
        {
            Assert.True(seen.Add(leaf.version), "the leaf's version did not change");
        }
        root.position = new Vector3(3, 0, 0); Changed();
        root.position = new Vector3(4, 0, 0); Changed(); // again without a read between
        mid.localScale = new Vector3(2, 2, 2); Changed();
        leaf.localPosition = Vector3.zero; Changed();

        uint before = leaf.version;
        _ = leaf.position;
        Assert.Equal(before, leaf.version); // reading changes nothing

        // a new parent whose own count would give the same sum still gives a new version
        var other = new GameObject("Other").transform;
        leaf.SetParent(other, true);
        Changed();
        leaf.SetParent(mid, true);
        Changed();
    }

    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.x, 4), MathF.Round(v.y, 4), MathF.Round(v.z, 4));
}
