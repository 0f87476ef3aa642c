/*
 * Runs a choke as a queue of candidates feeding three lists that share one index per victim: the
 * unit, its hold x and its seconds held. PerformAction fills the queue and makes the first grab,
 * then RunState makes further grabs on a timer and calls LevitateGrabbedCharacters each physics
 * step. Controls can end the move early or start the throw. ExitState then leaves the victims to
 * the throwing routine, starts ContinueStranglingRoutine, or drops them itself. Both routines work
 * on the same list objects as the move, so hold times carry over and a victim's 0.4 s hit isn't
 * repeated.
 */
using System.Collections;

/// <summary>
/// The telekinetic choke: the character grabs the hostile units ahead of it on its floor, nearest to its right
/// hand first, lifts them to <see cref="heightOffGround"/>, chokes them and drops them when the move ends. With
/// <see cref="useHand"/> the right hand reaches for the first victim; with <see cref="humanProjectiles"/> a
/// primary press throws the victims one by one. The hold and the throw go on after the move through routines on
/// the shared routine host, which own the held lists from then on.
/// </summary>
public class ForceChokeMovementState : SlowMovementMovementState
{
    public float duration = 2f;
    /// <summary>
    /// Grabs still to be made, counted down on the instance. A value of 3 means one grab in
    /// PerformAction and two more from RunState, 0.1 s apart.
    /// </summary>
    public int chokeCount = 1;
    public bool humanProjectiles;
    public float launchForce = 5f;
    public float range = 10000f;
    public float heightOffGround = 1.5f;
    public bool useHand;
    public CharacterMovementState? chokingMovementState;
    public CharacterMovementState? projectileMovementState;
    public EffectSoundBank? grabSound;
    public EffectSoundBank? strangleLoop;
    public float shiftZPos;
    /// <summary>
    /// When false, RunState passes no damage data to the hold, so reaching 0.4 s there does no
    /// damage. The hit in ExitState doesn't depend on it.
    /// </summary>
    public bool dealDamageTwice = true;

    /// <summary>
    /// StartChoking appends to this list and the next two together. An entry removed from the
    /// middle of one would give later victims the wrong hold point and time.
    /// </summary>
    [NonSerialized] private List<Unit> _grabbedCharacters = new();
    [NonSerialized] private List<float> _chokeDurations = new();
    [NonSerialized] private List<float> _grabPositions = new();
    [NonSerialized] private List<Unit> _potentialCharacters = new();
    private float _grabCounter;
    /// <summary>
    /// Tells ExitState that the throwing routine has the victims, and stops RunState from grabbing
    /// more.
    /// </summary>
    private bool _hasLaunchedGrabbedCharacters;
    private EffectSoundInstance? _strangleLoopInstance;

    public IReadOnlyList<Unit> GrabbedCharacters => _grabbedCharacters;
    public IReadOnlyList<float> ChokeDurations => _chokeDurations;
    public IReadOnlyList<float> GrabPositions => _grabPositions;
    public IReadOnlyList<Unit> PotentialCharacters => _potentialCharacters;
    public bool HasLaunchedGrabbedCharacters => _hasLaunchedGrabbedCharacters;

    public override void EnterState(CharacterMovement character, CharacterInput input, CharacterPhysics physics)
    {
        base.EnterState(character, input, physics);
        if (shiftZPos != 0f) character.transform.position += new Vector3(0f, 0f, shiftZPos);
    }

    /// <summary>The grab: the candidates ahead, nearest to the right hand first; the first is taken at once.</summary>
    public override void PerformAction(CharacterMovement character, CharacterPhysics physics, int actionCount, AnimationMessageData? data)
    {
        base.PerformAction(character, physics, actionCount, data);
        if (!UnitManager.HasInstance || !character.Unit) return;
        var found = UnitManager.Instance.GetAllEnemiesOnFloorInDirection(character.Unit, character.FacingDirection);
        if (found.Count == 0) return;
        float hx = character.RightHand ? character.RightHand.worldCenterOfMass.x : character.Position.x;
        // Range is measured along x from the hand, or from the character when there is no right
        // hand.
        found.RemoveAll(u => Mathf.Abs(u.X - hx) > range);
        // a stable sort: equal distances keep the order the units were listed in
        _potentialCharacters = found.Select((u, i) => (u, i)).OrderBy(p => Mathf.Abs(p.u.X - hx)).ThenBy(p => p.i)
            .Select(p => p.u).ToList();
        chokeCount--;
        GrabNext(character);
    }

    private void GrabNext(CharacterMovement character)
    {
        if (_potentialCharacters.Count == 0) return;
        var victim = _potentialCharacters[0];
        // The candidate leaves the queue even if StartChoking then rejects it as destroyed, so a
        // lost unit still uses up one grab.
        _potentialCharacters.RemoveAt(0);
        StartChoking(character, victim);
    }

    /// <summary>Grabs one victim: it turns to the character, is lifted, plays its choking move.</summary>
    public void StartChoking(CharacterMovement character, Unit unit)
    {
        if (!unit) return;
        grabSound.Play(unit.Position);
        _grabbedCharacters.Add(unit);
        _grabPositions.Add(unit.X);
        _chokeDurations.Add(0f);
        var victim = unit.Movement;
        if (victim)
        {
            // Faces the victim towards the character: character at 3 and victim at 7 give -4, so
            // it turns to -1. Equal positions give 1.
            victim.ForceFacingDirection(character.Unit.X - unit.X >= 0f ? 1 : -1);
            victim.AddVelocityToAllBodies(new Vector3(0f, 0.4f, 0f));
            // A spine that already carries a timed force gets no second one, so lifts don't stack.
            if (victim.Spine2 && !victim.Spine2.GetComponent<AddForceForTime>())
                AddForceForTime.AddForce(victim.Spine2.gameObject, new Vector3(0f, 3f, 0f), 0.3f, true);
            victim.PlayMovementState(chokingMovementState, true, -1);
        }
        // One loop serves all victims. If Play returns nothing, the next grab tries again.
        if (strangleLoop != null && !_strangleLoopInstance)
        {
            var loop = strangleLoop.Play(character.Position);
            if (loop) _strangleLoopInstance = loop!.SetLooping(true);
        }
        character.HasDealtDamageTo(unit.Health);
    }

    public override void RunState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        base.RunState(character, input, physics, time);
        float step = Time.fixedDeltaTime;
        bool ended = false;
        // Under full control the input is ignored, except that throwing moves accept it after 0.2
        // s.
        if (!takeFullControl || (humanProjectiles && time > 0.2f)) ended = Controls(character, input, time);

        if (time > duration)
        {
            // Controls may already have left the state, and TryAttack may have replaced it. Both
            // tests keep ExitState from being called on another move.
            if (!ended && ReferenceEquals(character.CurrentMovementState, this)) character.ExitState();
            return;
        }

        if (useHand && _grabbedCharacters.Count > 0) ReachWithHand(character, step);
        LevitateGrabbedCharacters(character, _grabbedCharacters, _grabPositions, _chokeDurations, heightOffGround,
            dealDamageTwice ? damageData : null, useHand ? 2f : 1f);

        if (chokeCount > 0 && _potentialCharacters.Count > 0 && !_hasLaunchedGrabbedCharacters)
        {
            _grabCounter += step;
            if (_grabCounter >= 0.1f)
            {
                // Subtracting the interval instead of zeroing the counter keeps the remainder, so
                // the grabs hold their average pace.
                _grabCounter -= 0.1f;
                chokeCount--;
                GrabNext(character);
            }
        }
    }

    /// <summary>The player's controls during the choke; true when they ended it.</summary>
    private bool Controls(CharacterMovement character, CharacterInput input, float time)
    {
        // Gives up when nothing has been grabbed by 0.35 s, so the grab event has to come before
        // then. A handless move with two or more grabs left stays open.
        if (_grabbedCharacters.Count == 0 && time > 0.35f && (useHand || chokeCount < 2))
            return End(character);
        if (input.PressPrimaryFixedUpdate())
        {
            if (!humanProjectiles)
            {
                character.TryAttack(true);
                // Whether the attack was accepted is read from the current state: if it is still
                // this one, the choke goes on.
                return !ReferenceEquals(character.CurrentMovementState, this);
            }
            var direction = ThrowDirection(input, character.FacingDirection);
            CoroutineUtils.StartCoroutine(LaunchGrabbedCharacters(character, _grabbedCharacters, _grabPositions, _chokeDurations,
                projectileMovementState, direction, heightOffGround, launchForce, damageData, _strangleLoopInstance));
            // Must be set before End, because ExitState reads it to leave the victims to the
            // routine.
            _hasLaunchedGrabbedCharacters = true;
            // Makes RunState take its time-out branch after this call, so the victims aren't
            // levitated a second time in the same step.
            duration = 0f;
            return End(character);
        }
        if (humanProjectiles && _potentialCharacters.Count == 0 && _grabbedCharacters.Count == 0) return End(character);
        if (input.PressJumpFixedUpdate())
        {
            // The extra 0.1 s widens the window in which ExitState keeps strangling. With a
            // duration of 2, leaving at 1.65 passes the test against 1.7, where 1.6 would have
            // dropped the victims.
            duration += 0.1f;
            return End(character);
        }
        if (humanProjectiles)
        {
            // In a throwing move, left and right only turn the character, so the player can aim
            // without ending the choke.
            if (input.left) character.ForceFacingDirection(-1);
            else if (input.right) character.ForceFacingDirection(1);
            return false;
        }
        if (!useHand && (input.left || input.right || input.up || input.down))
        {
            duration += 0.1f;
            return End(character);
        }
        return false;
    }

    private bool End(CharacterMovement character)
    {
        if (ReferenceEquals(character.CurrentMovementState, this)) character.ExitState();
        // Returns true even if the state had already changed, so RunState won't try to exit again.
        return true;
    }

    /// <summary>The direction of a throw from the held directions, lifted a little.</summary>
    public static Vector3 ThrowDirection(CharacterInput input, int facing)
    {
        var d = Vector3.zero;
        if (input.left) d += Vector3.left;
        if (input.right) d += Vector3.right;
        if (input.up) d += Vector3.up;
        if (input.down) d += Vector3.down;
        if (d.magnitude > 0.00001f) d = d.normalized;
        // Reached with no direction held or with opposite ones cancelling out; the throw then
        // follows the facing.
        if (d.sqrMagnitude < 1e-10f) return new Vector3(facing, 0.33f, 0f);
        // The lift comes after normalizing, so the result isn't unit length: right gives (1,
        // 0.33), and up with right about (0.71, 1.04), a stronger throw. Straight up is left as it
        // is.
        if (d.y < 0.95f) d.y += 0.33f;
        return d;
    }

    private void ReachWithHand(CharacterMovement character, float step)
    {
        var first = _grabbedCharacters[0];
        var hand = character.RightHand;
        var fist = character.RightHandEnd;
        if (!hand || !fist) return;
        if (first && first.Movement && first.Movement.Spine2)
        {
            var t = first.Movement.Spine2.transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
            var u = t - fist.position;
            u = u.magnitude < 0.00001f ? Vector3.zero : u.normalized;
            // The pushes at the two ends oppose each other, which turns the hand towards the
            // victim while a net 10 per second still pulls it there.
            hand.AddForceAtPosition(u * 20f * step, hand.transform.TransformPoint(new Vector3(0f, 1f, 0f)), ForceMode.Impulse);
            hand.AddForceAtPosition(u * -10f * step, hand.transform.TransformPoint(new Vector3(0f, -1f, 0f)), ForceMode.Impulse);
        }
        float x = fist.position.x + 0.12f * character.FacingDirection;
        // All victims share the point 0.12 in front of the fist, so the whole group follows the
        // hand.
        for (int i = 0; i < _grabPositions.Count; i++) _grabPositions[i] = x;
    }

    /// <summary>One physics step of holding every victim at its hold point; damage at 0.4 s of holding.</summary>
    public static void LevitateGrabbedCharacters(CharacterMovement character, List<Unit> grabbedCharacters, List<float> grabbedPositions,
        List<float> chokeDurations, float heightOffGround, DamageData? damageData, float forceM)
    {
        float step = Time.fixedDeltaTime;
        for (int i = 0; i < grabbedCharacters.Count; i++)
        {
            var unit = grabbedCharacters[i];
            // Missing victims are skipped, not removed, which keeps the indexes of the three lists
            // aligned.
            if (!unit || !unit.Movement) continue;
            var victim = unit.Movement;
            var torso = victim.Torso;
            var spine1 = victim.Spine1;
            var spine2 = victim.Spine2;
            if (!torso || !spine1 || !spine2) continue;
            // Cancels one step of gravity, about 0.196 upwards at 9.81 and 0.02 s.
            var antiGravity = new Vector3(0f, -Physics.gravity.y * step, 0f);
            torso.AddForce(antiGravity, ForceMode.VelocityChange);
            spine1.AddForce(antiGravity, ForceMode.VelocityChange);
            // Damping rises towards the upper spine, which does the holding: at 0.02 s the three
            // parts keep 92%, 80% and 40% of their speed.
            torso.velocity *= 1f - 4f * step;
            spine1.velocity *= 1f - 10f * step;
            spine2.velocity *= 1f - 30f * step;
            float d = victim.ExtraHeight + heightOffGround - victim.GetHeightOffGround(0f);
            // The upward speed grows with the height error and is capped at 104, which equals 26
            // times 4, so there is no jump at the limit. An error of 0.5 gives 13.
            float vy = Mathf.Abs(d) <= 4f ? 26f * d : 104f * Mathf.Sign(d);
            // Without a stored position the victim's own x is used, which means no sideways pull.
            float heldX = i < grabbedPositions.Count ? grabbedPositions[i] : spine2.worldCenterOfMass.x;
            var target = new Vector3(26f * (heldX - spine2.worldCenterOfMass.x), vy, 0f);
            var v = spine2.velocity;
            // At 0.02 s the share is 0.5 with forceM 1 and 1 with forceM 2, so a hand-held victim
            // takes the target velocity at once.
            spine2.velocity = v + (target - v) * Mathf.Clamp01(25f * step * forceM);
            if (i >= chokeDurations.Count) continue;
            float before = chokeDurations[i];
            chokeDurations[i] = before + step;
            // Comparing the time before and after the step fires the hit once per victim, since
            // the time only grows.
            if (before < 0.4f && chokeDurations[i] >= 0.4f && damageData != null) DealChokingDamage(character, damageData, unit);
        }
    }

    /// <summary>One hit of choking damage on the victim's upper spine (hero damage only with a combo manager).</summary>
    public static void DealChokingDamage(CharacterMovement character, DamageData? damageData, Unit unit)
    {
        if (damageData == null || !unit || !unit.Health) return;
        Debug.Log($"Damage {damageData.GetDamage(character.PlayerNumber)}");
        var spine2 = unit.Movement ? unit.Movement.Spine2 : null;
        var point = spine2 ? spine2!.worldCenterOfMass : unit.Position;
        float amount;
        int player = 0;
        if (!damageData.isHeroDamage)
        {
            amount = damageData.GetDamage(0);
        }
        else
        {
            // Hero damage without a combo manager ends here, before any health is taken.
            if (!ComboManager.HasInstance) return;
            var reader = character.GetComponent<PlayerInput>();
            player = reader ? reader!._playerNumber : character.PlayerNumber;
            amount = damageData.GetDamage(player);
        }
        var damage = new Damage(character.Unit, amount, damageData.damageType, spine2, point, Vector3.zero,
            character.RightHand, 0f, damageData);
        unit.Health.TakeDamage(damage);
        character.HasDealtDamageTo(unit.Health);
        if (damageData.isHeroDamage) ComboManager.Instance.GetCounter(player)?.IncreaseComboCount(1);
    }

    /// <summary>Throws the held victims one by one, the most recently grabbed first, one every 0.2 s.</summary>
    public static IEnumerator LaunchGrabbedCharacters(CharacterMovement character, List<Unit> grabbedCharacters, List<float> grabbedPositions,
        List<float> chokeDurations, CharacterMovementState? launchState, Vector3 direction, float heightOffGround, float launchForce,
        DamageData? damageData, EffectSoundInstance? strangleLoop)
    {
        // Starting at a full interval makes the first pass throw a victim without waiting.
        float counter = 0.2f;
        while (true)
        {
            if (grabbedCharacters.Count == 0)
            {
                if (strangleLoop)
                {
                    strangleLoop!.StopAndDestroy();
                }
                yield break;
            }
            float step = Time.fixedDeltaTime;
            counter += step;
            // If the character is gone the holding stops, but the remaining victims are still
            // thrown.
            if (character) LevitateGrabbedCharacters(character, grabbedCharacters, grabbedPositions, chokeDurations, heightOffGround, damageData, 1f);
            if (counter >= 0.2f)
            {
                counter -= 0.2f;
                // Taking from the end leaves the other victims' indexes matching the position and
                // time lists, which aren't shortened.
                int last = grabbedCharacters.Count - 1;
                var unit = grabbedCharacters[last];
                grabbedCharacters.RemoveAt(last);
                if (unit && unit.Movement) Throw(unit.Movement, launchState, direction, launchForce);
            }
            yield return new WaitForFixedUpdate();
        }
    }

    private static void Throw(CharacterMovement victim, CharacterMovementState? launchState, Vector3 direction, float launchForce)
    {
        // With a launch force of 5 and a unit direction, the bodies gain a speed of 3.5 and the
        // head is then pushed with 7.5 for 0.5 s.
        victim.AddVelocityToAllBodies(direction * launchForce * 0.7f);
        if (victim.Head) AddForceForTime.AddForce(victim.Head.gameObject, direction * launchForce * 1.5f, 0.5f, true);
        victim.PlayMovementState(launchState, true, -1);
    }

    /// <summary>Keeps the victims up for the rest of the choke after the move has ended, then damages and drops them.</summary>
    public static IEnumerator ContinueStranglingRoutine(CharacterMovement character, List<Unit> grabbedCharacters, List<float> grabbedPositions,
        List<float> chokeDurations, float duration, float heightOffGround, DamageData? damageData)
    {
        while (duration > 0f)
        {
            duration -= Time.fixedDeltaTime;
            if (character) LevitateGrabbedCharacters(character, grabbedCharacters, grabbedPositions, chokeDurations, heightOffGround, damageData, 1f);
            yield return new WaitForFixedUpdate();
        }
        foreach (var unit in grabbedCharacters)
        {
            if (!unit || !unit.Movement) continue;
            // The final hit needs the character, but the fall doesn't, so victims are released
            // even if it was destroyed.
            if (character) DealChokingDamage(character, damageData, unit);
            unit.Movement.TumbleOutOfAir();
        }
    }

    public override void ExitState(CharacterMovement character, CharacterInput input, CharacterPhysics physics, float time)
    {
        if (shiftZPos != 0f) character.transform.position -= new Vector3(0f, 0f, shiftZPos);
        base.ExitState(character, input, physics, time);
        // Going on would stop the sound and drop victims the throwing routine still holds.
        if (_hasLaunchedGrabbedCharacters && !useHand) return;
        if (_strangleLoopInstance)
        {
            _strangleLoopInstance!.StopAndDestroy();
            _strangleLoopInstance = null;
        }
        // With at least 0.4 s left, the routine holds the victims for the remainder: a duration of
        // 2 left at 1.2 gives 0.8 s. Hand-held victims are dropped instead.
        if (time <= duration - 0.4f && !useHand)
        {
            Debug.Log("strangle a while longer");
            CoroutineUtils.StartCoroutine(ContinueStranglingRoutine(character, _grabbedCharacters, _grabPositions, _chokeDurations,
                duration - time, heightOffGround, damageData));
            return;
        }
        Debug.Log("Drop out of air");
        foreach (var unit in _grabbedCharacters)
        {
            if (!unit || !unit.Movement) continue;
            // Only an exit in the last 0.2 s or later deals the closing hit. With a duration of 2,
            // leaving at 1.7 makes the head fragile instead, and 1.9 does damage.
            if (time > duration - 0.2f) DealChokingDamage(character, damageData, unit);
            else unit.Movement.HeadBecomeFragile();
            unit.Movement.TumbleOutOfAir();
        }
    }

    public override void CopyValues(CharacterMovementState copyPrefab)
    {
        base.CopyValues(copyPrefab);
        // New lists are made instead of clearing the old ones, because a routine from an earlier
        // run may still be working on those.
        _grabbedCharacters = new List<Unit>();
        _chokeDurations = new List<float>();
        _grabPositions = new List<float>();
        _potentialCharacters = new List<Unit>();
        if (copyPrefab is not ForceChokeMovementState s) return;
        // The move changes its own duration and chokeCount while running, so this copy also
        // restores them for the next use.
        duration = s.duration;
        chokeCount = s.chokeCount;
        humanProjectiles = s.humanProjectiles;
        launchForce = s.launchForce;
        range = s.range;
        heightOffGround = s.heightOffGround;
        useHand = s.useHand;
        chokingMovementState = s.chokingMovementState;
        projectileMovementState = s.projectileMovementState;
        grabSound = s.grabSound;
        strangleLoop = s.strangleLoop;
        shiftZPos = s.shiftZPos;
        dealDamageTwice = s.dealDamageTwice;
    }
}
