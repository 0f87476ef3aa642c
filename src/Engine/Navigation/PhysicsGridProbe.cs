using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Scans the physics colliders: solid colliders on the ground layers are ground, those on the one-way layers are
/// one-way platforms, and any collider on the ladder layers (triggers included: ladders usually are triggers) is a
/// ladder. Trigger colliders never count as ground or platforms. Transforms are synced to physics before each scan,
/// so floors made in the same frame are seen.
/// </summary>
public sealed class PhysicsGridProbe : IGridProbe
{
    public int groundMask;
    public int oneWayMask;
    public int ladderMask;

    public PhysicsGridProbe(int groundMask, int oneWayMask, int ladderMask)
    {
        this.groundMask = groundMask;
        this.oneWayMask = oneWayMask;
        this.ladderMask = ladderMask;
    }

    public void BeginScan() => Physics.Physics.SyncTransforms();

    public CellContent Probe(Vector3 center, Vector3 halfExtents)
    {
        // Slightly smaller than the cell, so colliders that only touch its edge do not count.
        var half = halfExtents * 0.98f;
        var c = CellContent.None;
        if (groundMask != 0 && Physics.Physics.CheckBox(center, half, Quaternion.identity, groundMask, QueryTriggerInteraction.Ignore))
            c |= CellContent.Ground;
        if (oneWayMask != 0 && Physics.Physics.CheckBox(center, half, Quaternion.identity, oneWayMask, QueryTriggerInteraction.Ignore))
            c |= CellContent.OneWayPlatform;
        if (ladderMask != 0 && Physics.Physics.CheckBox(center, half, Quaternion.identity, ladderMask, QueryTriggerInteraction.Collide))
            c |= CellContent.Ladder;
        return c;
    }
}
