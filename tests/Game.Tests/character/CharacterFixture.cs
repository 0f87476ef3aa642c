/// <summary>A light character for controller tests: a box torso (plus a head) with the controller, input, health and unit.</summary>
internal static class CharacterFixture
{
    /// <summary>
    /// The root stays inactive until everything is in place, so the components wake together, with
    /// layer, health and faction already set. The character is returned active, but no frame has
    /// run yet.
    /// </summary>
    public static CharacterMovement Make(FactionType faction = FactionType.Enemy, Vector3? at = null, bool gravity = true,
        Action<GameObject>? configure = null, bool playerInput = false)
    {
        var root = new GameObject(faction + "Character");
        root.SetActive(false);
        root.transform.position = at ?? Vector3.zero;
        root.layer = faction == FactionType.Hero ? Layer.Player : Layer.Enemy;

        var torso = new GameObject("Torso") { layer = root.layer };
        torso.transform.SetParent(root.transform, false);
        // The box is 0.8 high around this point, so it spans 0.6 to 1.4 above the root. Tests that
        // place a character over a floor or another character rely on this gap.
        torso.transform.localPosition = new Vector3(0f, 1f, 0f);
        torso.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.8f, 0.4f);
        var rb = torso.AddComponent<Rigidbody>();
        rb.mass = 10f;
        rb.useGravity = gravity;
        // Keeps the box upright and in the z plane, so that a push changes only its x and y speed.
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;

        var head = new GameObject("Head") { layer = root.layer };
        head.transform.SetParent(torso.transform, false);
        head.transform.localPosition = new Vector3(0f, 0.6f, 0f);

        if (playerInput) root.AddComponent<PlayerInput>();
        else root.AddComponent<CharacterInput>();
        var health = root.AddComponent<Health>();
        health.maxHealth = 10f;
        health.SetCurrentHealth(10f);
        root.AddComponent<Unit>().SetEditorFaction(faction);
        var movement = root.AddComponent<CharacterMovement>();
        // Last step before activation: it can add colliders or turn the body, and the controller
        // starts with the result.
        configure?.Invoke(root);
        root.SetActive(true);
        return movement;
    }

    /// <summary>
    /// configure runs after the defaults, so it can override the name and the animation state too.
    /// </summary>
    public static T State<T>(string name, Action<T>? configure = null) where T : CharacterMovementState
    {
        var s = DataAsset.CreateInstance<T>();
        s.name = name;
        s.fullBodyAnimationState = "";
        configure?.Invoke(s);
        return s;
    }

    public static CharacterMovementState State(string name, Action<CharacterMovementState>? configure = null) =>
        State<CharacterMovementState>(name, configure);
}

/// <summary>A state that records its entries and exits (with the time it ran) for the order tests.</summary>
public class RecordingState : CharacterMovementState
{
    /// <summary>
    /// Shared by all recording states, whichever character plays them; tests that compare it clear
    /// it first.
    /// </summary>
    public static readonly List<string> Log = new();

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        // Logs the prefab's name, as the running copy's own name carries the " Instance" suffix.
        Log.Add("enter " + prefab!.name);
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.ExitState(character, input, physics, time);
        Log.Add($"exit {prefab!.name} {time:0.00}");
    }
}
