/// <summary>
/// Plays the heroes of a building the way a player does, through their input records: each runs to the nearest
/// living enemy on its floor and presses attack in reach; with the floor clear it runs into the open elevator and
/// presses melee to ride up (enemies out of reach after ten seconds with no elevator open are struck down); a card screen that opens is left after half a second. Health is topped up so the run goes on; an enemy that cannot be reached for half a
/// minute (stuck behind a wall, say) is struck down so the floor still clears. Runs after the input readers and
/// before the controllers.
/// </summary>
[ExecutionOrder(-50)]
internal sealed class BuildingPilot : Behaviour
{
    public readonly List<CharacterMovement> heroes = new();
    public int rides;
    public bool keepAlive = true;
    private float _floorSince, _waitingSince;
    private int _menuFrames;
    private int _lastFloor = int.MinValue;

    protected override void Update()
    {
        // a promotion's or a present's card screen: the player looks for half a second, then leaves it
        if (PauseMenuContoller.HasInstance && (PauseMenuContoller.Instance.isMenuOpen || MoveCardChoices.IsUpgradeChoice))
        {
            if (++_menuFrames > 30)
            {
                PauseMenuContoller.Instance.ToggleMenu(false);
                _menuFrames = 0;
            }
            return;
        }
        var open = ElevatorController.HasInstance ? ElevatorController.Instance.CurrentlyOpenElevator : null;
        for (int i = 0; i < heroes.Count; i++)
        {
            var hero = heroes[i];
            if (!hero) continue;
            var input = hero.Input;
            input.left = input.right = false;
            input.primary = false;
            input.melee = false;
            if (keepAlive && hero.Health.NormalizedHealth < 0.5f) hero.Health.SetCurrentHealth(hero.Health.maxHealth);
            if (!hero.enabled || !hero.IsAlive) continue;
            if (i == 0 && hero.Floor != _lastFloor)
            {
                if (_lastFloor != int.MinValue && hero.Floor > _lastFloor) rides++;
                _lastFloor = hero.Floor;
                _floorSince = Time.time;
            }

            float x = hero.Position.x;
            var target = NearestEnemy(hero, out float dx);
            if (target != null)
            {
                if (Mathf.Abs(dx) > 1.2f)
                {
                    input.right = dx > 0f;
                    input.left = dx < 0f;
                }
                else
                {
                    hero.ForceFacingDirection(dx >= 0f ? 1 : -1);
                    // a press every fourth frame: the attack chain plays as a mashing player's would
                    input.primary = (Time.frameCount & 3) == 0;
                }
                if (i == 0 && Time.time - _floorSince > 30f) StrikeDown(target);
                _waitingSince = Time.time;
                continue;
            }
            // nobody left to fight here and no elevator open for ten seconds: the floor's last enemies are out of
            // reach (left behind on a floor below, say); they are struck down so the building goes on
            if (i == 0 && !(open != null && open._enterElevatorTrigger != null && open._enterElevatorTrigger.activeInHierarchy))
            {
                if (Time.time - _waitingSince > 10f)
                {
                    // a copy, as striking one down may take it off the list; kept, so the pilot allocates nothing itself
                    _struck.Clear();
                    _struck.AddRange(UnitManager.Instance.AllUnits);
                    foreach (var u in _struck)
                        if (u && u.Faction != FactionType.Hero && u.Health && u.Health.IsAlive) StrikeDown(u);
                    _struck.Clear();
                    _waitingSince = Time.time;
                }
            }
            else if (i == 0) _waitingSince = Time.time;
            if (open != null && open._enterElevatorTrigger != null && open._enterElevatorTrigger.activeInHierarchy &&
                Mathf.Abs(open.transform.position.y - hero.Position.y) < 2.5f)
            {
                float ex = open._enterElevatorTrigger.transform.position.x + (heroes.Count > 1 ? (i - 0.5f) * 0.6f : 0f);
                float d = ex - x;
                if (Mathf.Abs(d) > 0.3f)
                {
                    input.right = d > 0f;
                    input.left = d < 0f;
                }
                else input.melee = (Time.frameCount & 7) == 0;
            }
        }
    }

    private readonly List<Unit> _struck = new(64);

    private static Unit? NearestEnemy(CharacterMovement hero, out float dx)
    {
        dx = 0f;
        Unit? best = null;
        float bestD = float.MaxValue;
        var units = UnitManager.Instance.AllUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (!u || u.Faction == FactionType.Hero || !u.Health || !u.Health.IsAlive || !u.Movement) continue;
            if (Mathf.Abs(u.Position.y - hero.Position.y) > 2f) continue;
            float d = u.Position.x - hero.Position.x;
            if (Mathf.Abs(d) < bestD)
            {
                bestD = Mathf.Abs(d);
                best = u;
                dx = d;
            }
        }
        return best;
    }

    // one record for every strike, set afresh each time (a receiver may change the record it is given): the pilot's
    // own bytes are not the game's
    private readonly Damage _strike = new(null, 0f, DamageType.Melee);

    private void StrikeDown(Unit u)
    {
        u.Health.TakeDamage(_strike.Set(null, 10000f, DamageType.Melee, null, Vector3.zero, Vector3.zero, null, 0f, null));
        _floorSince = Time.time - 25f;
    }
}
