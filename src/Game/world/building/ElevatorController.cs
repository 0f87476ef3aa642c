using Engine.UI;

/// <summary>
/// Decides every frame whether the elevator leading up from the floors in play may open for the heroes: the hero
/// lives, nobody but heroes is left on his floor and on the elevator's floor, every scheduled enemy has come out,
/// and no custom-game or promotion step is pending. Closes it again when the heroes' situation changes, starts the
/// bonus wave of the more-enemies perk and closes promotion doors the heroes can no longer reach.
/// </summary>
public class ElevatorController : SingletonBehaviour<ElevatorController>
{
    public bool debug;
    /// <summary>While set, no elevator opens and the one opened is closed.</summary>
    public bool _IsOpen;
    private Unit? _hero;
    private FloorHolder? _currentFloor;
    private FloorHolder? _highestFloorBeforeElevator;
    private Elevator? _currentlyOpenElevator;
    public float _delayOpenElevatorUntil;
    private int _lastEnemiesOnFloor;

    public FloorHolder? CurrentFloor => _currentFloor ? _currentFloor : null;
    public FloorHolder? HighestFloorBeforeElevator => _highestFloorBeforeElevator ? _highestFloorBeforeElevator : null;
    public Elevator? CurrentlyOpenElevator => _currentlyOpenElevator ? _currentlyOpenElevator : null;

    public void DelayOpenElevatorUntil(float time) => _delayOpenElevatorUntil = time;

    // what decided the last opening check, for the debug label
    private readonly List<(string what, bool value)> _reasons = new();

    protected override void OnEnable()
    {
        if (Application.isEditor) GUI.onGUI += DrawDebugLabel;
    }

    protected override void OnDisable() => GUI.onGUI -= DrawDebugLabel;

    private void DrawDebugLabel()
    {
        if (!debug) return;
        var text = new System.Text.StringBuilder("SHOULD THE ELEVATOR OPEN???\n");
        foreach (var (what, value) in _reasons) text.Append(what).Append(": ").Append(value).Append('\n');
        GUI.Label(new Rect(10f, 10f, 1600f, 600f), text.ToString());
    }

    protected override void Update()
    {
        // 1. hero and floors
        if (_hero == null)
        {
            if (UnitManager.HasInstance) _hero = UnitManager.Instance.GetHero();
        }
        if (_hero != null && LevelGenerator.HasInstance)
        {
            var generator = LevelGenerator.Instance;
            _currentFloor = generator.GetFloor(_hero.Position.y);
            if (_currentFloor != null)
            {
                var highest = Elevator.HighestElevator;
                if (highest != null && highest.FloorHolder != null && highest.FloorHolder.FloorNumber > _currentFloor.FloorNumber)
                    _currentFloor = highest.FloorHolder;
                _highestFloorBeforeElevator = generator.GetHighestFloorBeforeElevator(_hero.Floor);
            }
        }

        // 2. guard
        if (_hero == null || !_hero.Health || !_hero.Health.IsAlive || CurrentFloor == null || HighestFloorBeforeElevator == null) return;
        if (Time.timeSinceLevelLoad <= 1.5f || (TimeManager.HasInstance && TimeManager.Instance.IsPaused)) return;
        var current = _currentFloor!;
        var top = _highestFloorBeforeElevator!;

        // 3.
        int c = Mathf.FloorToInt(current.BaseY / 4f + 0.1f);
        int h = Mathf.FloorToInt(top.BaseY / 4f + 0.1f);

        // 4. a promotion door the heroes can no longer reach
        if (Experience.HasInstance && Experience.Instance.AnyPromotionDoorsActive && LevelGenerator.HasInstance
            && LevelGenerator.Instance.GetHighestFloorBeforeElevator(Experience.Instance.PromotionDoorFloor) != top)
        {
            Debug.LogError("Promotion door inaccessible from player position... down an elevator");
            Experience.Instance.CloseActivePromotionDoors();
        }

        // 5. others on the hero's floor and on the elevator's floor, over the hero's floor's storeys
        int s = current.Storeys;
        int othersCurrent = UnitManager.HasInstance ? UnitManager.Instance.NumberOfOthersOnFloor(c, s, FactionType.Hero) : 0;
        int othersHighest = UnitManager.HasInstance ? UnitManager.Instance.NumberOfOthersOnFloor(h, s, FactionType.Hero) : 0;

        // 6. bonus wave
        if (othersCurrent == 0 && _lastEnemiesOnFloor > 0 && current.Elevator != null && PassiveManager.HasInstance
            && PassiveManager.Instance.HasMoreEnemies(_hero.Movement ? _hero.Movement.PlayerNumber : 0) && EnemySpawner.HasInstance)
            EnemySpawner.Instance.SpawnBonusWave(current, 4);
        _lastEnemiesOnFloor = othersCurrent;

        // 7. the elevator already opened
        if (_currentlyOpenElevator != null)
        {
            if (_currentlyOpenElevator != top.Elevator || _IsOpen)
            {
                _currentlyOpenElevator.CloseDoorsImmediate();
                _currentlyOpenElevator = null;
            }
            else if (_currentlyOpenElevator.IsClosed)
            {
                _currentlyOpenElevator = null;
            }
            return;
        }

        // 8. the opening rule
        if (ShouldOpen(current, top, othersCurrent, othersHighest))
        {
            top.Elevator!.OpenGlowingElevator();
            _currentlyOpenElevator = top.Elevator;
        }
    }

    private bool ShouldOpen(FloorHolder current, FloorHolder top, int othersCurrent, int othersHighest)
    {
        if (debug) NoteReasons(current, top, othersCurrent, othersHighest);
        var elevator = top.Elevator;
        if (elevator == null || _IsOpen) return false;
        if (!top.HasElevatorUp) return false;
        var delayed = elevator.DelayedEnemies;
        if (delayed != null && delayed.enabled && !delayed.HasFinished) return false;
        if (Time.time <= _delayOpenElevatorUntil) return false;
        if (!current.HaveAllDelayedEnemiesSpawned()) return false;
        var custom = LevelGenerator.HasInstance ? LevelGenerator.Instance.CustomGame : null;
        if (custom != null && (!custom.IsCurrentFloorComplete || !custom.HasFinishedGivingPromotions)) return false;
        return othersCurrent == 0 && othersHighest == 0;
    }

    private void NoteReasons(FloorHolder current, FloorHolder top, int othersCurrent, int othersHighest)
    {
        _reasons.Clear();
        var elevator = top.Elevator;
        var delayed = elevator != null ? elevator.DelayedEnemies : null;
        var custom = LevelGenerator.HasInstance ? LevelGenerator.Instance.CustomGame : null;
        _reasons.Add(("has elevator", elevator != null));
        _reasons.Add(("not held shut", !_IsOpen));
        _reasons.Add(("elevator leads up", top.HasElevatorUp));
        _reasons.Add(("elevator's spawner done", delayed == null || delayed.HasFinished));
        _reasons.Add(("delay over", Time.time > _delayOpenElevatorUntil));
        _reasons.Add(("floor's spawners done", current.HaveAllDelayedEnemiesSpawned()));
        _reasons.Add(("custom floor complete", custom == null || custom.IsCurrentFloorComplete));
        _reasons.Add(("promotions given", custom == null || custom.HasFinishedGivingPromotions));
        _reasons.Add(("nobody on this floor (" + othersCurrent + ")", othersCurrent == 0));
        _reasons.Add(("nobody on the elevator's floor (" + othersHighest + ")", othersHighest == 0));
    }
}
