/*
 * Picks enemies through UnitManager and changes their faction, target, thinking, stun or health.
 * Gossip and sleepiness collect units from a physics box through EnemiesIn, while mob justice,
 * pointing and firing ask UnitManager for those on the floor. Work is done within the call, except
 * that firing goes on in a coroutine and pointing leaves a delayed voice on its targets. The
 * collider buffer and gossip's lists are static, so all instances share them, and a busy flag
 * keeps a nested gossip call off the lists in use. Mob justice also remembers a floor number
 * between calls, which limits how often it brings in neutrals.
 */
using System.Collections;

/// <summary>
/// Office moves that work on the enemies' minds: gossip turns a third of those in front to the neutral side and
/// calms the rest, sleepiness sends the ones around to sleep, mob justice sets a floor on one of its own, pointing
/// makes them flee and firing an employee burns the nearest one ahead and then others in that direction.
/// </summary>
public partial class SendAnimationMessages
{
    /// <summary>Confused or calmed enemies stop thinking for this long.</summary>
    public const float ConfusedPause = 0.4f;
    /// <summary>The pause between two firings of one firing chain.</summary>
    public const float FireEmployeeDelay = 0.11f;

    /// <summary>
    /// The unit stops thinking for a moment and plays the move's reaction, queueing it when it cannot be played now.
    /// A unit without a brain only plays the reaction.
    /// </summary>
    static void Confuse(Unit unit, AnimationMessageData data)
    {
        // Comes before the reaction and does not depend on it: with no reaction in the data the
        // unit is still paused.
        if (unit.AI != null) unit.AI.PauseInput(ConfusedPause);
        if (data.playMovementState == null || unit.Movement == null) return;
        if (!unit.Movement.PlayMovementState(data.playMovementState, false, -1))
            unit.Movement.QueueMovementState(data.playMovementState);
    }

    static void Flash(Unit unit)
    {
        var colors = unit.Movement != null ? unit.Movement.CharacterColors : null;
        if (colors != null) colors.Flash();
    }

    // ----- gossip -----

    public void CauseGossip(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        var own = OwnUnit;
        if (own == null || m.Head == null || !UnitManager.HasInstance) return;
        var h = m.Head.worldCenterOfMass;
        // Puts the box on the plane of play, so its depth reaches 2 to either side of zero.
        h.z = 0f;
        // the lists are kept from one check to the next (a check made within one takes new ones)
        bool kept = !s_mindListsBusy;
        // A reaction set off below could start another gossip. That call finds the flag set, works
        // on fresh lists and leaves the flag alone; sharing the lists would change them while this
        // call is looping over them.
        s_mindListsBusy = true;
        try
        {
            var units = kept ? s_units : new List<Unit>();
            // Half the range is the half-width, so a range of 6 gives a box 6 wide, 2 high and 4
            // deep. Its centre is shifted away from the head, where CauseSleepiness keeps it on
            // the head.
            EnemiesIn(h + X * (data.range / 2f), new Vector3(data.range / 2f, 1f, 2f), own, units);
            int n = units.Count;
            Debug.Log($"CauseGossip  units {n}", this);
            if (n >= 2)
            {
                var candidates = kept ? s_candidates : new List<Unit>();
                foreach (var u in units)
                    if (!u.IsBoss) candidates.Add(u);
                var victims = kept ? s_victims : new List<Unit>();
                // A third rounded up: 2 or 3 units give 1 turn, 4 give 2, 7 give 3. Bosses count
                // towards n but are no candidates, so 4 units of which 3 are bosses turn just one.
                int turns = (n + 2) / 3;
                for (int i = 0; i < turns && candidates.Count > 0; i++)
                {
                    var victim = candidates[Random.Range(0, candidates.Count)];
                    victim.AssignNewFaction(FactionType.Neutral, data.time);
                    // The victim's old target is dropped along with its faction, so that it does
                    // not carry on with a fight from its former side.
                    if (victim.AI != null) victim.AI.ClearEnemyTarget();
                    Confuse(victim, data);
                    victims.Add(victim);
                    // Taken out of the draw, so no unit is turned twice and the loop ends when
                    // candidates run out.
                    candidates.Remove(victim);
                }
                // Reached when all the units are bosses: they are left as they are, and the
                // finally still tidies up.
                if (victims.Count == 0) return;
                foreach (var u in units)
                {
                    // Those not turned keep their faction. They lose their target, flash and
                    // pause, but do not play the reaction.
                    if (victims.Contains(u) || u.AI == null) continue;
                    u.AI.ClearEnemyTarget();
                    Flash(u);
                    u.AI.PauseInput(ConfusedPause);
                }
                Debug.Log("stun other  units", this);
            }
            else if (n == 1)
            {
                // A lone unit is never turned, only confused, and this holds for a boss too.
                var only = units[0];
                if (only.AI != null) only.AI.ClearEnemyTarget();
                Flash(only);
                Confuse(only, data);
                Debug.Log("Only one unit", this);
            }
        }
        finally
        {
            // Only the call that took the shared lists empties them, so they hold no units between
            // moves. Being in the finally, the flag is reset after an exception as well; otherwise
            // later calls would make new lists each time.
            if (kept)
            {
                s_units.Clear();
                s_candidates.Clear();
                s_victims.Clear();
                s_mindListsBusy = false;
            }
        }
    }

    private static readonly List<Unit> s_units = new(16), s_candidates = new(16), s_victims = new(16);
    private static bool s_mindListsBusy;
    /// <summary>
    /// Grows when a box holds more and never shrinks, so later queries reuse the larger size.
    /// </summary>
    private static Collider[] s_overlap = new Collider[64];

    /// <summary>The living enemies of <paramref name="own"/> on its floor with a part in the box, into the list.</summary>
    private void EnemiesIn(Vector3 centre, Vector3 halfExtents, Unit own, List<Unit> into)
    {
        int n;
        // A full buffer cannot be told from a cut-off result, so even exactly 64 hits lead to
        // another query with room for 128. The loop ends once at least one slot stays free.
        while ((n = Physics.OverlapBoxNonAlloc(centre, halfExtents, s_overlap, Quaternion.identity, TargetMask)) == s_overlap.Length)
            s_overlap = new Collider[s_overlap.Length * 2]; // it may have held more: asked again with room
        // Uses UnitManager unchecked, so callers must test HasInstance first. The span covers just
        // the n slots filled by this query.
        UnitManager.Instance.GetAllEnemyUnitsInColliders(s_overlap.AsSpan(0, n), own, into);
        // Lets go of the colliders, which the static array would otherwise keep referenced after
        // their objects are gone.
        Array.Clear(s_overlap, 0, n);
    }

    // ----- sleepiness -----

    public void CauseSleepiness(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var m = _movement!;
        var own = OwnUnit;
        if (own == null || m.Head == null) return;
        var h = m.Head.worldCenterOfMass;
        h.z = 0f;
        var right = new Vector3(1f, 0f, 0f);
        if (EffectsController.HasInstance)
        {
            // The two lines start a quarter unit to either side of the head and run outward. They
            // are drawn even if nobody is there to fall asleep.
            EffectsController.Instance.MakeSleepLine(h + 0.25f * right, right * data.range * data.speed);
            EffectsController.Instance.MakeSleepLine(h - 0.25f * right, -right * data.range * data.speed);
        }
        if (!UnitManager.HasInstance) return;
        var units = new List<Unit>();
        EnemiesIn(h, new Vector3(data.range / 2f, 1f, 2f), own, units);
        // Goes backwards because RemoveAt moves the later entries down; going forwards would skip
        // the one after each removal.
        for (int i = units.Count - 1; i >= 0; i--)
            if (!IsAwakeOnGround(units[i])) units.RemoveAt(i);

        if (units.Count > 0 && data.extraSpecialEffect && data.specialMovementState != null)
        {
            float ownX = m.Torso != null ? m.Torso.worldCenterOfMass.x : m.Position.x;
            Unit? farthest = null;
            float best = 0f;
            foreach (var u in units)
            {
                float d = Mathf.Abs(u.Movement.Torso.worldCenterOfMass.x - ownX);
                // The filter above has made sure of Movement and Torso. Being strict and starting
                // from 0, the test keeps the first of two equally far units and never picks one
                // exactly level with the character.
                if (d > best)
                {
                    best = d;
                    farthest = u;
                }
            }
            // Done after the loop, since it removes the unit from the list and a foreach does not
            // allow that.
            if (farthest != null) MakeSpecialSleeper(farthest, units, data);
            if (units.Count >= 4)
            {
                // Counts the units left after the farthest and is fixed before the picks shrink
                // the list. The loop rounds it up: 4 left give 3 / 3.1 = 0.97 and one pick, 5 give
                // 1.29 and two, 8 give 2.26 and three.
                float k = (units.Count - 1) / 3.1f;
                int picked = 0;
                do
                {
                    MakeSpecialSleeper(units[Random.Range(0, units.Count)], units, data);
                    picked++;
                } while (k > picked && units.Count > 0);
            }
        }

        foreach (var u in units)
        {
            // Tested again because the special sleepers' moves may have changed things since the
            // filter. A unit rising at 1 or faster is left awake.
            if (!IsAwakeOnGround(u) || u.Movement.Torso.velocity.y >= 1f) continue;
            // A unit already stunned does not start the reaction again, but its stun time is still
            // set. The test has to precede SetStunTime, or a unit just put to sleep could count as
            // stunned and miss its reaction.
            if (!u.Movement.IsStunned && data.playMovementState != null) u.Movement.PlayMovementState(data.playMovementState, true, -1);
            u.Movement.SetStunTime(data.time);
            // Vulnerability is set to the same length as the sleep. Special sleepers have left the
            // list and do not get it here.
            if (u.Health != null) u.Health._vulnerableTime = data.time;
        }
    }

    /// <summary>
    /// Checks for a living unit with its parts present and on the ground. Stun is not looked at, so
    /// one that is already asleep passes as well.
    /// </summary>
    static bool IsAwakeOnGround(Unit u) =>
        u != null && u.Movement != null && u.Movement.Torso != null && u.Health != null && u.Health.IsAlive && !u.Movement.IsInAir(1f, 0f);

    static void MakeSpecialSleeper(Unit u, List<Unit> units, AnimationMessageData data)
    {
        u.Movement.PlayMovementState(data.specialMovementState, true, -1);
        // Two seconds longer than the others: a time of 3 gives 5.
        u.Movement.SetStunTime(data.time + 2f);
        // Keeps the final loop from replacing the special move and the longer stun with the
        // ordinary ones.
        units.Remove(u);
    }

    // ----- mob justice -----

    public void CauseMobJustice(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var own = OwnUnit;
        if (own == null || !UnitManager.HasInstance) return;
        var enemies = UnitManager.Instance.GetAllEnemiesOnFloor(own, false);
        bool anyBoss = enemies.Any(e => e.IsBoss);

        if (LevelGenerator.HasInstance)
        {
            var floor = LevelGenerator.Instance.GetFloor(own.Floor);
            // Neutrals come only on a floor above the remembered one, so repeating the move there
            // brings no more, unless a boss is present. NeutralWaveSize gives 1 on floor 4, 2 on
            // floor 7, 2 on floor 12 and 3 on floor 13.
            if (floor != null && (anyBoss || floor.FloorNumber > _highestMobJusticeFloor))
            {
                _highestMobJusticeFloor = floor.FloorNumber;
                if (floor.Elevator != null && EnemySpawner.HasInstance)
                    EnemySpawner.Instance.SpawnNeutralWave(floor, NeutralWaveSize(floor.FloorNumber));
            }
        }
        // Comes after the wave, which therefore does not depend on the number of enemies. Setting
        // a mob on someone takes at least two.
        if (enemies.Count < 2) return;

        Unit? target = null;
        // The random draw below repeats until it hits a non-boss, so it would never end without
        // this test. With bosses alone there is no target and the move stops.
        if (enemies.Any(e => !e.IsBoss))
        {
            target = UnitManager.Instance.GetFurthestEnemyOnFloor(own, F);
            // A boss at the far end is not used; a random non-boss takes its place.
            if (target != null && target.IsBoss) target = null;
            if (target == null)
                do target = enemies[Random.Range(0, enemies.Count)]; while (target.IsBoss);
        }
        if (target == null) return;

        if (target.AI != null) target.AI.ClearEnemyTarget();
        target.AssignNewFaction(FactionType.Neutral, data.time);
        if (target.AI != null) target.AI.TransitionToFleeingState();
        // A target busy working is only told to stop; pause and reaction are for one that is not.
        if (target.Movement != null && target.Movement.IsBusyWorking())
        {
            if (target.AI != null) target.AI.TryStopWorking();
        }
        else
        {
            if (target.AI != null) target.AI.PauseInput(ConfusedPause);
            if (data.playMovementState != null && target.Movement != null) target.Movement.PlayMovementState(data.playMovementState, false, -1);
        }

        foreach (var e in enemies)
        {
            // The target must not be set on itself, and enemies on another floor than the target
            // stay out of it.
            if (e == target || e == null || e.Floor != target.Floor || e.AI == null) continue;
            e.AI.PauseInput(ConfusedPause);
            // A boss keeps after the target for a shorter time: with a time of 5 it is 2 seconds
            // instead of 5.
            e.AI.AssignNewEnemyTarget(target, e.IsBoss ? data.time / 2.5f : data.time);
        }
    }

    /// <summary>The neutrals mob justice calls in: 1, one more on odd floors, one more above the tenth.</summary>
    public static int NeutralWaveSize(int floorNumber) => 1 + floorNumber % 2 + (floorNumber > 10 ? 1 : 0);

    // ----- point -----

    public void Point(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var own = OwnUnit;
        if (own == null || !UnitManager.HasInstance) return;
        foreach (var u in UnitManager.Instance.GetAllEnemiesOnFloorInDirection(own, F))
        {
            if (u.AI == null) continue;
            if (u.Movement != null) u.Movement.PlayIdleState();
            // The flight lasts between 1.25 and 1.7 times the data's time, so 4 gives 5 to 6.8
            // seconds and the enemies do not all stop together.
            u.AI.TransitionToFleeingState(data.time * (1.25f + 0.45f * Random.value));
            // Without a sound the enemy still flees, just silently.
            if (data.sound == null) continue;
            Debug.Log("Point delayed talking", this);
            // A random delay of 0.25 to 0.45 seconds spreads the voices out.
            u.gameObject.AddComponent<DelayedTalking>().Setup(0.25f + 0.2f * Random.value, data.sound, null);
        }
    }

    // ----- fire employee -----

    public void FireEmployee(AnimationMessageData? data)
    {
        if (!Ready) return;
        if (data == null)
        {
            LogMissingData("No message data ");
            return;
        }
        var own = OwnUnit;
        if (own == null || !UnitManager.HasInstance) return;
        var target = UnitManager.Instance.GetClosestEnemyOnFloor(own, F);
        // The nearest one is hit within the call; the chain waits before its first hit.
        if (target != null) FiringHit(target, data);
        if (data.count <= 1) return;
        var units = UnitManager.Instance.GetAllEnemiesOnFloorInDirection(own, F);
        // Taking the first victim off the list keeps it from being hit twice, and its hit is
        // deducted: a count of 4 leaves 3 for the chain. Without such a victim the full count
        // remains.
        int remaining = target != null && units.Remove(target) ? data.count - 1 : data.count;
        StartCoroutine(FireEmployeesRoutine(units, remaining, FireEmployeeDelay, data));
    }

    IEnumerator FireEmployeesRoutine(List<Unit> units, int count, float delay, AnimationMessageData data)
    {
        while (count > 0 && units.Count > 0)
        {
            // With 3 left, the hits come about 0.11, 0.22 and 0.33 seconds after the call.
            yield return new WaitForSeconds(delay);
            var u = units[Random.Range(0, units.Count)];
            // A unit destroyed during the wait is not hit, but it is still dropped from the list
            // and uses up one of the count.
            if (u != null) FiringHit(u, data);
            units.Remove(u!);
            count--;
        }
    }

    /// <summary>
    /// One fired employee: fire damage of the move's kind, knocked along the victim's own facing, then the move's
    /// reaction. A hero counts two combo hits per victim when the kind is a hero's.
    /// </summary>
    void FiringHit(Unit victim, AnimationMessageData data)
    {
        var m = _movement!;
        var kind = data.damageData;
        // Without damage data or Health nothing happens at all, not even the reaction.
        if (kind == null || victim.Health == null) return;
        // Stays 0 for damage that is not a hero's; the damage and the knock are both looked up
        // with it.
        int p = 0;
        if (kind.isHeroDamage)
        {
            // a character without a player input counts as the first player
            p = OwnUnit != null && OwnUnit.PlayerInput != null ? OwnUnit.PlayerInput._playerNumber : m.PlayerNumber;
            // The first of the two combo hits, given for a hero's kind of damage; the second, at
            // the end, depends on the character being a hero.
            AddComboFor(p, 1);
        }
        float amount = kind.GetDamage(p);
        var vm = victim.Movement;
        // A victim without movement counts as facing 1.
        int fv = vm != null ? vm.FacingDirection : 1;
        var knock = kind.GetExtraForce(fv, fv, p);
        victim.Health.TakeDamage(new Damage(OwnUnit, amount, DamageType.Fire, vm != null ? vm.Torso : null,
            (vm != null ? vm.Position : victim.Position) - U, knock, m.RightHand, kind.explosionForce, kind));
        // Asked after the damage, so a victim killed by this hit does not play the reaction.
        if (victim.Health.IsAlive && vm != null && data.playMovementState != null) vm.PlayMovementState(data.playMovementState, true, -1);
        m.HasDealtDamageTo(victim.Health);
        if (m.IsHero) AddCombo(1);
    }

    static void AddComboFor(int player, int amount)
    {
        // With no combo manager or no counter for the player, the hit is simply not counted.
        if (!ComboManager.HasInstance) return;
        var counter = ComboManager.Instance.GetCounter(player);
        if (counter != null) counter.IncreaseComboCount(amount);
    }
}
