/// <summary>Something a hero collects by touching it or by holding melee beside it.</summary>
public interface ICollectible
{
    /// <summary>
    /// TryCollectCollectibles calls this at most once per scan and stops looking afterwards, so two
    /// collectibles in reach are taken on separate frames.
    /// </summary>
    void Collect(CharacterMovement character);
    bool ImmediatelyCollect();
    bool ReadyForCollection();
    /// <summary>
    /// Called once when a hero comes into reach of a collectible that is not taken on touch. The
    /// matching removal call comes when the hero leaves reach, so an implementation can count on
    /// the pair, except when it is destroyed in between.
    /// </summary>
    void AddToListOfCollectingCharacters(CharacterMovement character);
    void RemoveFromListOfCollectingCharacters(CharacterMovement character);
    /// <summary>
    /// A horizontal distance, measured along x only. The search sphere of radius 1.8 must also
    /// touch the collider, so this range narrows that search and does not widen it.
    /// </summary>
    float CollectRange();
}

public partial class CharacterMovement
{
    // room for the few collectibles a hero stands among, so that walking up to one grows no list
    private readonly List<ICollectible> _seenCollectibles = new(4);

    /// <summary>
    /// The timer is advanced before the state runs, so RunState sees a time that already includes
    /// this step: the first step after a change passes one fixed step, not zero.
    /// </summary>
    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        // Shelving comes before RunState because the copies ended in an earlier step have no code
        // running on them any more. One that ends in this step waits for the next call.
        if (_finishedCopies.Count > 0) ShelveFinishedCopies();
        if (_currentMovementState != null)
        {
            _currentMovementStateTimer += step;
            _currentMovementState.RunState(this, _input!, _physics!, _currentMovementStateTimer);
        }

        // Holding jump (or up) keeps the first moment of a jump rising at full speed.
        if (_rigidbody && Now - _lastJumpTime < 0.09f && _input && (_input!.up || _input.jump))
        {
            var v = _rigidbody!.velocity;
            // The speed is only raised, never lowered: with _jumpSpeed 20, a rise of 19.6 is put
            // back to 20, while a launch at 23 is left alone. After 0.09 seconds the jump slows
            // down normally, so a short tap gives a lower jump.
            if (v.y < _jumpSpeed)
            {
                v.y = _jumpSpeed;
                _rigidbody.velocity = v;
            }
        }
    }

    /// <summary>
    /// The order matters: storey and stun are brought up to date first, then the state gets its
    /// PreUpdate and any gap is filled, and only living, unstunned characters get past step 10 to
    /// movement, attacks, collecting and thinking.
    /// </summary>
    protected override void Update()
    {
        if (_finishedCopies.Count > 0) ShelveFinishedCopies();
        if (_comboMissChecks.Count > 0) RunComboMissChecks();
        if (!_rigidbody || !_input) return;
        float dt = Time.deltaTime;

        // 1. Storey.
        int oldFloor = _floor;
        // The storey before this call is kept in oldFloor, since both the missed-attack reset and
        // the skipped-enemy call below need to know where the character came from.
        CalculateFloor();
        if (_floor > _maxFloor) _maxFloor = _floor;
        // Only a climb clears the count of missed attacks; falling to a lower storey keeps it.
        if (_floor > oldFloor) _missedAttacks = 0;

        // 2. Building floors and pacifist skipping.
        if (IsHero && LevelGenerator.HasInstance)
        {
            var oldHolder = _currentFloorHolder;
            _currentFloorHolder = LevelGenerator.Instance.GetFloor(_rigidbody!.worldCenterOfMass.y);
            // Both holders must exist, so the first floor a hero is found on, or a return from
            // outside every floor, triggers no skipping.
            if (oldHolder && _currentFloorHolder && oldHolder != _currentFloorHolder
                && PassiveManager.HasInstance && PassiveManager.Instance.IsPacifist(_playerNumber) && UnitManager.HasInstance)
            {
                if (_currentFloorHolder!.FloorNumber > oldHolder!.FloorNumber)
                {
                    Debug.Log("try skip enemies");
                    // Passes the storey the hero has just left, not the new one, because the
                    // enemies that count as skipped are those left behind there.
                    UnitManager.Instance.TriggerSkippedEnemies(_unit!, oldFloor, 2);
                }
                else if (Elevator.HighestElevator == null || Elevator.HighestElevator.FloorHolder == null
                         || _currentFloorHolder.FloorNumber >= Elevator.HighestElevator.FloorHolder.FloorNumber)
                {
                    Debug.Log("Check for previously skipped enemies");
                    UnitManager.Instance.CheckForAlreadySkippedEnemiesOnOldFloor(_unit!, _floor);
                    // The check above can leave the hero dead. Ending the state at once lets
                    // ExitState go on to CalculateState, which gives a dead character without a
                    // state its death state, unless a queued state comes first.
                    if (!Alive) ExitState();
                }
            }
        }

        // 3. Hard landing.
        if (_landImpactTime > 0f) _landImpactTime -= dt;

        // 4. Stun bookkeeping.
        UpdateStun(dt);

        // 5.
        if (_stunInvulnerabilityTime > 0f) _stunInvulnerabilityTime -= dt;

        // 6.
        if (_currentMovementState != null) _currentMovementState.PreUpdate(this, _input!, _physics!);

        // 7. Gap filling.
        if (_currentMovementState == null) PlayMovementState(ChooseIdleState(), false, -1);

        // 8. Corpse.
        if (!Alive && !_fadingCorpse) UpdateCorpse();

        // 9. Out of bounds.
        if (_killOutOfBounds && Alive && Mathf.Abs(_rigidbody!.worldCenterOfMass.x) > 16f)
        {
            Debug.Log($"Kill out of bounds {gameObject.name}");
            if (_health) _health!.TakeDamage(new Damage(null, _health.maxHealth, DamageType.OutOfBounds));
        }

        // 10.
        if (!Alive || IsStunned) return;

        // 11. Automatic choice and the combo timeout.
        if (_currentMovementState == null || !_currentMovementState.takeFullControl)
        {
            CalculateState();
            _noAttackTime += dt;
            if (_noAttackTime > 155.5f && _moveListIndex > 0) _moveListIndex = 0;
        }
        else
        {
            _noAttackTime = 0f;
        }

        bool paused = TimeManager.HasInstance && TimeManager.Instance.IsPaused;

        // 12. Jump.
        if (_input!.PressJump() && !IsAirSwimming() && !paused && !IsBusyWorking()) TryJump();

        // 13. Attack.
        if (_input.PressPrimary() && !paused) TryAttack(false);

        // 14. Hero extras.
        if (IsHero)
        {
            // Needs a pause menu controller to exist; in a scene without one, a hero collects
            // nothing through this step.
            if (PauseMenuContoller.HasInstance && !PauseMenuContoller.Instance.isMenuOpen && !paused) TryCollectCollectibles();
            // True means the hero has just been moved by the ground rescue, and the remaining hero
            // steps would work from positions taken before the move.
            if (DeveloperKeys()) return;
            if (_input.PressMelee() && !IsBusyWorking() && !paused) TrySitOnChair();
            if (IsClimbingLadder())
            {
                // Looks for enemies 0.6 above the hero's centre when climbing up and 0.3 below it
                // when climbing down. If both keys are held, up wins.
                var c = _rigidbody!.worldCenterOfMass;
                if (_input.up) TryDislodgeClimbingEnemies(c + Vector3.up * 0.6f, true);
                else if (_input.down) TryDislodgeClimbingEnemies(c + Vector3.up * -0.3f, false);
            }
            // Storeys are 4 units high, so this asks for the upper half of the current one: on
            // storey 2, which spans 8 to 12, the hero's centre must be above 10.
            if ((IsRunning() || IsJumping()) && _rigidbody!.worldCenterOfMass.y > _floor * 4f + 2f && UnitManager.HasInstance)
            {
                var enemy = UnitManager.Instance.GetNearbyEnemy(_unit!, 0.4f, false);
                // The enemy must be at least half a unit below the hero and roughly upright: an
                // up.y above 0.3 means its torso leans less than about 73 degrees, so one lying on
                // the floor is not confused.
                if (enemy != null && enemy.Movement && enemy.Position.y < _rigidbody.worldCenterOfMass.y - 0.5f
                    && enemy.Movement.Torso && enemy.Movement.Torso.transform.up.y > 0.3f)
                    enemy.Movement.BecomeConfusedUpward();
            }
        }
        // 15. The enemy brain thinks.
        else if (_ai && _ai!.enabled && _currentMovementState != null && _currentMovementState.canThinkDuring)
        {
            _ai.RunUpdate();
        }

        // 16.
        if (_stillPerformingMove && _currentMovementStateTimer > 0.05f
            && (_currentMovementState == null || !_currentMovementState.takeFullControl))
            _stillPerformingMove = false;
    }

    private void UpdateStun(float dt)
    {
        // Three cases: a living stunned character builds up resistance and may break out, a dead
        // one only counts down without playing exit moves, and an unstunned one loses the
        // resistance again.
        if (_stunTime > 0f && Alive)
        {
            // Resistance grows by 4 per second and breaks the stun above 8, so a fresh character
            // endures 2 seconds of stun. One that starts at 4 endures only 1 second, which makes
            // repeated stuns break sooner.
            _totalStunTime += 4f * dt;
            if (breakOutOfStunState != null && _totalStunTime > 8f)
            {
                PlayMovementState(breakOutOfStunState, true, -1);
                if (_health) _health!.SetInvulnerable(0.4f);
                // Left at 4, half of the limit, so a new stun soon after this one is broken in
                // about a second. The return then skips the usual exit move, which would replace
                // the break-out state.
                _totalStunTime = 4f;
                _stunTime = 0f;
                return;
            }
            _stunTime -= dt;
            if (_stunTime <= 0f)
            {
                // The height and upright helpers go back on before an exit move is chosen, so the
                // move starts with a body that holds itself up.
                SetPostureKeepers(true);
                // An empty low-health list falls through to the normal one, so a character needs
                // only exitStunStates to have exit moves at any health.
                if (NormalizedHealth <= 0.5f && exitStunStatesLowHealth.Length > 0)
                {
                    if (_ai) _ai!.CheckFacingDirection();
                    // The moves are taken in turn and wrap around: with 3 moves and a count of 4,
                    // move 1 is played. The counter is shared with the normal list, so crossing
                    // half health does not restart the cycle.
                    PlayMovementState(exitStunStatesLowHealth[exitStunCount % exitStunStatesLowHealth.Length], true, -1);
                    exitStunCount++;
                }
                else if (exitStunStates.Length > 0)
                {
                    if (_ai) _ai!.CheckFacingDirection();
                    PlayMovementState(exitStunStates[exitStunCount % exitStunStates.Length], true, -1);
                    exitStunCount++;
                }
                // A hero without gravity is floating. This is played last and forced, so it
                // replaces the exit move started just above.
                if (IsHero && _rigidbody && !_rigidbody!.useGravity)
                {
                    Debug.Log($"Is levitated {gameObject.name}");
                    PlayMovementState(airSwimmingState, true, -1);
                }
            }
        }
        else if (_stunTime > 0f)
        {
            _stunTime -= dt;
        }
        else
        {
            // Drains by 1 per second and is capped at 4: a stun that ended with 7 drops to 4 in
            // the first free frame and is gone about 4 seconds later.
            _totalStunTime = Mathf.Clamp(_totalStunTime - dt, 0f, 4f);
        }
    }

    /// <summary>The idle state that fits now (the gap filling and the landing's end share it).</summary>
    private CharacterMovementState? ChooseIdleState()
    {
        // The first match wins, so stun outranks ducking, and ducking outranks the special idles.
        // The stunned and ducking slots are returned even when unset, in which case
        // PlayMovementState logs an error and plays nothing.
        if (IsStunned) return idleStateStunned;
        if (_input && _input!.down) return duckingState;
        if (idleStateInvulnerable != null && IsHero && PassiveManager.HasInstance && PassiveManager.Instance.IgnoreDamageWhenIdle(_playerNumber))
            return idleStateInvulnerable;
        // Below 0.41 of full health, a lower limit than the 0.5 used for injured running, so
        // between the two a character limps when running but idles normally.
        if (idleInjuredState != null && NormalizedHealth < 0.41f) return idleInjuredState;
        if (_ai && _ai!.enabled && _ai.TargetUnit != null && idleStateAware != null)
        {
            Debug.Log("Play idle aware");
            return idleStateAware;
        }
        return idleState;
    }

    /// <summary>
    /// Runs each frame for a dead character until the fade begins. A still corpse with a hero
    /// within 3 units may scream first if that passive is on; otherwise it waits to be faded out.
    /// </summary>
    private void UpdateCorpse()
    {
        var com = _rigidbody!.worldCenterOfMass;
        bool near = UnitManager.HasInstance && UnitManager.Instance.IsHeroNearby(com, 3f);
        float speed = _rigidbody.velocity.magnitude;
        if (near && Now - _lastCorpseFearTime > 1.5f && speed < 0.5f && PassiveManager.HasInstance && PassiveManager.Instance.ScreamingCorpses())
        {
            // A time far in the future, which makes the 1.5 second test fail from now on, so a
            // corpse screams once unless ResetCorpseFearTime sets the time back.
            _lastCorpseFearTime = 10000000f;
            // Restarts the fade wait from 2 seconds ahead, so the corpse stays for at least 6
            // seconds after its scream.
            _deathTime = Now + 2f;
            PlayMovementState(deathStateFear, true, -1);
        }
        else if (Now - _deathTime > 4f && speed < 0.5f)
        {
            // A corpse without CharacterColors has no colour fade to wait for and counts as
            // finished.
            bool faded = !_characterColors || _characterColors!.finishedFading;
            // With no hero near, 4 seconds are enough; with one beside it, the corpse stays until
            // 12 seconds have passed.
            if ((!near || Now - _deathTime > 12f) && faded)
            {
                // Set even when there is no layer component, so Update stops calling this method
                // in either case.
                _fadingCorpse = true;
                var layers = GetComponent<AssignCharacterLayers>();
                if (layers) layers!.FadeOutOfExistence();
            }
        }
    }

    /// <summary>The automatic state choice: ladder, air, landing, running, turning or idle.</summary>
    public void CalculateState()
    {
        // Called every frame, so it counts on PlayMovementState refusing a state that is already
        // playing; otherwise each frame would restart the run or idle. Ladder comes before air and
        // air before ground, and the first that applies ends the method.
        if (!_rigidbody || !_input) return;
        if (!Alive)
        {
            // The body is set loose only when the death state is first asked for: the constraints
            // go, the posture helpers stop and the facing force drops to zero. Later calls change
            // nothing while a state is playing.
            if (_currentMovementState == null)
            {
                PlayMovementState(deathState, false, -1);
                SetPostureKeepers(false);
                _rigidbody!.constraints = RigidbodyConstraints.None;
                if (_physics) _physics!.SetFacingForceM(0f);
            }
            return;
        }

        var torso = _rigidbody!;
        var vel = torso.velocity;

        // Ladders.
        if (!_moveOnXZPlane)
        {
            // The 0.1 seconds after a jump let a hero leave a ladder without grabbing it again at
            // once. The speed limit follows RunSpeed: 6 at a speed of 10, but 2.4 once injury
            // lowers it to 4.
            if (_input!.up && Now - _lastJumpTime > 0.1f && vel.y < 0.6f * RunSpeed)
            {
                // One unit along the torso's own up direction, so a leaning body reaches to where
                // it leans. The fixed z puts the probe at the same depth wherever the torso
                // stands.
                var probe = torso.transform.TransformPoint(Vector3.up);
                probe.z = 0.6f;
                var ladder = LadderOf(SphereSearch.First(probe, 0.2f, LayerMasks.Ladder));
                if (ladder)
                {
                    // SetLadder can only follow a successful play, because it must reach the new
                    // copy. The current state is tested again since EnterState may already have
                    // ended it.
                    if (_currentMovementState != null && !IsCurrent(climbLadderState)
                        && PlayMovementState(climbLadderState, false, -1) && _currentMovementState != null)
                        _currentMovementState.SetLadder(this, ladder!);
                    // Returns even when nothing was played, so a climber, or one whose state
                    // refuses the change, is not handed an air or ground state while the ladder is
                    // in reach.
                    return;
                }
            }
            else if (_input.down && IsInAir(1.5f, 0f))
            {
                var probe = torso.worldCenterOfMass;
                probe.z = 0.6f;
                // Looks below the feet, so that a character standing over the top of a ladder can
                // climb down onto it.
                probe.y -= 1.4f;
                var first = SphereSearch.First(probe, 0.3f, LayerMasks.Ladder);
                if (first != null)
                {
                    var ladder = first.GetComponentInParent<Ladder>();
                    // Unlike the way up, this also works with no current state, and the character
                    // must be above the ladder as well as near it.
                    if (IsOverLadder(-0.4f) && ladder && (_currentMovementState == null || !IsCurrent(climbLadderState))
                        && PlayMovementState(climbLadderState, false, -1) && _currentMovementState != null)
                        _currentMovementState.SetLadder(this, ladder!);
                    return;
                }
            }
        }

        // In the air. (Whether the ground is within 1.2 and within 0.7 below the torso is asked in one go: the second
        // is only needed when the first is not in the air.)
        bool inAirHigh = false, inAirLow = false;
        // Rising faster than 5 counts as being in the air without asking for the ground, so a jump
        // is not cancelled by the floor it has just left.
        if (!(vel.y > 5f)) IsInAir(1.2f, 0.7f, out inAirHigh, out inAirLow);
        if (vel.y > 5f || inAirHigh)
        {
            if (IsHero && !torso.useGravity) PlayMovementState(airSwimmingState, false, -1);
            else if (vel.y > 0.5f) PlayMovementState(jumpUpState, false, -1);
            else if (jumpDownState != null)
            {
                // The forward fall needs the held direction to match a sideways speed above 30
                // percent of _movementSpeed, which is 3 at the default of 10.
                bool along = (_input!.right && vel.x > 0.3f * _movementSpeed) || (_input.left && vel.x < -0.3f * _movementSpeed);
                PlayMovementState(jumpDownForwardState != null && along ? jumpDownForwardState : jumpDownState, false, -1);
            }
            // Measures the length of a fall for the landing below, which rolls after 0.3 seconds
            // and lands hard after 0.5. Each ground outcome sets it back to zero.
            _timeInAir += Time.deltaTime;
            return;
        }

        // On the ground.
        if (!inAirLow || (vel.y < -10f && !inAirHigh) || _currentMovementState == null)
        {
            bool moving = _input!.left || _input.right || (_moveOnXZPlane && (_input.up || _input.down));
            CharacterMovementState? choice;
            if (moving)
            {
                if (_timeInAir > 0.3f && vel.y < -20f && rollForwardState != null) choice = rollForwardState;
                else if (IsCurrent(rollForwardState))
                {
                    _timeInAir = 0f;
                    return;
                }
                else if (turnAroundState != null && _facingDirection != SignOf(torso.transform.forward.x)) choice = turnAroundState;
                else if (runInjuredState != null && NormalizedHealth <= 0.5f) choice = runInjuredState;
                else if (IsStunned) choice = idleStateStunned;
                else if (_moveOnXZPlane) choice = runInXZDepthState;
                else if (IsHero && PassiveManager.HasInstance && PassiveManager.Instance.HasNinjaRun(_playerNumber)) choice = runNinjaState;
                else choice = runState;
            }
            else
            {
                // After a fall of over half a second the landing gets 0.33 seconds. Later frames
                // keep asking for landState until Update has counted that down, and only then does
                // the idle choice above apply.
                if (_timeInAir > 0.5f) _landImpactTime = 0.33f;
                else if (_landImpactTime <= 0f)
                {
                    // Asking for the turn that is already playing is refused, which lets it finish
                    // after the key is released.
                    choice = IsCurrent(turnAroundState) ? turnAroundState : ChooseIdleState();
                    PlayMovementState(choice, false, -1);
                    _timeInAir = 0f;
                    return;
                }
                // Clumsy enemies stumble instead of landing. Those marked _lessClumsy do so only
                // when more than _lessClumsyDelay seconds have passed since the last time.
                if (!IsHero && PassiveManager.HasInstance && PassiveManager.Instance.EnemiesAreClumsy()
                    && (!_lessClumsy || Now - _lastClumsyTime > _lessClumsyDelay))
                {
                    _lastClumsyTime = Now;
                    ClumsyMissedEnemyAttack(true);
                    _timeInAir = 0f;
                    return;
                }
                choice = landState;
            }
            PlayMovementState(choice, false, -1);
            _timeInAir = 0f;
        }
    }

    /// <summary>
    /// Zero counts as right, so the result is 1 or -1 and can be compared directly with
    /// _facingDirection.
    /// </summary>
    private static int SignOf(float x) => x >= 0f ? 1 : -1;

    private static Ladder? LadderOf(Collider? first)
    {
        if (first == null) return null;
        var ladder = first.GetComponentInParent<Ladder>();
        return ladder ? ladder : null;
    }

    /// <summary>The hero's collection step.</summary>
    public void TryCollectCollectibles()
    {
        if (!Alive || !_rigidbody) return;
        var com = _rigidbody!.worldCenterOfMass;
        var at = com;
        // The search is centred at a fixed depth, so the hero's own z has no influence on what is
        // found.
        at.z = 0.5f;
        _seenCollectibles.Clear();
        // a hero looks every frame: the results go to the character's own buffer
        using var hits = _collectibleSearch.Find(at, 1.8f, LayerMasks.Collectible);
        foreach (var collider in hits)
        {
            var collectible = FindCollectible(collider);
            if (collectible == null) continue;
            // one that the hero already stands at stays in reach a little further out: a ragdoll that stops at the
            // edge settles back a few centimetres, and its prompt must not flicker (or stay up while the press is refused)
            bool alreadyNear = nearbyCollectibles.Contains(collectible);
            float range = collectible.CollectRange() + (alreadyNear ? StayNearMargin : 0f);
            // Only x is compared, and with the found collider's own transform, not with the object
            // that carries the collectible.
            if (Mathf.Abs(com.x - collider.transform.position.x) >= range) continue;
            _seenCollectibles.Add(collectible);
            bool immediate = collectible.ImmediatelyCollect();
            // Collectibles taken on touch are not put on the list: they are collected in this same
            // pass and need no prompt.
            if (!immediate && !alreadyNear)
            {
                collectible.AddToListOfCollectingCharacters(this);
                nearbyCollectibles.Add(collectible);
            }
            if (immediate || (_input!.melee && collectible.ReadyForCollection()))
            {
                collectible.Collect(this);
                break;
            }
        }
        // Goes backwards because entries are removed on the way; going forwards would skip the one
        // after each removal.
        for (int i = nearbyCollectibles.Count - 1; i >= 0; i--)
        {
            var c = nearbyCollectibles[i];
            // Through the interface, a null test would only compare references. The cast brings in
            // the engine's own comparison, which also recognises a destroyed object, and such an
            // entry is dropped without being called.
            if (c is EngineObject obj && obj == null)
            {
                nearbyCollectibles.RemoveAt(i);
                continue;
            }
            if (_seenCollectibles.Contains(c)) continue;
            c.RemoveFromListOfCollectingCharacters(this);
            nearbyCollectibles.RemoveAt(i);
        }
    }

    private readonly SphereSearch _collectibleSearch = new(32);

    /// <summary>How much further than its range a collectible the hero already stands at stays in reach.</summary>
    public const float StayNearMargin = 0.3f;
    // room for the components of any object on the way up from a found collider
    private static readonly List<Behaviour> s_behaviours = new(32);

    private static ICollectible? FindCollectible(Collider collider)
    {
        // Starts at the collider's object and climbs, so the nearest collectible wins when several
        // are nested. The shared list is emptied on both ways out to hold no component longer than
        // needed.
        for (var t = collider.transform; t != null; t = t.parent)
        {
            t.GetComponents(s_behaviours);
            foreach (var b in s_behaviours)
                if (b is ICollectible c)
                {
                    // Clearing the list while looping over it is possible only because the return
                    // follows at once; another turn of the loop would throw.
                    s_behaviours.Clear();
                    return c;
                }
        }
        s_behaviours.Clear();
        return null;
    }

    // the elevator is ridden with the melee button, so a hero at its door searches for a chair every few frames
    private static readonly SphereSearch s_chairSearch = new(32);

    private void TrySitOnChair()
    {
        // Slightly ahead in the facing direction and one unit deeper, so a chair behind the
        // walking plane is found.
        var at = _rigidbody!.worldCenterOfMass + new Vector3(0.1f * _facingDirection, 0f, 1f);
        // chairs are loose props: their parts stand on the ground layer (so they can be stood on) or the default one
        using var found = s_chairSearch.Find(at, 0.75f, LayerMasks.Default | LayerMasks.Ground);
        foreach (var collider in found)
        {
            var chair = collider.GetComponentInParent<OfficeChair>();
            // Occupied or otherwise unusable chairs are passed over. The first usable one ends the
            // search, even when the sitting state is refused.
            if (!chair || !chair!.CanSitBeSatOn()) continue;
            Debug.Log($"Try sit on chair! {gameObject.name}");
            if (PlayMovementState(sitOnChairState, true, -1) && _currentMovementState != null)
                _currentMovementState.SetChair(this, chair);
            return;
        }
    }

    /// <summary>
    /// Developer keys of a hero. The storey and enemy keys need left Control and a development build (--dev) or
    /// the editor; the "get out of the ground" rescue on Page Up works everywhere. F14 is missing on most
    /// keyboards, so End does the same. True when the frame's update must end here.
    /// </summary>
    private bool DeveloperKeys()
    {
        bool editor = Application.isEditor;
        if (editor)
        {
            if (Engine.Input.Input.GetKeyDown(KeyCode.T)) PlayMovementState(attackKickKneeState, true, -1);
            if (Engine.Input.Input.GetKeyDown(KeyCode.Y)) PlayMovementState(attackRoundhouseKickState, true, -1);
            if (Engine.Input.Input.GetKeyDown(KeyCode.F)) PlayMovementState(attackFlyKickState, true, -1);
            if (Engine.Input.Input.GetKeyDown(KeyCode.R)) PlayMovementState(attackPunchRightState, true, -1);
            if (Engine.Input.Input.GetKeyDown(KeyCode.G)) PlayMovementState(attackFireGunState, true, -1);
            if (Engine.Input.Input.GetKeyDown(KeyCode.H)) PlayMovementState(attackFirePistolState, true, -1);
            if (Engine.Input.Input.GetKeyDown(KeyCode.J)) PlayMovementState(attackFireMachineGunState, true, -1);
            if (Engine.Input.Input.GetKeyDown(KeyCode.V)) PlayMovementState(attackBicycleKickState, true, -1);
            if (Engine.Input.Input.GetKeyDown(KeyCode.B)) PlayMovementState(attackUpwardState, true, -1);
        }
        bool control = Engine.Input.Input.GetKey(KeyCode.LeftControl);
        // In the editor the storey and enemy keys work without Control; in a development build
        // Control is required.
        bool devCombo = (control && Application.isDevelopmentBuild) || editor;

        if (Engine.Input.Input.GetKeyDown(KeyCode.PageUp) && !control && _rigidbody!.transform.lossyScale.x < 1.6f)
        {
            float y = _rigidbody.transform.position.y;
            // Height above the base of the storey: y = 7 gives 3 and y = -1 also gives 3, because
            // Floor rounds downwards.
            float h = Mathf.Clamp(y - 4f * Mathf.Floor(y / 4f), 0f, 4f);
            Debug.Log($"Get out of ground {h}");
            // Only a torso high in its storey with parts on another one counts as stuck in the
            // ceiling slab. At y = 7 the lift of 1.8 brings it to 8.8, inside the storey above.
            if (h > 2.4f && SomeBodyPartsAreOnDifferentFloors())
            {
                transform.position += Vector3.up * 1.8f;
                return true;
            }
        }
        // Also protects DamageEnemiesOnFloor, which uses the UnitManager instance without testing
        // for it.
        if (!devCombo || !UnitManager.HasInstance) return false;
        if (Engine.Input.Input.GetKeyDown(KeyCode.Home)) DamageEnemiesOnFloor(200f);
        if (Engine.Input.Input.GetKeyDown(KeyCode.PageUp))
        {
            // Enemies are damaged before the lift, while the hero still stands on their storey.
            // The lift of 4 is exactly one storey.
            DamageEnemiesOnFloor(200f);
            if (Experience.HasInstance && Experience.Instance.AnyPromotionDoorsActive) Experience.Instance.CloseActivePromotionDoors();
            transform.position += Vector3.up * 4f;
            if (LevelGenerator.HasInstance) LevelGenerator.Instance.ConsiderAlteringLevel();
        }
        if (Engine.Input.Input.GetKeyDown(KeyCode.F14) || Engine.Input.Input.GetKeyDown(KeyCode.End)) DamageEnemiesOnFloor(20f);
        if (Engine.Input.Input.GetKeyDown(KeyCode.PageDown)) transform.position += Vector3.down * 4f;
        return false;
    }

    private void DamageEnemiesOnFloor(float amount)
    {
        // The damage is credited to this hero's unit. Callers must have made sure that a
        // UnitManager exists.
        foreach (var enemy in UnitManager.Instance.GetAllEnemiesOnFloorInDirection(_unit!, 0))
            if (enemy && enemy.Health) enemy.Health.TakeDamage(new Damage(_unit, amount, DamageType.OutOfBounds));
    }
}
