/// <summary>
/// The alternating-fist punch. The move-list position (and the facing) picks the fist; the animation's
/// "PerformAction" event is the swing, which throws the fist forward. 0.04 s after the swing any move may cut in;
/// the punch ends itself after 0.35 s. The hit itself comes from the fist damager that the clip switches on.
/// </summary>
public class PunchMovementState : CharacterMovementState
{
    public string fullBodyAnimationState2 = "PunchRight";
    public float punchSpeed = 23f;
    public float groundDamageRange = 0.7f;
    public ImpactSoundBank? _punchWallSound;
    public ImpactSoundBank? _punchEnemySound;
    public EffectSoundBank? jetpackSound;

    Rigidbody? _punchingFist;
    Rigidbody? _otherFist;
    /// <summary>
    /// Only the lowest bit matters: even picks the left fist, odd the right.
    /// </summary>
    int punchIndex;
    float swingTime;
    bool hasSwung;
    /// <summary>
    /// Set by time elapsed since the swing, not by a hit, so it also turns true when the punch
    /// lands on nothing.
    /// </summary>
    bool hasTriedToDealDamage;

    public Rigidbody? PunchingFist => _punchingFist;
    public Rigidbody? OtherFist => _otherFist;
    public bool HasSwung => hasSwung;
    public bool HasTriedToDealDamage => hasTriedToDealDamage;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        int facing = character.FacingDirection;
        // Facing left shifts the parity by one, so the same list position uses the other fist
        // after a turn: position 2 gives 2 (left fist) facing right and 3 (right fist) facing
        // left.
        punchIndex = character.MoveIndex + (facing < 1 ? 1 : 0);
        var animator = physics ? physics.animator : null;
        if ((punchIndex & 1) == 0)
        {
            _punchingFist = character.LeftHand;
            _otherFist = character.RightHand;
            if (animator != null && !string.IsNullOrEmpty(fullBodyAnimationState)) animator.Play(fullBodyAnimationState);
        }
        else
        {
            _punchingFist = character.RightHand;
            _otherFist = character.LeftHand;
            if (animator != null && !string.IsNullOrEmpty(fullBodyAnimationState2)) animator.Play(fullBodyAnimationState2);
        }
        if ((input.left || input.right) && EffectsController.HasInstance && character.Torso != null)
            EffectsController.Instance.MakeSparks(character.Torso.worldCenterOfMass, new Vector3(9f * facing, 0f, 0f));
    }

    /// <summary>The swing: the punching fist flies forward at the punch speed.</summary>
    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        base.PerformAction(character, physics, actionCount, data);
        // Sets the full speed at once and clears vertical and depth motion; RunState then keeps
        // pulling the fist towards this same velocity.
        if (_punchingFist != null) _punchingFist.velocity = new Vector3(punchSpeed * character.FacingDirection, 0f, 0f);
        swingTime = Time.time;
        hasSwung = true;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        float step = Time.fixedDeltaTime;
        int facing = character.FacingDirection;
        // Steering runs from the first step, even before the swing event. With a 0.02 s step the
        // punching fist closes 0.28 of the gap to its target velocity, and the other fist, pulled
        // backwards, 0.18.
        SteerTowards(_punchingFist, new Vector3(punchSpeed * facing, 0f, 0f), Mathf.Clamp01(14f * step));
        SteerTowards(_otherFist, new Vector3(-punchSpeed * facing, 0f, 0f), Mathf.Clamp01(9f * step));

        var torso = character.Torso;
        if (torso != null)
        {
            var v = torso.velocity;
            // A held direction only says that the character drives on; the sign comes from its
            // facing. Only x changes, so falling and jumping carry on untouched.
            if (input.left || input.right) v.x += (character.RunSpeed * facing - v.x) * Mathf.Clamp01(12f * step);
            else v.x -= v.x * Mathf.Clamp01(24f * step);
            torso.velocity = v;
        }

        // The hasSwung test is needed because swingTime means nothing until PerformAction has
        // stored it.
        if (hasSwung && Time.time - swingTime > 0.04f) hasTriedToDealDamage = true;
        if (hasTriedToDealDamage)
        {
            canInterrupt = true;
            canInterruptWithSameState = true;
        }
        // Counts from the state's own time rather than the swing, so the punch ends even if the
        // animation event never arrives.
        if (time > 0.35f) character.ExitState();
    }

    /// <summary>
    /// Callers clamp k to 0..1, which keeps the velocity from overshooting the target on a long
    /// step.
    /// </summary>
    static void SteerTowards(Rigidbody? body, Vector3 target, float k)
    {
        if (body == null) return;
        var v = body.velocity;
        body.velocity = v + (target - v) * k;
    }

    /// <summary>
    /// Copies settings only, leaving the fists and swing progress alone. A new tunable field must
    /// be added here, or copies keep its default.
    /// </summary>
    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is PunchMovementState p)
        {
            fullBodyAnimationState2 = p.fullBodyAnimationState2;
            punchSpeed = p.punchSpeed;
            groundDamageRange = p.groundDamageRange;
            _punchWallSound = p._punchWallSound;
            _punchEnemySound = p._punchEnemySound;
            jetpackSound = p.jetpackSound;
        }
    }
}
