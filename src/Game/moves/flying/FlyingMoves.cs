/// <summary>Steering helpers shared by the moves that take a character off the ground.</summary>
public static class FlyingMoves
{
    /// <summary>v moved towards t by clamp01(k × step).</summary>
    public static float Towards(float v, float t, float k) => v + (t - v) * Mathf.Clamp01(k * Time.fixedDeltaTime);

    /// <summary>
    /// Anything shorter than 0.00001 becomes zero, so callers can multiply the result by a speed or
    /// force without testing for a standstill or an absent target.
    /// </summary>
    public static Vector3 UnitOrZero(Vector3 v) => v.magnitude < 0.00001f ? Vector3.zero : v.normalized;

    /// <summary>The held directions in the screen plane (up is up), of length 1 or zero.</summary>
    public static Vector3 ScreenDirection(CharacterInput input)
    {
        // Opposite keys cancel out, and diagonals are cut back to length 1: left and up together
        // give about (-0.71, 0.71, 0), so a diagonal is no faster than a straight direction.
        var d = Vector3.zero;
        if (input.left) d += Vector3.left;
        if (input.right) d += Vector3.right;
        if (input.up) d += Vector3.up;
        if (input.down) d += Vector3.down;
        return UnitOrZero(d);
    }

    /// <summary>
    /// The impulse is in world space, the point in the body's own frame. Off the centre of mass it
    /// both pushes and spins; callers use opposite pairs at mirrored points to cancel the push and
    /// keep the spin.
    /// </summary>
    public static void ImpulseAt(Rigidbody body, Vector3 impulse, Vector3 localPoint) =>
        body.AddForceAtPosition(impulse, body.transform.TransformPoint(localPoint), ForceMode.Impulse);

    /// <summary>Four impulses on the upper spine that turn the chest to face along d.</summary>
    public static void TurnChest(Rigidbody spine2, Vector3 d, float f)
    {
        // This pair acts at the two ends of the body's own up axis and tips that axis towards d.
        // The two impulses sum to zero, so the chest turns without being driven along.
        ImpulseAt(spine2, d * f, new Vector3(0f, 1f, 0f));
        ImpulseAt(spine2, d * -f, new Vector3(0f, -1f, 0f));
        // The second pair acts along the body's own forward axis and depends on the slant of d.
        // With f = 4, d = (1, 0, 0) gives (0, -4, 2) and d = (0, 1, 0) gives (0, 0, -4). A zero d
        // gives no impulse in either pair.
        var side = new Vector3(0f, -Mathf.Abs(d.x) * f, (0.5f * Mathf.Abs(d.x) - d.y) * f);
        ImpulseAt(spine2, side, new Vector3(0f, 0f, 1f));
        ImpulseAt(spine2, -side, new Vector3(0f, 0f, -1f));
    }

    /// <summary>
    /// Assigning replaces whatever constraints were set before, so this also releases a full
    /// position freeze; HumanBulletMovementState depends on that at launch.
    /// </summary>
    public static void FreezeZ(Rigidbody torso) => torso.constraints = RigidbodyConstraints.FreezePositionZ;
}

/// <summary>
/// Lifts the character to a hover height for a few seconds; its first action event blasts it off, every later one
/// calls up a row of flying characters from beneath the floor that drift into the fight and are flung at the hero.
/// </summary>
public class AscendMovementState : CharacterMovementState
{
    /// <summary>
    /// Seconds of move time until the state ends itself. The hover stops 2 s earlier, so 6 means
    /// steering to the height until 4 s and sinking from then on.
    /// </summary>
    public float ascendencyTime = 6f;
    /// <summary>
    /// Share of velocity lost per second during the first 0.3 s. With a physics step of 0.02, a
    /// value of 20 keeps 0.6 of the velocity at each step.
    /// </summary>
    public float slowAmount = 20f;
    public float ascendHeight = 6.5f;
    public float blastOffSpeed = 10f;
    public CharacterMovementState? humanProjectileState;
    public GameObject? enemyPrefab;
    /// <summary>
    /// Decides which half of PerformAction runs: false means the next action is the blast-off, true
    /// means it calls up flyers.
    /// </summary>
    private bool _hasBlastedOff;
    private bool _hasRisen;

    public bool HasBlastedOff => _hasBlastedOff;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        Debug.Log("EnterState ascend");
        base.EnterState(character, input, physics);
    }

    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        Debug.Log($"Perform action ascend {_hasBlastedOff}");
        if (!_hasBlastedOff)
        {
            // Only the first action is passed to the base class; later ones return to the flyer
            // code without reaching it.
            base.PerformAction(character, physics, actionCount, data);
            character.ApplyGravityToAllBodies(false);
            var torso = character.Torso;
            if (torso)
            {
                // Sideways speed is cut to 0.4 and the vertical speed replaced outright, so the
                // blast-off is equally strong whether the character was falling or rising.
                var v = torso.velocity * 0.4f;
                v.y = blastOffSpeed;
                torso.velocity = v;
            }
            _hasBlastedOff = true;
            return;
        }
        // The count is the data's size with its fraction dropped, so 2.9 calls up two flyers;
        // missing data or a size below 1 calls up none.
        int n = data != null ? (int)data.size : 0;
        // Measured once, so the whole row starts at the same depth.
        float g = LowestGround(character);
        for (int i = 0; n > i; i++)
        {
            // Spreads the row evenly over 14 units: n = 3 gives -7, 0 and 7. A single flyer is
            // handled apart because n - 1 would be a division by zero.
            float x = n > 1 ? 14f / (n - 1) * i - 7f : 0f;
            Debug.Log($"{Time.time} Spawn Enemy! {x}");
            SpawnFlyer(character, x, g);
        }
    }

    /// <summary>The x positions of a row of n flyers: spread over -7..7, or one in the middle.</summary>
    public static float[] FlyerPositions(int n)
    {
        // A negative count gives an empty array instead of an exception. The spacing repeats the
        // formula in PerformAction, so a change to one belongs in the other too.
        var xs = new float[Mathf.Max(0, n)];
        for (int i = 0; i < xs.Length; i++) xs[i] = n > 1 ? 14f / (n - 1) * i - 7f : 0f;
        return xs;
    }

    /// <summary>
    /// The smallest of three height readings counts, so the highest ground found sets both the
    /// hover height and the depth from which flyers start.
    /// </summary>
    private static float LowestGround(CharacterMovement character) =>
        Mathf.Min(character.GetHeightOffGround(0f), Mathf.Min(character.GetHeightOffGround(10f), character.GetHeightOffGround(-10f)));

    private void SpawnFlyer(CharacterMovement character, float x, float g)
    {
        if (enemyPrefab == null || !character.Torso) return;
        // Torso height minus g is the ground level, and 2 more puts the flyer beneath it: a torso
        // at 8 with g = 6 starts the flyer at y = 0. The z of 7 places it in the background, away
        // from the fighting plane at z = 0.
        var at = new Vector3(x, character.Torso.position.y - (g + 2f), 7f);
        var flyer = EngineObject.Instantiate(enemyPrefab, at, Quaternion.identity);
        var movement = flyer.GetComponent<CharacterMovement>();
        // Without this the flyer could fall before its move begins; HumanProjectileMovementState
        // turns gravity off again on entry and gives it back when flinging.
        if (movement) movement!.ApplyGravityToAllBodies(false);
        var play = flyer.AddComponent<global::PlayAnimation>();
        play.Setup(humanProjectileState);
        var torso = movement ? movement!.Torso : null;
        if (torso)
        {
            // Each flyer gets a random twist between -4 and 4 and a random lift between 1 and 3,
            // so a row does not rise in step.
            AddTorqueForTime.AddTorque(torso!.gameObject, TorqueAxis.Z, Random.value * 8f - 4f, 0.2f, 0.06f);
            var lift = AddForceForTime.AddForce(torso.gameObject, new Vector3(0f, 1f + 2f * Random.value, 0f), 0.5f, true);
            lift.delay = 0.04f;
        }
        var health = flyer.GetComponent<Health>();
        if (health)
        {
            health!.SetMaxHealth(6f);
            health.SetCurrentHealth(6f);
        }
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        // Brakes the whole velocity, the blast-off speed included, but only at the start of the
        // move; after that the height rules below take over.
        if (time < 0.3f) torso.velocity *= 1f - slowAmount * step;
        if (time > ascendencyTime)
        {
            Debug.Log("Exit ascend state");
            End(character);
        }
        else if (time > 0.1f && character.Health && !character.Health.IsAlive)
        {
            // Death ends the hover early, though not within the first 0.1 s. A character without
            // Health does not count as dead here.
            End(character);
        }

        var v = torso.velocity;
        if (time < ascendencyTime - 2f)
        {
            float g = LowestGround(character);
            float h = ascendHeight;
            // The cases are tried in order. With a height of 6.5: above 4.29 and faster than 5 it
            // brakes; below 3.5 it climbs towards 5; after 1 s, from 3.5 to 6.5, it climbs towards
            // 3; above 6.9 it sinks towards -5; otherwise its vertical speed fades to zero.
            if (g > 0.66f * h && v.y > 5f)
            {
                v.y = FlyingMoves.Towards(v.y, 0f, 9f);
                if (!_hasRisen && physics)
                {
                    // The strengths are set once, at the first braking of a fast climb, so later
                    // changes to them are not overwritten at each step of the hover.
                    _hasRisen = true;
                    physics.spineStrengthM = 1f;
                    physics.armsStrengthM = 1f;
                    physics.legsStrengthM = 0.4f;
                }
            }
            else if (g < h - 3f) v.y = FlyingMoves.Towards(v.y, 5f, 9f);
            else if (time > 1f && g < h) v.y = FlyingMoves.Towards(v.y, 3f, 5f);
            else if (g > h + 0.4f) v.y = FlyingMoves.Towards(v.y, -5f, 10f);
            else v.y = FlyingMoves.Towards(v.y, 0f, 2f);
        }
        else
        {
            // In the last 2 s the character is steered down at up to 10, since its gravity is
            // still off, and its arms go nearly limp.
            v.y = FlyingMoves.Towards(v.y, -10f, 4f);
            if (physics) physics.armsStrengthM = 0.13f;
        }
        torso.velocity = v;

        float comX = torso.worldCenterOfMass.x;
        if (Mathf.Abs(comX) > 3f)
        {
            // Beyond 3 units from x = 0 the character is brought back. Moving outward faster than
            // 2 first costs it most of its velocity: with a step of 0.02 it keeps 0.4.
            int outward = comX >= 0f ? 1 : -1;
            if (Mathf.Abs(torso.velocity.x) > 2f && outward == (torso.velocity.x >= 0f ? 1 : -1))
                torso.velocity *= 1f - 30f * step;
            var w = torso.velocity;
            // The target speed points to the middle: at x = 4 with a RunSpeed of 5 it is -3.
            w.x = FlyingMoves.Towards(w.x, 0.6f * character.RunSpeed * -outward, 9f);
            torso.velocity = w;
        }
        var u = torso.velocity;
        // This fade to zero runs at every x. Outside the 3 units it works against the return
        // above, whose higher rate of 9 still wins, so the character comes back slower than the
        // target speed.
        u.x = FlyingMoves.Towards(u.x, 0f, 5f);
        torso.velocity = u;

        if (character.Unit && character.Unit.Faction == FactionType.Enemy && UnitManager.HasInstance)
        {
            var hero = UnitManager.Instance.GetHero();
            if (hero)
            {
                // Enemies turn to the hero only when he is more than 1 unit to one side, which
                // stops them flipping back and forth while he is right below.
                float hx = hero!.Position.x;
                if (hx < comX - 1f) character.ForceFacingDirection(-1);
                else if (hx > comX + 1f) character.ForceFacingDirection(1);
            }
        }
    }

    private void End(CharacterMovement character)
    {
        // Another move may already have replaced this one; without the check, that move would be
        // ended instead.
        if (ReferenceEquals(character.CurrentMovementState, this)) character.ExitState();
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // Gravity returns here rather than in RunState, so it is restored also when the move is
        // cut short before its time is up.
        character.ApplyGravityToAllBodies(true);
        character.SetStunTime(0.6f);
        base.ExitState(character, input, physics, time);
    }

    /// <summary>
    /// Carries over the settings only; the progress flags stay the copy's own. A new setting must
    /// be added here, or copies keep its default. A prefab of another type gets only the base
    /// class's copying.
    /// </summary>
    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not AscendMovementState s) return;
        ascendencyTime = s.ascendencyTime;
        slowAmount = s.slowAmount;
        ascendHeight = s.ascendHeight;
        blastOffSpeed = s.blastOffSpeed;
        humanProjectileState = s.humanProjectileState;
        enemyPrefab = s.enemyPrefab;
    }
}

/// <summary>A weightless character swims through the air in the held direction with rhythmic strokes.</summary>
public class AirSwimmingMovementState : CharacterMovementState
{
    public float swimSpeed = 2f;
    public float facingForce = 4f;
    /// <summary>
    /// Runs between 0 and 1 at 3 per second, so a full change takes a third of a second. It drives
    /// both the animation speed and the arm strength, and CopyValues leaves it out because it is
    /// progress, not a setting.
    /// </summary>
    public float swimAnimationSpeed;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        Debug.Log("Air swimming now!!");
        base.EnterState(character, input, physics);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        var spine1 = character.Spine1;
        var spine2 = character.Spine2;
        if (!torso || !spine1 || !spine2) return;
        float step = Time.fixedDeltaTime;
        var animator = physics ? physics.animator : null;
        var d = FlyingMoves.ScreenDirection(input);
        // The direction has length 1 or 0, so this only asks whether a direction is held.
        if (d.magnitude > 0.2f)
        {
            swimAnimationSpeed = Mathf.Clamp01(swimAnimationSpeed + 3f * step);
            if (animator) animator!.speed = Mathf.Clamp01(swimAnimationSpeed + 0.01f);
            // Arm strength follows the stroke speed from 0.2 at rest to 0.8 at full swim.
            if (physics) physics.armsStrengthM = swimAnimationSpeed * 0.6f + 0.2f;
            if (time > 0.4f && InStroke(animator))
            {
                // Speed comes only from strokes and acts on the spine bodies, with the torso
                // dragged along. With a step of 0.02 each closes 0.44 of the gap to the target;
                // between strokes the torso and lower spine slow down, giving the rhythm.
                var target = d * swimSpeed;
                float k = Mathf.Clamp01(22f * step);
                spine1.velocity += (target - spine1.velocity) * k;
                spine2.velocity += (target - spine2.velocity) * k;
            }
            else
            {
                torso.velocity *= 1f - 5f * step;
                spine1.velocity *= 1f - 5f * step;
            }
            float damp = 1f - 25f * step;
            torso.angularVelocity *= damp;
            spine1.angularVelocity *= damp;
            spine2.angularVelocity *= damp;
            FlyingMoves.TurnChest(spine2, d, facingForce);
        }
        else
        {
            float damp = 1f - 12f * step;
            torso.angularVelocity *= damp;
            spine1.angularVelocity *= damp;
            spine2.angularVelocity *= damp;
            swimAnimationSpeed = Mathf.Clamp01(swimAnimationSpeed - 3f * step);
            // The added 0.1 keeps the animation moving slowly while no direction is held, instead
            // of freezing the pose.
            if (animator) animator!.speed = Mathf.Clamp01(swimAnimationSpeed + 0.1f);
            float slow = 1f - 5f * step;
            torso.velocity *= slow;
            spine1.velocity *= slow;
            spine2.velocity *= slow;
            if (physics) physics.armsStrengthM = swimAnimationSpeed * 0.6f + 0.2f;
        }
    }

    /// <summary>A stroke is the first 0.15 of each pass of the swim animation.</summary>
    private static bool InStroke(Animator? animator)
    {
        // Without an animator there is no stroke, so a held direction turns the swimmer but does
        // not speed it up.
        if (!animator) return false;
        var info = animator!.GetCurrentAnimatorStateInfo(0);
        float t = info.normalizedTime;
        if (info.length > 0f) t %= info.length;
        return t < 0.15f;
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // The speed belongs to the animator, not to this move, so the next move's animation would
        // otherwise play at the slowed rate.
        if (physics && physics.animator) physics.animator!.speed = 1f;
        base.ExitState(character, input, physics, time);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not AirSwimmingMovementState s) return;
        swimSpeed = s.swimSpeed;
        facingForce = s.facingForce;
    }
}

/// <summary>Pins the character for a moment, then fires it head first along the way it was moving; it tumbles at the end.</summary>
public class HumanBulletMovementState : CharacterMovementState
{
    public float facingForce = 100f;
    /// <summary>
    /// Counted from the start of the move, pinned time included: with a launchTime of 0.3, a value
    /// of 0.5 leaves about 0.2 s of flight.
    /// </summary>
    public float duration = 0.5f;
    public float launchTime = 0.3f;
    public float launchSpeed = 5f;
    public EffectSoundBank? launchSound;
    /// <summary>
    /// Set on entry from the torso's velocity and, after the launch, at each step from the head's;
    /// a value set beforehand is overwritten when there is a torso.
    /// </summary>
    public Vector3 direction;
    private bool _hasLaunched;

    public bool HasLaunched => _hasLaunched;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        var torso = character.Torso;
        if (!torso) return;
        // The velocity is read before the freeze stops the torso. A character standing still gets
        // a zero direction, and its launch then adds no speed.
        direction = FlyingMoves.UnitOrZero(torso.velocity);
        torso.constraints = RigidbodyConstraints.FreezePosition;
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        if (!_hasLaunched && time > launchTime)
        {
            _hasLaunched = true;
            // Swaps the full freeze for one on z alone; while the torso was still pinned, the
            // added velocity could not carry it away.
            FlyingMoves.FreezeZ(torso);
            character.AddVelocityToAllBodies(direction * launchSpeed);
            character.HeadBecomeFragile();
            launchSound.Play(character.Position);
        }
        if (time > duration)
        {
            character.TumbleOutOfAir();
            return;
        }
        var head = character.Head;
        if (_hasLaunched && head)
        {
            var hv = head.velocity;
            // Dropping z keeps the body aligned to its path in the screen plane. If the head is at
            // rest the direction is zero and the forces below vanish.
            hv.z = 0f;
            direction = FlyingMoves.UnitOrZero(hv);
        }
        float f = facingForce;
        float damp = 1f - 9f * step;
        torso.angularVelocity *= damp;
        // Straightens the body along the flight: the torso's lower end and the tops of the legs
        // are pushed back, the head forward. With both legs and a head present the shares of -1,
        // -1, -1 and 3 cancel, so this aligns the body without adding speed.
        FlyingMoves.ImpulseAt(torso, direction * -f * step, new Vector3(0f, -1f, 0f));
        if (character.LeftLeg) FlyingMoves.ImpulseAt(character.LeftLeg, direction * -f * step, new Vector3(0f, 1f, 0f));
        if (character.RightLeg) FlyingMoves.ImpulseAt(character.RightLeg, direction * -f * step, new Vector3(0f, 1f, 0f));
        var spine2 = character.Spine2;
        if (spine2)
        {
            spine2.angularVelocity *= damp;
            FlyingMoves.ImpulseAt(spine2, direction * 0.6f * f * step, new Vector3(0f, 1f, 0f));
            FlyingMoves.ImpulseAt(spine2, direction * -0.6f * f * step, new Vector3(0f, -1f, 0f));
        }
        if (head)
        {
            head.angularVelocity *= damp;
            FlyingMoves.ImpulseAt(head, direction * 3f * f * step, new Vector3(0f, 1f, 0f));
        }
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        // Leaving before the launch would otherwise keep the torso pinned in place.
        if (character.Torso) FlyingMoves.FreezeZ(character.Torso);
        base.ExitState(character, input, physics, time);
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not HumanBulletMovementState s) return;
        facingForce = s.facingForce;
        duration = s.duration;
        launchTime = s.launchTime;
        launchSpeed = s.launchSpeed;
        launchSound = s.launchSound;
    }
}

/// <summary>
/// The move of a flyer called up from the background: it rises, drifts into the fighting plane turned towards the
/// first hero, and is flung at the hero before diving; it lets go by itself after 13 s at the latest.
/// </summary>
public class HumanProjectileMovementState : CharacterMovementState
{
    public float humanProjectileSpeed = 15f;
    public float startAdjustingHeight = 3f;
    public float facingForce = 0.3f;
    public float riseSpeed = 5f;
    public CharacterMovementState? diveState;
    /// <summary>
    /// Once true it stays true, so a flyer that sinks below startAdjustingHeight again goes on
    /// drifting in instead of starting its climb over.
    /// </summary>
    private bool _hasRisen;
    private bool _flung;

    public bool HasRisen => _hasRisen;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        Debug.Log("EnterState human projectile");
        base.EnterState(character, input, physics);
        character.ApplyGravityToAllBodies(false);
        var torso = character.Torso;
        if (!torso) return;
        var v = torso.velocity;
        v.y = riseSpeed;
        torso.velocity = v;
        // Holds the flyer at its depth in the background while it climbs; the freeze is lifted
        // once it has risen.
        FlyingMoves.FreezeZ(torso);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        var torso = character.Torso;
        if (!torso) return;
        float step = Time.fixedDeltaTime;
        if (time > 13f)
        {
            Debug.Log("force Exit projectile state");
            // This class has no ExitState of its own to give gravity back, so the time limit does
            // it before leaving.
            character.ApplyGravityToAllBodies(true);
            if (ReferenceEquals(character.CurrentMovementState, this)) character.ExitState();
        }
        // flung once: a dive that could not be played leaves the flyer falling until the time limit
        if (_flung) return;
        var v = torso.velocity;
        // For the first 0.3 s riseSpeed is a lower bound on the upward speed, which gets the flyer
        // going from beneath the floor; faster speeds are left alone.
        if (time < 0.3f && v.y < riseSpeed)
        {
            v.y = riseSpeed;
            torso.velocity = v;
        }

        float g = character.GetHeightOffGround(0f);
        if (g > startAdjustingHeight)
        {
            if (!_hasRisen)
            {
                _hasRisen = true;
                if (physics)
                {
                    physics.spineStrengthM = 1f;
                    physics.armsStrengthM = 0.5f;
                    physics.legsStrengthM = 0.4f;
                }
                // The z freeze from EnterState must go, or the drift into the fighting plane below
                // could not move the torso.
                torso.constraints = RigidbodyConstraints.None;
            }
            v = torso.velocity;
            v.y = FlyingMoves.Towards(v.y, 0f, 9f);
            torso.velocity = v;
        }
        else if (!_hasRisen)
        {
            v = torso.velocity;
            if (v.y < riseSpeed) v.y = FlyingMoves.Towards(v.y, riseSpeed, 9f);
            // Sideways speed dies quickly, so flyers keep their places in the row. The return
            // skips turning and drifting until the height is reached.
            v.x *= 1f - 22f * step;
            torso.velocity = v;
            return;
        }

        v = torso.velocity;
        v.x *= 1f - 22f * step;
        torso.velocity = v;

        var com = torso.worldCenterOfMass;
        var heroUnit = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
        // Without a hero this is zero, so the chest is not turned and a fling has only its upward
        // part.
        var toHero = heroUnit ? heroUnit!.Position - com : Vector3.zero;
        toHero.z = 0f;
        var d = FlyingMoves.UnitOrZero(toHero);

        float turn = 1f - 8f * step;
        torso.angularVelocity *= turn;
        if (character.Spine1) character.Spine1.angularVelocity *= turn;
        var spine2 = character.Spine2;
        if (spine2)
        {
            spine2.angularVelocity *= turn;
            FlyingMoves.TurnChest(spine2, d, facingForce);
        }

        // The signed way to the plane z = 0. From z = 7 it is -7, so the speed heads for -4.
        // Within 1 unit the target shrinks with the distance, to -2.3 at z = 0.5; the 0.3 keeps it
        // from stalling just short.
        float o = -torso.position.z;
        float u = Mathf.Abs(o);
        float s = o >= 0f ? 1f : -1f;
        v = torso.velocity;
        if (u > 1f)
        {
            v.z = FlyingMoves.Towards(v.z, 4f * s, 12f);
            torso.velocity = v;
            return;
        }
        v.z = FlyingMoves.Towards(v.z, 4f * o + 0.3f * s, 24f);
        torso.velocity = v;
        if (u < 0.2f)
        {
            // At 0.1 from the plane the target speed is still 0.7, above the 0.5 that Fling
            // allows; this extra braking brings it under.
            torso.velocity *= 1f - 12f * step;
            if (u < 0.1f && Mathf.Abs(torso.velocity.z) < 0.5f) Fling(character, torso, d);
        }
    }

    private void Fling(CharacterMovement character, Rigidbody torso, Vector3 d)
    {
        Debug.Log("Fling human");
        _flung = true;
        // Moves the torso the last 0.1 or less onto the plane before z is locked, so the flight
        // stays exactly at the hero's depth.
        torso.position = torso.position.WithZ(0f);
        FlyingMoves.FreezeZ(torso);
        character.ApplyGravityToAllBodies(true);
        // At a humanProjectileSpeed of 15 the push is 30 towards the hero for 0.5 s, a gain of
        // about 15, plus 4.5 upwards before gravity takes its share.
        if (character.Spine2)
            AddForceForTime.AddForce(character.Spine2.gameObject, d * 2f * humanProjectileSpeed + new Vector3(0f, 9f, 0f), 0.5f, true);
        character.PlayMovementState(diveState, true, -1);
    }

    /// <summary>
    /// _hasRisen and _flung are left out, since they record one flyer's progress and not its
    /// settings.
    /// </summary>
    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        if (copyPrefab is not HumanProjectileMovementState s) return;
        humanProjectileSpeed = s.humanProjectileSpeed;
        startAdjustingHeight = s.startAdjustingHeight;
        facingForce = s.facingForce;
        riseSpeed = s.riseSpeed;
        diveState = s.diveState;
    }
}
