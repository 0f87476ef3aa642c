/*
 * Units add themselves when they wake, start or are enabled and leave when disabled or destroyed;
 * every search below then walks these lists live, with no cached positions or floors. Two notions
 * of side meet here: the hero and enemy lists follow the side given at registration, while the
 * hostility tests read the unit's current faction. A unit under a timed faction switch therefore
 * stays in its old list and in the enemy count, yet searches treat it as its new side. Dead units
 * stay registered until something removes them, so each search decides for itself whether they
 * count. The headache wave and the skipped-enemy methods are built on the floor searches.
 */
using System.Collections;

/// <summary>
/// The registry of every unit of the scene and its queries for heroes, hostile units near a point or on a floor,
/// and counts of them. It also runs the floor-wide headache wave and the bookkeeping of enemies that a pacifist
/// hero leaves behind. Queries walk the units in registration order; on equal scores the earlier unit wins.
/// </summary>
public class UnitManager : SingletonBehaviour<UnitManager>
{
    /// <summary>
    /// The order matters: entry 0 is the hero that GetHero() returns and the fallback when a player
    /// number matches nobody.
    /// </summary>
    public List<Unit> _allHeroes = new();
    private readonly List<Unit> _allUnits = new();
    public List<Unit> _allEnemies = new();
    /// <summary>
    /// Carried over between calls: GetHighestHero compares against the last holder, and registering
    /// a hero puts it back to the first.
    /// </summary>
    private Unit? _highestHero;
    /// <summary>
    /// Mirrors the length of the enemy list, so it counts by side at registration and includes dead
    /// enemies that are still registered.
    /// </summary>
    public int noOfEnemies;

    public IReadOnlyList<Unit> AllUnits => _allUnits;

    // ------------------------------------------------------------------ registry

    public void RegisterUnit(Unit unit) => RegisterUnit(unit, unit.Faction);

    /// <summary>Registers the unit in the lists of <paramref name="membership"/> (its side at registration).</summary>
    public void RegisterUnit(Unit unit, FactionType membership)
    {
        // The Contains checks let a unit register twice without being searched or counted twice;
        // it keeps its first place, which decides ties.
        if (!_allUnits.Contains(unit)) _allUnits.Add(unit);
        if (membership == FactionType.Enemy)
        {
            if (!_allEnemies.Contains(unit)) _allEnemies.Add(unit);
            noOfEnemies = _allEnemies.Count;
        }
        else if (membership == FactionType.Hero)
        {
            if (!_allHeroes.Contains(unit)) _allHeroes.Add(unit);
            _highestHero = _allHeroes[0];
        }
    }

    /// <summary>
    /// Takes the unit out of every list that holds it. The lists were filled by the unit's side when it
    /// registered, so a unit whose side was switched since must still leave the list of its first side.
    /// </summary>
    public void RemoveUnit(Unit unit)
    {
        _allUnits.Remove(unit);
        _allEnemies.Remove(unit);
        _allHeroes.Remove(unit);
        // Clears the unit's own flag too; with the flag left set, its OnEnable would return early
        // and the unit would never come back to the lists.
        unit.MarkRemoved();
        CalculateNumberOfEnemies();
    }

    public void CalculateNumberOfEnemies() => noOfEnemies = _allEnemies.Count;

    /// <summary>Whether <paramref name="otherFaction"/> is hostile to a unit of <paramref name="thisFaction"/>.</summary>
    public static bool IsEnemy(FactionType thisFaction, FactionType otherFaction) => thisFaction switch
    {
        FactionType.Neutral => otherFaction is FactionType.Enemy or FactionType.None,
        FactionType.Enemy => otherFaction is FactionType.Neutral or FactionType.Hero or FactionType.None,
        FactionType.Hero => otherFaction is FactionType.Enemy or FactionType.None,
        _ => false,
    };

    // ------------------------------------------------------------------ helpers

    private static int Sign(float v) => v >= 0f ? 1 : -1;

    /// <summary>
    /// Health can be null for a listed unit: Unit.Awake registers before it fetches its components.
    /// Such a unit, or one with no Health at all, counts as not living.
    /// </summary>
    private static bool IsLiving(Unit u) => u.Health != null && u.Health.IsAlive;

    private static bool IsBusy(Unit u) => u.Movement != null && u.Movement.IsBusyWorking();

    /// <summary>
    /// Hostility is judged from the looking unit's side and need not be mutual: a unit of faction
    /// None is hostile to the others but finds no target itself. Busy units are passed over here,
    /// unlike in the floor searches.
    /// </summary>
    private static bool IsHostileCandidate(Unit looking, Unit candidate) =>
        candidate != looking && IsEnemy(looking.Faction, candidate.Faction) && IsLiving(candidate) && !IsBusy(candidate);

    // ------------------------------------------------------------------ nearest

    public Unit? FindNearestEnemyUnit(Unit lookingUnit, float sightDistance)
    {
        Unit? best = null;
        // The starting value doubles as the range limit, with 0.2 of slack: for a sight of 5 a
        // unit at 5.1 is found and one at 5.3 is not.
        float bestDistance = sightDistance + 0.2f;
        var from = lookingUnit.Position;
        foreach (var u in _allUnits)
        {
            if (!IsHostileCandidate(lookingUnit, u)) continue;
            float d = Vector3.Distance(u.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = u;
            }
        }
        return best;
    }

    /// <summary>
    /// Looks to one side only, inside a box, and returns the nearest by straight-line distance.
    /// </summary>
    public Unit? FindNearestEnemyUnit(Unit lookingUnit, int xDirection, float sightXDistance, float sightYDistance)
    {
        Unit? best = null;
        // This also bounds the diagonal, so the box's corners can fall outside. With sights of 5
        // across and 4 up, a unit at (4, 3.9) passes the box test but is about 5.6 away, over the
        // limit of 5.2.
        float bestDistance = sightXDistance + 0.2f;
        var from = lookingUnit.Position;
        foreach (var u in _allUnits)
        {
            if (!IsHostileCandidate(lookingUnit, u)) continue;
            var d = u.Position - from;
            // Pass 1 or -1: Sign never gives 0, so a direction of 0 matches nobody here. A unit
            // exactly level in x counts as being on the positive side.
            if (Mathf.Abs(d.y) >= sightYDistance || Mathf.Abs(d.x) >= sightXDistance || Sign(d.x) != xDirection) continue;
            float dist = d.magnitude;
            if (dist < bestDistance)
            {
                bestDistance = dist;
                best = u;
            }
        }
        return best;
    }

    /// <summary>
    /// Here a direction of 0 means both sides, and the floor number replaces the vertical sight.
    /// </summary>
    public Unit? FindNearestEnemyUnit(Unit lookingUnit, int xDirection, int floorNumber)
    {
        Unit? best = null;
        // Hostile units 100 or more away are not found, even on the right floor.
        float bestDistance = 100f;
        var from = lookingUnit.Position;
        foreach (var u in _allUnits)
        {
            if (!IsHostileCandidate(lookingUnit, u) || u.Floor != floorNumber) continue;
            var d = u.Position - from;
            if (xDirection != 0 && Sign(d.x) != xDirection) continue;
            float dist = d.magnitude;
            if (dist < bestDistance)
            {
                bestDistance = dist;
                best = u;
            }
        }
        return best;
    }

    // ------------------------------------------------------------------ floors

    public Unit? GetNearbyEnemy(Unit lookingUnit, float xRange, bool includeDead)
    {
        float x = lookingUnit.Position.x;
        // Returns the first match in registration order, not the closest one; use it to learn
        // whether somebody is near, not who is nearest.
        foreach (var u in _allUnits)
        {
            if (!IsEnemy(lookingUnit.Faction, u.Faction) || u.Floor != lookingUnit.Floor) continue;
            if (!includeDead && !IsLiving(u)) continue;
            if (Mathf.Abs(u.Position.x - x) < xRange) return u;
        }
        return null;
    }

    public List<Unit> GetAllEnemiesOnFloor(int floor, FactionType lookingFaction, bool includeDead)
    {
        // A new list for each call, so callers may remove entries, as GetNearbyEnemiesOnFloor and
        // the headache wave do, without touching the registry.
        var result = new List<Unit>();
        foreach (var u in _allUnits)
        {
            if (!IsEnemy(lookingFaction, u.Faction) || u.Floor != floor) continue;
            if (!includeDead && !IsLiving(u)) continue;
            result.Add(u);
        }
        return result;
    }

    public List<Unit> GetAllEnemiesOnFloor(Unit lookingUnit, bool includeDead) =>
        GetAllEnemiesOnFloor(lookingUnit.Floor, lookingUnit.Faction, includeDead);

    public List<Unit> GetNearbyEnemiesOnFloor(Unit lookingUnit, float xRange, bool includeDead)
    {
        var list = GetAllEnemiesOnFloor(lookingUnit, includeDead);
        float x = lookingUnit.Position.x;
        // A unit at exactly xRange stays in, whereas GetNearbyEnemy leaves it out.
        list.RemoveAll(u => Mathf.Abs(u.Position.x - x) > xRange);
        return list;
    }

    /// <summary>
    /// Faction plays no part: allies of the searching unit are returned as well.
    /// </summary>
    public List<Unit> GetAllOtherUnitsOnFloor(int floor, Unit searchingUnit, bool includeDead)
    {
        var result = new List<Unit>();
        foreach (var u in _allUnits)
        {
            if (u == searchingUnit || u.Floor != floor) continue;
            if (!includeDead && !IsLiving(u)) continue;
            result.Add(u);
        }
        return result;
    }

    /// <summary>
    /// Counts living hostile units on floorCount storeys from floor upwards: floor 2 with a count
    /// of 3 covers 2, 3 and 4, and a count of 0 gives 0.
    /// </summary>
    public int NumberOfEnemiesOnFloor(int floor, int floorCount, FactionType lookingFaction)
    {
        int n = 0;
        foreach (var u in _allUnits)
            if (IsEnemy(lookingFaction, u.Faction) && IsLiving(u) && u.Floor >= floor && u.Floor < floor + floorCount) n++;
        return n;
    }

    /// <summary>
    /// Counts every living unit of a different faction, not just hostile ones: for a hero, neutral
    /// units are included.
    /// </summary>
    public int NumberOfOthersOnFloor(int floor, int floorCount, FactionType lookingFaction)
    {
        int n = 0;
        foreach (var u in _allUnits)
            if (u.Faction != lookingFaction && IsLiving(u) && u.Floor >= floor && u.Floor < floor + floorCount) n++;
        return n;
    }

    public List<Unit> GetAllEnemiesOnFloorInDirection(Unit lookingUnit, int direction)
    {
        var result = new List<Unit>();
        float x = lookingUnit.Position.x;
        foreach (var u in _allUnits)
        {
            if (!IsEnemy(lookingUnit.Faction, u.Faction) || !IsLiving(u) || u.Floor != lookingUnit.Floor) continue;
            // A direction of 0 keeps both sides.
            if (direction != 0 && Sign(u.Position.x - x) != direction) continue;
            result.Add(u);
        }
        return result;
    }

    public Unit? GetFurthestEnemyOnFloor(Unit lookingUnit, int direction)
    {
        Unit? best = null;
        float bestDx = 0f;
        float x = lookingUnit.Position.x;
        foreach (var u in _allUnits)
        {
            if (!IsEnemy(lookingUnit.Faction, u.Faction) || !IsLiving(u) || u.Floor != lookingUnit.Floor) continue;
            float dx = u.Position.x - x;
            // Unlike the list search above, a direction of 0 finds nothing. A unit at exactly the
            // same x cannot win either, since its distance of 0 does not exceed the starting 0.
            if (Sign(dx) != direction) continue;
            if (Mathf.Abs(dx) > bestDx)
            {
                bestDx = Mathf.Abs(dx);
                best = u;
            }
        }
        return best;
    }

    public Unit? GetClosestEnemyOnFloor(Unit lookingUnit, int direction)
    {
        Unit? best = null;
        // Acts as the search range: units 60 or more away in x are ignored.
        float bestDx = 60f;
        float x = lookingUnit.Position.x;
        foreach (var u in _allUnits)
        {
            if (!IsEnemy(lookingUnit.Faction, u.Faction) || !IsLiving(u) || u.Floor != lookingUnit.Floor) continue;
            float dx = u.Position.x - x;
            if (Sign(dx) != direction) continue;
            if (Mathf.Abs(dx) < bestDx)
            {
                bestDx = Mathf.Abs(dx);
                best = u;
            }
        }
        return best;
    }

    // ------------------------------------------------------------------ colliders

    public List<Health> GetAllEnemyHealthsInColliders(IEnumerable<Collider> colliders, Unit searchingUnit)
    {
        var result = new List<Health>();
        foreach (var c in colliders)
        {
            if (c == null) continue;
            var h = c.GetComponentInParent<Health>();
            if (h == null || h.Unit == null) continue;
            // Any other faction qualifies, and the dead are not filtered out, unlike in the unit
            // version below. The Contains check is needed because several colliders of one body
            // lead to the same Health.
            if (h.Unit.Faction == searchingUnit.Faction || h.Unit.Floor != searchingUnit.Floor || result.Contains(h)) continue;
            result.Add(h);
        }
        return result;
    }

    public List<Unit> GetAllEnemyUnitsInColliders(IEnumerable<Collider> colliders, Unit searchingUnit)
    {
        var result = new List<Unit>();
        foreach (var c in colliders) AddEnemyUnit(c, searchingUnit, result);
        return result;
    }

    /// <summary>The same search over a span of colliders, into the caller's list (emptied first).</summary>
    public void GetAllEnemyUnitsInColliders(ReadOnlySpan<Collider> colliders, Unit searchingUnit, List<Unit> result)
    {
        result.Clear();
        foreach (var c in colliders) AddEnemyUnit(c, searchingUnit, result);
    }

    /// <summary>
    /// Shared by both overloads so that they apply the same rules: living, of another faction, on
    /// the same floor, and listed once however many of its colliders were hit.
    /// </summary>
    private void AddEnemyUnit(Collider? c, Unit searchingUnit, List<Unit> result)
    {
        if (c == null) return;
        var u = c.GetComponentInParent<Unit>();
        if (u == null || !IsLiving(u)) return;
        if (u.Faction == searchingUnit.Faction || u.Floor != searchingUnit.Floor || result.Contains(u)) return;
        result.Add(u);
    }

    // ------------------------------------------------------------------ heroes

    /// <summary>The first hero, or none while no hero is registered.</summary>
    public Unit? GetHero() => _allHeroes.Count > 0 ? _allHeroes[0] : null;

    /// <summary>
    /// Gives null when no hero has that number; HeroForIndex adds the fallback to the first hero.
    /// </summary>
    public Unit? GetHero(int playerNumber)
    {
        foreach (var h in _allHeroes)
            if (CombatPlayers.NumberOf(h.PlayerInput) == playerNumber) return h;
        return null;
    }

    public Unit? GetOtherHero(int thisPlayerNum)
    {
        foreach (var h in _allHeroes)
            if (h.Movement != null && h.Movement.PlayerNumber != thisPlayerNum) return h;
        return null;
    }

    public Unit? GetHighestHero()
    {
        for (int i = 0; i < _allHeroes.Count; i++)
        {
            // A lone hero is always the highest. With two or more, only a strictly higher one
            // takes over, so on equal heights the previous holder stays and the result does not
            // flicker.
            if (_allHeroes.Count < 2 || _highestHero == null) _highestHero = _allHeroes[0];
            else if (_allHeroes[i].Position.y > _highestHero.Position.y) _highestHero = _allHeroes[i];
        }
        return _highestHero;
    }

    public Vector3 GetHeroCenter()
    {
        var sum = Vector3.zero;
        int n = 0;
        foreach (var h in _allHeroes)
        {
            // A hero keeps its weight in the average for a moment after death, so the centre does
            // not jump at once.
            if (h.Health == null || !h.Health.WasRecentlyAlive(1f)) continue;
            sum += h.Movement != null ? h.Movement.GetFollowPosition : h.Position + Vector3.up * 0.4f;
            n++;
        }
        // Avoids dividing by zero; callers get the origin when no hero counts.
        return n > 0 ? sum / n : Vector3.zero;
    }

    public bool IsHeroNearby(Vector3 worldCenterOfMass, float distance)
    {
        foreach (var h in _allHeroes)
        {
            if (!IsLiving(h)) continue;
            var p = h.Position;
            // Measured in x and y only; depth is ignored.
            float dx = p.x - worldCenterOfMass.x, dy = p.y - worldCenterOfMass.y;
            if (Mathf.Sqrt(dx * dx + dy * dy) < distance) return true;
        }
        return false;
    }

    public bool IsHeroHurt() => _allHeroes.Any(h => h.Health != null && h.Health.IsHurt);

    public bool IsHeroSeriouslyHurt() => _allHeroes.Any(h => h.Health != null && h.Health.IsSeriouslyHurt);

    private Unit? HeroForIndex(int heroIndex) => GetHero(heroIndex) ?? GetHero();

    /// <summary>The move-list position of the player's hero (the first hero when none matches); 0 without heroes.</summary>
    public int GetMoveIndex(int heroIndex)
    {
        var h = HeroForIndex(heroIndex);
        return h != null && h.Movement != null ? h.Movement.MoveIndex : 0;
    }

    public int GetCurrentlyPerformingMoveOrMoveIndex(int heroIndex)
    {
        var h = HeroForIndex(heroIndex);
        return h != null && h.Movement != null ? h.Movement.CurrentlyPerformingMoveOrMoveIndex : 0;
    }

    // ------------------------------------------------------------------ headache wave

    public void CauseHeadachesAcrossFloor(Unit sourceUnit) => StartCoroutine(FloorWideHeadachesRoutine(sourceUnit));

    private IEnumerator FloorWideHeadachesRoutine(Unit sourceUnit)
    {
        // The wave spreads from where the source stood at the start, even if the source moves on.
        float sourceX = sourceUnit.X;
        var enemies = GetAllEnemiesOnFloor(sourceUnit, false);
        var affected = new List<Unit>();
        // The counter starts above the 0.2 threshold, so the first sweep happens in the frame of
        // the call, the next about 0.1 s later and the rest every 0.2 s.
        float distance = 1f, time = 0f, counter = 0.3f;
        int attempts = 20;
        bool hasBigHead = sourceUnit.Faction == FactionType.Hero && PassiveManager.HasInstance
            && PassiveManager.Instance.HasBigHead(CombatPlayers.NumberOf(sourceUnit.PlayerInput));
        bool first = true;
        while (true)
        {
            // one step per frame, the first in the frame of the call
            if (!first) yield return null;
            first = false;
            // At 18 units per second the reach grows from 1 to 40 in about 2.2 s, enough for some
            // 12 sweeps, so distance ends the wave before the 20 attempts run out.
            if (enemies.Count == 0 || attempts <= 0 || distance >= 40f) yield break;
            float dt = Time.deltaTime;
            if (time < 1.1f) time += dt;
            else
            {
                // Throws the clock far below zero so that this refresh runs once per wave. It
                // picks up units that reached the floor since the start; the affected list keeps
                // those already hit from being hit again.
                time -= 1000f;
                foreach (var u in GetAllEnemiesOnFloor(sourceUnit, false))
                    if (!enemies.Contains(u) && !affected.Contains(u)) enemies.Add(u);
            }
            distance += dt * 18f;
            counter += dt;
            if (counter < 0.2f) continue;
            attempts--;
            counter -= 0.2f;
            // Runs backwards because RemoveAt shifts the later entries, which have been visited by
            // then.
            for (int i = enemies.Count - 1; i >= 0; i--)
            {
                var enemy = enemies[i];
                if (Mathf.Abs(enemy.X - sourceX) > distance) continue;
                if (enemy != null && enemy.Movement != null)
                {
                    // With the big head passive the headache comes at once and names its source.
                    // Otherwise it is called by method name after a random delay of 0.1 to 0.4,
                    // mostly short: two rolls of 0.5 give 0.175. Renaming that method means
                    // changing the string too.
                    if (hasBigHead) enemy.Movement.CausePainfulHeadache(sourceUnit);
                    else enemy.Movement.Invoke("CauseHeadache", Random.value * Random.value * 0.3f + 0.1f);
                }
                affected.Add(enemy!);
                enemies.RemoveAt(i);
            }
        }
    }

    // ------------------------------------------------------------------ skipped enemies

    public void TriggerSkippedEnemies(Unit heroUnit, int oldFloor, int healAmount)
    {
        var hero = heroUnit.Health;
        foreach (var enemy in GetAllEnemiesOnFloor(oldFloor, heroUnit.Faction, false))
        {
            // An enemy already marked has paid out; without this check, leaving the floor again
            // would reward the hero twice.
            if (enemy.Movement == null || enemy.Movement.SkippedEnemy != null) continue;
            // Worked out anew for each enemy, since the healing below changes the hero's health.
            // With 95 of 100 health and a heal of 20, the first enemy gives 5 and the next 0.
            float healthGained = Mathf.Min(hero.maxHealth - hero.CurrentHealth, healAmount);
            int xp = enemy.Health.XPPoints;
            if (Experience.HasInstance) xp = Math.Min(xp, Experience.Instance.maxXPPoints - Experience.Instance.xpPoints);
            // Passes on the capped amounts, so that a later undo takes back what was gained and
            // not the nominal reward.
            enemy.Movement.TriggerBeenSkipped(healthGained, xp);
            if (healthGained != 0f && hero.CurrentHealth < hero.maxHealth) hero.ReceiveHealing(healthGained);
            if (xp != 0 && Experience.HasInstance) Experience.Instance.AddExperience(xp);
        }
    }

    public void CheckForAlreadySkippedEnemiesOnOldFloor(Unit heroUnit, int returnedToFloor)
    {
        // Only living enemies are undone; for one that has died since, the hero keeps the gain.
        foreach (var enemy in GetAllEnemiesOnFloor(returnedToFloor, heroUnit.Faction, false))
        {
            var marker = enemy.Movement != null ? enemy.Movement.SkippedEnemy : null;
            if (marker == null) continue;
            // Takes the gain back as negative healing, and the experience likewise, before the
            // mark is undone.
            if (marker.healthGained != 0f) heroUnit.Health.ReceiveHealing(-marker.healthGained);
            if (marker.xpGained != 0 && Experience.HasInstance) Experience.Instance.AddExperience(-marker.xpGained);
            enemy.Movement!.UndoSkippedEnemy();
        }
    }
}
