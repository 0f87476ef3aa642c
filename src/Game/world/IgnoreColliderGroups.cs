/// <summary>Switches the physics engine's per-pair collision ignoring between two groups of colliders.</summary>
public static class IgnoreColliderGroups
{
    /// <summary>For every collider of the first group and every one of the second, ignore (or restore) their collisions.</summary>
    public static void IgnoreColliders(Collider[] group1, Collider[] group2, bool ignore)
    {
        foreach (var a in group1)
        {
            if (!a) continue;
            foreach (var b in group2)
                if (b && !ReferenceEquals(a, b)) Physics.IgnoreCollision(a, b, ignore);
        }
    }
}
