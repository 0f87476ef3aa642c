/// <summary>
/// Moves a whole ragdoll body by body: each simulated body gets its new pose directly and stops. Moving a ragdoll by
/// a parent's transform leaves its nested limbs to the joints, which yank them after the rest.
/// </summary>
public static class RagdollPlacement
{
    /// <summary>Turns the ragdoll by <paramref name="turn"/> about its torso's centre of mass, then puts that centre on
    /// <paramref name="centre"/>; the leg keepers' targets follow.</summary>
    public static void Place(CharacterMovement character, Quaternion turn, Vector3 centre)
    {
        var torso = character.Torso;
        if (!torso) return;
        var pivot = torso.worldCenterOfMass;
        foreach (var rb in character.GetComponentsInChildren<Rigidbody>(true))
        {
            SetPose(rb, centre + turn * (rb.position - pivot), turn * rb.rotation);
        }
        var moved = centre - pivot;
        foreach (var legs in character.GetComponentsInChildren<LegCorrection>(true)) legs.MoveTargets(moved);
    }

    /// <summary>One body to a pose, at rest.</summary>
    public static void SetPose(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        rb.transform.SetPositionAndRotation(position, rotation);
        rb.position = position;
        rb.rotation = rotation;
        rb.velocity = Vector3.zero;
        rb.angularVelocity = Vector3.zero;
    }

    /// <summary>Moves the ragdoll by <paramref name="offset"/> without turning it.</summary>
    public static void Move(CharacterMovement character, Vector3 offset)
    {
        if (!character.Torso) return;
        Place(character, Quaternion.identity, character.Torso.worldCenterOfMass + offset);
    }
}
