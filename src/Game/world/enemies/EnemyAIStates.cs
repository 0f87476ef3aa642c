/// <summary>
/// One behaviour of an enemy brain. A state decides on each think step whether to hand over to another state and
/// presses input flags each frame (it only ever sets flags). States are made new at every transition.
/// </summary>
public abstract class EnemyAIState
{
    /// <summary>
    /// Runs after the previous state's Exit, when the brain already reports this state as current.
    /// Kept states have had Restart called before this.
    /// </summary>
    public abstract void Enter(EnemyAI ai);

    /// <summary>
    /// A hand-over made in here takes effect at once: the new state is entered before
    /// TransitionToState returns, and the rest of this method still runs on the old state. Return
    /// straight after it unless the remaining lines are meant to run.
    /// </summary>
    public abstract void RunUpdate(EnemyAI ai);

    public abstract void Exit(EnemyAI ai);

    /// <summary>
    /// The brain clears the flags first, but a pending stop-working order may already have set
    /// primary and melee. While input is paused or the enemy just holds left, this isn't called, so
    /// anything counted down in here stands still.
    /// </summary>
    public abstract void GetInput(EnemyAI ai, ref bool up, ref bool down, ref bool left, ref bool right, ref bool primary,
        ref bool melee, ref bool jump, ref bool facingUp, ref bool facingDown);

    public override string ToString() => GetType().Name;

    /// <summary>Back to the values a new state of the kind starts with (for a state kept and entered again).</summary>
    internal virtual void Restart() { }

    // ---- Shared helpers ------------------------------------------------------------------------------------

    /// <summary>The enemy's last recorded x.</summary>
    protected static float X(EnemyAI ai) => ai.Unit != null ? ai.Unit.X : ai.transform.position.x;

    protected static Vector3 Position(EnemyAI ai) => ai.Unit != null ? ai.Unit.Position : ai.transform.position;

    protected static bool OnLadder(EnemyAI ai) => ai.Movement != null && ai.Movement.IsClimbingLadder();

    /// <summary>
    /// The ledge test of the floor-bound states, for a target lower down: with the torso upright and no ground 5 units
    /// ahead, walk towards the target's side and jump when the floor ends within 0.7 units. False when it does not
    /// apply (the caller then only turns).
    /// </summary>
    protected static bool LedgeAhead(EnemyAI ai, float dx, float dy, ref Vector3 direction)
    {
        var movement = ai.Movement;
        // The caller passes target minus own position, so a negative dy means the target is lower.
        if (dy >= 0f || movement == null || movement.Torso == null) return false;
        // For a unit vector, up.y is the cosine of the tilt, so 0.4 rejects a body leaning more
        // than about 66 degrees.
        if (movement.Torso.transform.up.y <= 0.4f) return false;
        var from = Position(ai);
        int facing = movement.FacingDirection;
        // The ray starts 5 units ahead on the facing side and reaches 2.5 down. One-way platforms
        // are left out of this mask, so a platform there doesn't count as ground, while the nearer
        // ray below does accept one as floor.
        if (Physics.Raycast(from + new Vector3(5f * facing, 0f, 0f), Vector3.down, 2.5f, LayerMasks.Ground, QueryTriggerInteraction.Ignore)) return false;
        // Within 0.5 units either way, x keeps what the caller passed in, which stops the walk
        // from flickering between sides right above the target.
        if (dx < -0.5f) direction.x = -1f;
        else if (dx > 0.5f) direction.x = 1f;
        // A y of 1 becomes a jump in PressWalk, whose threshold is 0.3.
        if (!Physics.Raycast(from + new Vector3(0.7f * facing, 0f, 0f), Vector3.down, 2.5f, LayerMasks.Ground | LayerMasks.OneWayPlatform, QueryTriggerInteraction.Ignore))
            direction.y = 1f;
        return true;
    }

    /// <summary>Left or right within the brain's x limits (or without limits), and jump when the wish points up.</summary>
    protected static void PressWalk(EnemyAI ai, Vector3 direction, bool limits, ref bool left, ref bool right, ref bool jump)
    {
        float x = X(ai);
        if (direction.x < -0.1f)
        {
            // The limit only withholds the press and doesn't move the enemy back. With a minimum
            // of -10, an enemy at x = -10 or beyond gets no left press but can still walk right.
            if (!limits || x > ai.MinXPosition) left = true;
        }
        else if (direction.x > 0.1f)
        {
            if (!limits || x < ai.MaxXPosition) right = true;
        }
        if (direction.y > 0.3f) jump = true;
    }
}

/// <summary>Waits for a target; 0.6 s after entry, and then every 0.1 to 1.1 s, it looks whether one is held.</summary>
public class EnemyIdleState : EnemyAIState
{
    public float timer;

    internal override void Restart() => timer = 0f;

    public override void Enter(EnemyAI ai) => timer = 0f;

    public override void RunUpdate(EnemyAI ai)
    {
        timer += Time.deltaTime;
        if (timer < 0.6f) return;
        // Subtracting keeps the overshoot instead of starting from zero. At 0.61 with a random
        // value of 0.5 the timer drops to 0.01, so the next look comes 0.59 s later.
        if (ai.TargetUnit != null) ai.TransitionToAgressiveState();
        else timer -= 0.1f + Random.value;
    }

    public override void Exit(EnemyAI ai) { }

    public override void GetInput(EnemyAI ai, ref bool up, ref bool down, ref bool left, ref bool right, ref bool primary,
        ref bool melee, ref bool jump, ref bool facingUp, ref bool facingDown) { }
}

/// <summary>
/// Types at a desk (the sit-on-chair move turns left and right taps into typing and a primary press into getting
/// up) until a foe comes within 8 units on its floor; then gets up and turns aggressive.
/// </summary>
public class EnemyWorkingState : EnemyAIState
{
    public const float NoticeDistance = 8f;

    /// <summary>
    /// Set by the think step and consumed by the next input step, so the get-up press lasts one
    /// frame however the two interleave.
    /// </summary>
    public bool _primaryOneFrame;
    /// <summary>
    /// Above zero while a hand-over is pending; typing stops for that time.
    /// </summary>
    public float _transitionDelay;
    public float _leftPressTime;
    public float _rightPressTime;
    public float _workingCounter;
    public int _workCount;
    public float timer;

    public override void Enter(EnemyAI ai) => timer = 0f;

    public override void RunUpdate(EnemyAI ai)
    {
        float dt = Time.deltaTime;
        var movement = ai.Movement;
        bool busy = movement != null && movement.IsBusyWorking();

        // typing
        _workingCounter += dt;
        // The counter is pushed back below 1 by the wait until the next tap: 0.1 to 0.7 s at speed
        // 1, half that at speed 2. Multiplying two random values makes short waits more common.
        // WorkSpeedM divides here, so it has to be above zero.
        if (_workingCounter > 1f && _transitionDelay <= 0f)
        {
            _workingCounter -= (0.1f + 0.6f * Random.value * Random.value) / ai.WorkSpeedM;
            float press = 0.06f + 0.25f * Random.value;
            if (_workCount % 2 == 0) _rightPressTime = press;
            else _leftPressTime = press;
            _workCount++;
            // Away from the desk the taps are plain left and right input, so they become rare (4
            // to 5 s more waiting at speed 1) and a quarter as long, about 0.015 to 0.08 s.
            if (!busy)
            {
                _workingCounter -= (4f + Random.value) / ai.WorkSpeedM;
                _leftPressTime *= 0.25f;
                _rightPressTime *= 0.25f;
            }
        }

        // hand-over
        timer += dt;
        if (_transitionDelay > 0f)
        {
            _transitionDelay -= dt;
            if (_transitionDelay <= 0f)
            {
                // TransitionToIdleState leaves a working state in place, so a neutral unit, or a
                // brain without a unit, stays in this state.
                if (ai.Unit != null && ai.Unit.Faction != FactionType.Neutral) ai.TransitionToAgressiveState();
                else ai.TransitionToIdleState();
                ai.LookForEnemy();
            }
        }

        // get-up check
        if (timer >= 1f && ai.WillGetUpFromWorking)
        {
            if (FoeIsNear(ai))
            {
                // A seated worker needs the primary press to get up, and the 0.4 s leaves time for
                // it before the next state takes over the input.
                if (busy)
                {
                    _primaryOneFrame = true;
                    _transitionDelay = 0.4f;
                }
                else _transitionDelay = 0.1f;
                // Puts the next check about 2 s away, so a running delay ends before it could be
                // started over: from 1.02 the timer drops to -0.98, and 0.4 s later stands near
                // -0.58.
                timer -= 2f;
            }
            else timer -= 0.1f + Random.value;
        }
    }

    private static bool FoeIsNear(EnemyAI ai)
    {
        var unit = ai.Unit;
        if (unit == null) return false;
        var target = ai.TargetUnit;
        if (target != null && target.Floor == unit.Floor && Vector3.Distance(target.Position, unit.Position) < NoticeDistance) return true;
        // A neutral worker also reacts to the hero, who need not be its target. That distance is
        // measured to the hero's centre.
        if (unit.Faction != FactionType.Neutral || !UnitManager.HasInstance) return false;
        var hero = UnitManager.Instance.GetHero();
        return hero != null && hero.Floor == unit.Floor
            && Vector3.Distance(UnitManager.Instance.GetHeroCenter(), unit.Position) < NoticeDistance;
    }

    public override void Exit(EnemyAI ai) { }

    public override void GetInput(EnemyAI ai, ref bool up, ref bool down, ref bool left, ref bool right, ref bool primary,
        ref bool melee, ref bool jump, ref bool facingUp, ref bool facingDown)
    {
        float dt = Time.deltaTime;
        if (_primaryOneFrame)
        {
            _primaryOneFrame = false;
            primary = true;
        }
        if (_leftPressTime > 0f)
        {
            // The time is taken off before the flag is set, so any remainder still gives a whole
            // frame: 0.06 s at 0.025 s per frame presses for three frames. Left and right may
            // overlap when taps follow closely.
            _leftPressTime -= dt;
            left = true;
        }
        if (_rightPressTime > 0f)
        {
            _rightPressTime -= dt;
            right = true;
        }
    }
}

/// <summary>Follows the path to the target, ladders included, and hands over to the attack state within range.</summary>
public class EnemySearcherAIState : EnemyAIState
{
    public bool hasReachedPlayer;
    public Vector3 direction;

    /// <summary>
    /// Enter doesn't touch these fields, so without this reset the first input step would press the
    /// previous chase's direction. A field added to a kept state has to be reset here too.
    /// </summary>
    internal override void Restart()
    {
        hasReachedPlayer = false;
        direction = default;
    }

    /// <summary>
    /// The refresh is scheduled by method name on the brain, the first one without delay. Exit has
    /// to cancel it, or path requests would go on after the chase.
    /// </summary>
    public override void Enter(EnemyAI ai) => ai.InvokeRepeating(EnemyAI.UpdatePathName, 0f, EnemyAI.PathRefreshInterval);

    public override void Exit(EnemyAI ai) => ai.CancelInvoke(EnemyAI.UpdatePathName);

    public override void RunUpdate(EnemyAI ai)
    {
        var path = ai.path;
        // Paths arrive later through OnPathComplete. Until the first one is there the state does
        // nothing, not even the range check. A path from an earlier chase stays in use until a new
        // one replaces it.
        if (ai.TargetUnit == null || path == null || ai.currentWayPoint < 0) return;
        if (ai.IsTargetInAttackRange())
        {
            hasReachedPlayer = true;
            // The method runs on after this hand-over. What it still writes to direction is wiped
            // by Restart before this state is entered again.
            ai.TransitionToState(ai.AttackState());
            ai.currentWayPoint = 0;
        }
        else if (ai.currentWayPoint >= path.waypoints.Count) ai.currentWayPoint = 0;
        else hasReachedPlayer = false;
        if (path.waypoints.Count == 0) return;
        if (ai.currentWayPoint >= path.waypoints.Count) ai.currentWayPoint = 0;

        var waypoint = path.waypoints[ai.currentWayPoint];
        waypoint.z = 0f;
        var position = Position(ai);
        position.z = 0f;
        // The enemy's own point is lowered by 0.3, which tilts the wish slightly upwards: from (0,
        // 1) to a waypoint at (3, 1), d is (3, 0.3) and direction about (0.995, 0.1), too flat to
        // press up.
        var d = waypoint - (position - new Vector3(0f, 0.3f, 0f));
        float length = d.magnitude;
        direction = length > 0.00001f ? d / length : Vector3.zero;

        if (OnLadder(ai))
        {
            // Drops the sideways part, so only up or down is pressed while climbing; a level
            // waypoint counts as up.
            direction = direction.y >= 0f ? Vector3.up : Vector3.down;
            // On a ladder the full distance decides. On foot a height difference under 2.5 is
            // ignored: with nextWayPointDistance 1, d = (0.8, 2) moves on although its length is
            // about 2.15.
            if (length < ai.nextWayPointDistance) ai.currentWayPoint++;
        }
        else if (Mathf.Abs(d.y) < 2.5f && Mathf.Abs(d.x) < ai.nextWayPointDistance) ai.currentWayPoint++;
        else if (length < ai.nextWayPointDistance) ai.currentWayPoint++;
    }

    public override void GetInput(EnemyAI ai, ref bool up, ref bool down, ref bool left, ref bool right, ref bool primary,
        ref bool melee, ref bool jump, ref bool facingUp, ref bool facingDown)
    {
        if (ai.TargetUnit == null) return;
        if (OnLadder(ai))
        {
            if (direction.y < -0.2f) down = true;
            if (direction.y > 0.4f) up = true;
            // Climbing up wins over stepping sideways, and the x limits don't apply on a ladder.
            if (!up)
            {
                if (direction.x < -0.4f) left = true;
                else if (direction.x > 0.4f) right = true;
            }
            return;
        }
        float x = X(ai);
        if (direction.x < -0.1f)
        {
            if (x > ai.MinXPosition) left = true;
        }
        else if (direction.x > 0.1f)
        {
            if (x < ai.MaxXPosition) right = true;
        }
        // Direction has length 1 or 0, so 0.5 means steeper than 30 degrees. A diagonal wish of
        // (0.71, 0.71) presses right and up together. The searcher presses up where the
        // floor-bound states jump.
        if (direction.y < -0.5f) down = true;
        if (direction.y > 0.5f) up = true;
    }
}

/// <summary>Runs straight at a target on its own floor, drops off ledges towards a lower one, never climbs.</summary>
public class EnemyChargerAIState : EnemyAIState
{
    public bool hasReachedPlayer;
    public Vector3 direction;

    internal override void Restart()
    {
        hasReachedPlayer = false;
        direction = default;
    }

    public override void Enter(EnemyAI ai) { }

    public override void Exit(EnemyAI ai) { }

    public override void RunUpdate(EnemyAI ai)
    {
        var target = ai.TargetUnit;
        if (target == null || target.Movement == null || target.Movement.Torso == null)
        {
            // This acts only when no target is held. With a target that merely lacks a torso, the
            // charger stays current and keeps its last direction.
            ai.TransitionToIdleState();
            return;
        }
        var d = target.Position - Position(ai);
        var unit = ai.Unit;
        if (Mathf.Abs(d.y) < 3f && unit != null && unit.Floor == target.Floor)
        {
            direction.x = d.x < -0.5f ? -1f : d.x > 0.5f ? 1f : 0f;
            // Height is left out, unlike in IsTargetInAttackRange: with range 1, d = (0.8, 1.5)
            // attacks here although the full distance is 1.7.
            if (new Vector3(d.x, 0f, d.z).magnitude < ai.EnemyAttackRange)
            {
                hasReachedPlayer = true;
                ai.TransitionToState(ai.AttackState());
            }
            return;
        }
        direction = Vector3.zero;
        if (LedgeAhead(ai, d.x, d.y, ref direction)) return;
        int facing = ai.Movement != null ? ai.Movement.FacingDirection : 1;
        // Presses only while facing away from the target. Once the enemy has turned, direction
        // stays zero, so it stands and faces a target it can't reach.
        if (d.x < -0.5f && facing == 1) direction.x = -1f;
        else if (d.x > 0.5f && facing == -1) direction.x = 1f;
    }

    public override void GetInput(EnemyAI ai, ref bool up, ref bool down, ref bool left, ref bool right, ref bool primary,
        ref bool melee, ref bool jump, ref bool facingUp, ref bool facingDown)
    {
        if (ai.TargetUnit == null) return;
        if (OnLadder(ai))
        {
            // Movement can't be null here, because OnLadder is false without it.
            ai.Movement!.ExitState();
            return;
        }
        PressWalk(ai, direction, true, ref left, ref right, ref jump);
    }
}

/// <summary>One punch: turns to the target, presses attack once, and turns aggressive again after the attack delay.</summary>
public class EnemyAttackState : EnemyAIState
{
    public bool hasPunched;
    public float timer;

    internal override void Restart()
    {
        hasPunched = false;
        timer = 0f;
    }

    public override void Enter(EnemyAI ai)
    {
        hasPunched = false;
        timer = 0f;
        ai.CancelInvoke(EnemyAI.UpdatePathName);
    }

    public override void RunUpdate(EnemyAI ai)
    {
        timer += Time.deltaTime;
        // The timer runs whether or not the press was made, so an enemy that never got to face its
        // target gives up too. If the target is still in range, the chase state soon comes back
        // here, which makes the delay the pace of the punches.
        if (timer > ai.EnemyAttackDelay) ai.TransitionToAgressiveState();
    }

    public override void Exit(EnemyAI ai) { }

    public override void GetInput(EnemyAI ai, ref bool up, ref bool down, ref bool left, ref bool right, ref bool primary,
        ref bool melee, ref bool jump, ref bool facingUp, ref bool facingDown)
    {
        var target = ai.TargetUnit;
        if (hasPunched || target == null) return;
        float dx = target.Position.x - Position(ai).x;
        int side = dx >= 0f ? 1 : -1;
        int facing = ai.Movement != null ? ai.Movement.FacingDirection : 1;
        // Attacks only when already facing the target; otherwise it presses towards it and tries
        // again next frame. hasPunched then blocks further input until the state is entered again.
        if (side == facing)
        {
            primary = true;
            hasPunched = true;
        }
        else if (dx > 0f) right = true;
        else left = true;
    }
}

/// <summary>Runs away from the target until its time runs out (without limit by default), then idles.</summary>
public class EnemyFleeingAIState : EnemyAIState
{
    public bool hasReachedPlayer;
    public Vector3 direction;
    /// <summary>
    /// Infinity minus a frame time stays infinity, so the default never runs out.
    /// TransitionToFleeingState sets a limit only after Enter, so Enter can't rely on it.
    /// </summary>
    public float time = float.PositiveInfinity;

    public override void Enter(EnemyAI ai) { }

    public override void Exit(EnemyAI ai) { }

    public override void RunUpdate(EnemyAI ai)
    {
        float before = time;
        time -= Time.deltaTime;
        // Fires only on the step that crosses zero: 0.01 minus 0.02 gives -0.01 and ends the
        // flight. A limit has to start above zero for this to happen.
        if (time <= 0f && before > 0f)
        {
            // The target has to go first, since TransitionToIdleState does nothing while one is
            // held.
            ai.ClearEnemyTarget();
            ai.ThinkCounter = 0.398f;
            ai.StopFleeingSound();
            ai.TransitionToIdleState();
        }
        if (ai.TargetUnit == null)
        {
            var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
            // Sets the think counter to 0.4 - 10 = -9.6, so the hero is kept for 10 s before the
            // next retarget. Without a hero the target stays empty and the brain's idle fall-back
            // follows in the same step.
            ai.AssignNewEnemyTarget(hero, 10f);
            return;
        }
        var d = ai.TargetUnit.Position - Position(ai);
        if (Mathf.Abs(d.y) < 3f)
        {
            // The sign is opposite to the charger's: a target 3 units to the left (d.x = -3) gives
            // 1, a run to the right.
            direction.x = d.x < -0.2f ? 1f : d.x > 0.2f ? -1f : 0f;
            return;
        }
        direction = Vector3.zero;
        if (LedgeAhead(ai, d.x, d.y, ref direction)) return;
        int facing = ai.Movement != null ? ai.Movement.FacingDirection : 1;
        // Keeps running only if already facing away from the target; otherwise direction stays
        // zero.
        if (d.x < -0.5f && facing == 1) direction.x = 1f;
        else if (d.x > 0.5f && facing == -1) direction.x = -1f;
    }

    public override void GetInput(EnemyAI ai, ref bool up, ref bool down, ref bool left, ref bool right, ref bool primary,
        ref bool melee, ref bool jump, ref bool facingUp, ref bool facingDown)
    {
        if (ai.TargetUnit == null) return;
        if (OnLadder(ai))
        {
            ai.Movement!.ExitState();
            return;
        }
        // No x limits here, so a fleeing enemy may leave the range that holds a charger.
        PressWalk(ai, direction, false, ref left, ref right, ref jump);
    }
}
