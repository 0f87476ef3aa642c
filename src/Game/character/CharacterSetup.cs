/// <summary>
/// Completes a character's root with what the controller needs: health, unit, input record and controller, and
/// fills its empty state slots from a movement-state set. Parts already present are kept as they are.
/// </summary>
public static class CharacterSetup
{
    /// <summary>
    /// The humanoid's jump speed: the jump sets the torso's speed alone, and the humanoid's limbs weigh three times
    /// its torso, so 14 lifts the body about two and a half units (a storey is 4).
    /// </summary>
    public const float HumanoidJumpSpeed = 14f;

    public static CharacterMovement Complete(GameObject root, FactionType faction, string moveSet, float maxHealth = 10f)
    {
        // The parts look each other up when they wake, so they are added to a sleeping root.
        bool wasActive = root.activeSelf;
        if (wasActive) root.SetActive(false);
        if (!root.GetComponent<CharacterInput>())
        {
            if (faction == FactionType.Hero) root.AddComponent<PlayerInput>();
            else root.AddComponent<CharacterInput>();
        }
        if (!root.GetComponent<Health>())
        {
            var health = root.AddComponent<Health>();
            health.maxHealth = maxHealth;
            health.SetCurrentHealth(maxHealth);
        }
        if (!root.GetComponent<Unit>()) root.AddComponent<Unit>().SetEditorFaction(faction);
        var movement = root.GetComponent<CharacterMovement>();
        if (!movement)
        {
            movement = root.AddComponent<CharacterMovement>();
            movement._jumpSpeed = HumanoidJumpSpeed;
        }
        if (movement!.idleState == null) MovementStateSlots.Assign(movement, moveSet);
        if (movement._extraHeight == 0f) movement._extraHeight = ProbeExtraHeight(root);
        GiveSounds(movement);
        if (wasActive) root.SetActive(true);
        return movement;
    }

    public const string JumpSound = "Sounds/Jump";
    public const string GroinSoftSound = "Sounds/KickImpact";
    public const string GroinHardSound = "Sounds/PunchImpact";

    /// <summary>
    /// The jump's whoosh and the groin hit's thud, where the character has none. The groin sound sits on a "Groin"
    /// point of its own under the torso, so that a plain hit on the torso still finds the torso's own body sound.
    /// </summary>
    public static void GiveSounds(CharacterMovement movement)
    {
        if (movement._jumpSound == null) movement._jumpSound = Resources.Load<EffectSoundBank>(JumpSound);
        if (movement._ballsSound) return;
        var torso = FindBody(movement.transform, "Torso");
        if (!torso) return;
        var groin = new GameObject("Groin") { layer = torso!.gameObject.layer };
        groin.transform.SetParent(torso, false);
        groin.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        var sound = groin.AddComponent<BodyPartSound>();
        sound._softHit = Resources.Load<ImpactSoundBank>(GroinSoftSound);
        sound._hardHit = Resources.Load<ImpactSoundBank>(GroinHardSound);
        sound._hardThreshold = 6f;
        movement._ballsSound = sound;
    }

    // the ragdoll's body of that name (the animated dummy repeats the bone names and is passed over)
    private static Transform? FindBody(Transform parent, string name)
    {
        foreach (Transform child in parent)
        {
            if (child.GetComponent<Animator>()) continue;
            if (child.name == name && child.GetComponent<Rigidbody>()) return child;
            var found = FindBody(child, name);
            if (found) return found;
        }
        return null;
    }

    /// <summary>
    /// The ground probes reach 0.7 below the torso plus the extra height; a ragdoll that hovers its torso higher
    /// than 0.5 lengthens them by the difference, so that standing (knees bent or straight) counts as on the ground.
    /// </summary>
    public static float ProbeExtraHeight(GameObject root)
    {
        var hover = root.GetComponentInChildren<MaintainHeight>(true);
        return hover ? Mathf.Max(0f, hover!.height - 0.5f) : 0f;
    }
}
