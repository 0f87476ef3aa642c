using System.Collections;
using Engine.UI;

/// <summary>
/// The experience bar and its promotion doors. Kills, skipped enemies and presents fill the bar; a full bar lights
/// one promotion door on the floors ahead; the hero who walks in gets a promotion, which opens the upgrade screen,
/// and closing the screen empties the bar with a larger maximum and saves the promotion record.
/// </summary>
public class Experience : SingletonBehaviour<Experience>
{
    public SceneReference _nextScene = new();
    public bool _canActivatePromotionDoor = true;
    public int xpPoints;
    public Transform? xpBar;
    public Image? xpBarBack;
    public Image? xpBarFill;
    public Material? glowMaterial;
    public Material? glowBrightMaterial;
    public Color _originalXPBarBackColor;
    public Color _originalXPBarFillColor;
    /// <summary>Root of the upgrade screen.</summary>
    public GameObject? upgradeScreen;
    public int maxXPPoints = 20;
    public bool _xpGainDisabled;
    public List<PromotionDoor> _promotionDoors = new();
    public List<Elevator> _elevators = new();
    public Elevator? _levelExitElevator;
    public PromotionDoor? _lastPromotionDoor;
    public PromotionDoor? _previousToLastPromotionDoor;
    private List<PromotionDoor> _activePromotionDoors = new();
    public float _lastPromotionTime;
    public float _lastPromotionDoorOpenedTime;
    public bool _wasLastPromotionFromExperience;
    /// <summary>Kills still to be counted double.</summary>
    public int numberOfDoubleXPDeaths;
    /// <summary>Game time until which experience counts double.</summary>
    public float doubleXPUntilTime;

    private Tween? _barTween;

    public SceneReference NextScene => _nextScene;
    public bool CanActivatePromotionDoor => _canActivatePromotionDoor;
    public int XPPoints => xpPoints;
    public int MaxXPPoints => maxXPPoints;
    public bool IsLevelExitActive => _levelExitElevator != null;
    public bool AnyPromotionDoorsActive => _activePromotionDoors.Count > 0;
    public IReadOnlyList<PromotionDoor> ActivePromotionDoors => _activePromotionDoors;
    public float LastPromotionTime => _lastPromotionTime;
    public float LastPromotionDoorOpenedTime => _lastPromotionDoorOpenedTime;
    public bool WasLastPromotionFromExperience => _wasLastPromotionFromExperience;
    public bool HasDoubleXPModifier => Time.time < doubleXPUntilTime || numberOfDoubleXPDeaths > 0;

    /// <summary>The floor number of the first active door (asked only while one is active).</summary>
    public int PromotionDoorFloor
    {
        get
        {
            var door = _activePromotionDoors.Count > 0 ? _activePromotionDoors[0] : null;
            var floor = door ? door!.FloorHolder : null;
            return floor ? floor!.FloorNumber : 0;
        }
    }

    /// <summary>Adds experience, doubled by double-experience kills and by the timer; a full bar may reveal a door.</summary>
    public void AddExperience(int points)
    {
        if (_xpGainDisabled) return;
        if (points > 0 && numberOfDoubleXPDeaths > 0)
        {
            numberOfDoubleXPDeaths--;
            points *= 2;
        }
        if (points > 0 && Time.time < doubleXPUntilTime) points *= 2;
        if (PassiveManager.HasInstance && PassiveManager.Instance.HasBasicTraining()) points += points / 3;
        xpPoints = Math.Min(maxXPPoints, xpPoints + points);
        TweenBar(Mathf.Clamp01(maxXPPoints > 0 ? (float)xpPoints / maxXPPoints : 0f));
        if (xpPoints >= maxXPPoints && _canActivatePromotionDoor && !AnyPromotionDoorsActive && !IsLevelExitActive
            && HeroFloorAllowsDoors())
        {
            RaisePromotionDoorLevel();
            RevealPromotionDoor();
        }
    }

    /// <summary>Reveals the door chosen for the heroes' centre.</summary>
    public void RevealPromotionDoor() => RevealPromotionDoor(CalculateNextPromotionDoor(HeroCenter()));

    /// <summary>Reveals that door unless it is none or already active.</summary>
    public void RevealPromotionDoor(PromotionDoor? promotionDoor)
    {
        if (promotionDoor == null || _activePromotionDoors.Contains(promotionDoor)) return;
        promotionDoor.Activate();
        _activePromotionDoors.Add(promotionDoor);
        _lastPromotionDoorOpenedTime = Time.time;
    }

    /// <summary>A hero walked into a door: a promotion; the last active door sends the camera up a floor.</summary>
    public void EnterPromotionDoor(PromotionDoor promotionDoor)
    {
        if (AnyPromotionDoorsActive) _wasLastPromotionFromExperience = true;
        ReceivePromotion(true);
        _activePromotionDoors.Remove(promotionDoor);
        if (_activePromotionDoors.Count == 0) CameraGoUpOneFloor();
    }

    /// <summary>Gives a promotion (ignored while the upgrade screen is open); <paramref name="reduceXP"/> empties the bar.</summary>
    public void ReceivePromotion(bool reduceXP)
    {
        if (PauseMenuContoller.HasInstance && PauseMenuContoller.Instance.IsMenuOpen) return;
        if (reduceXP) xpPoints = 0;
        if (PauseMenuContoller.HasInstance) PauseMenuContoller.Instance.ToggleMenu(true);
        _lastPromotionTime = Time.time;
        CountPromotion();
    }

    /// <summary>Closes every active door and forgets them.</summary>
    public void CloseActivePromotionDoors()
    {
        foreach (var door in _activePromotionDoors)
            if (door) door.CloseDoor();
        _activePromotionDoors.Clear();
    }

    /// <summary>Closes the upgrade screen after the choice (a routine on real time).</summary>
    public IEnumerator UnPauseUpgrade()
    {
        if (_wasLastPromotionFromExperience) IncreaseMaxXP();
        yield return new WaitForSecondsRealtime(0.25f);
        if (PauseMenuContoller.HasInstance) PauseMenuContoller.Instance.ToggleMenu(false);
        TweenBar(maxXPPoints > 0 ? (float)xpPoints / maxXPPoints : 0f);
        SavePromotion();
        _wasLastPromotionFromExperience = false;
    }

    /// <summary>Starts <see cref="UnPauseUpgrade"/> on this manager.</summary>
    public void StartUnPauseUpgrade() => StartCoroutine(UnPauseUpgrade());

    public void RegisterPromotionDoor(PromotionDoor door) => _promotionDoors.Add(door);
    public void RegisterElevator(Elevator elevator) => _elevators.Add(elevator);

    /// <summary>Empties the bar; each door costs 10 more per player than the last.</summary>
    public void IncreaseMaxXP()
    {
        xpPoints = 0;
        maxXPPoints += 10 * (PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1);
    }

    public void DoubleExperienceFor(int numberOfDeaths) => numberOfDoubleXPDeaths += numberOfDeaths;

    public void DoubleXPUntil(float time)
    {
        doubleXPUntilTime = Mathf.Max(doubleXPUntilTime, time);
        Debug.Log("Get double experience until " + time + " from " + Time.time);
    }

    /// <summary>
    /// The door for the next promotion, seen from <paramref name="playerPos"/> (the heroes' centre): one on the
    /// floors between the heroes and the next elevator up, drawn at random with rules that relax as the draws run
    /// out (6 to 11 units above or below the heroes, not close by, not one of the last two doors).
    /// </summary>
    public PromotionDoor? CalculateNextPromotionDoor(Vector3 playerPos)
    {
        int heroFloor = Mathf.FloorToInt(HeroCenter().y * 0.25f);
        var top = LevelGenerator.HasInstance ? LevelGenerator.Instance.GetHighestFloorBeforeElevator(heroFloor) : null;
        float cameraTop = CameraTop() + 1f;
        float limit = top != null ? Mathf.Min(top.BaseY + top.height, cameraTop) : cameraTop;

        var candidates = new List<PromotionDoor>();
        void Collect()
        {
            candidates.Clear();
            foreach (var door in _promotionDoors)
            {
                if (!door) continue;
                float y = door.transform.position.y;
                if (y < limit && (y + 0.2f) * 0.25f >= heroFloor) candidates.Add(door);
            }
        }

        Collect();
        if (candidates.Count == 0 && top != null)
            foreach (var door in _promotionDoors)
                if (door && door.IsInFloor(top)) candidates.Add(door);
        if (candidates.Count == 0)
        {
            int tries = 10;
            while (tries > 0)
            {
                tries--;
                limit += 4f;
                Collect();
                if (candidates.Count > 0) break;
            }
            Debug.Log("possibleDoors " + candidates.Count + " morePossible left " + tries);
        }

        for (int n = 40; n >= 1 && candidates.Count > 0; n--)
        {
            var door = candidates[Random.Range(0, candidates.Count)];
            var p = door.transform.position;
            float dy = Mathf.Abs(p.y + 0.7f - playerPos.y);
            float dx = Mathf.Abs(p.x - playerPos.x);
            bool reject = (n >= 6 && door == _lastPromotionDoor)
                || (n >= 10 && door == _previousToLastPromotionDoor)
                || (n >= 33 && dy >= 11f)
                || (dy <= 6f && n >= 20 && (n >= 28 || dy <= 3f))
                || (n >= 15 && dx <= 5f && dy <= 3f);
            if (reject) continue;
            _previousToLastPromotionDoor = _lastPromotionDoor;
            _lastPromotionDoor = door;
            return door;
        }
        if (candidates.Count > 0) return candidates[0];
        foreach (var door in _promotionDoors)
            if (door) return door;
        return null;
    }

    /// <summary>Opens the registered elevator nearest to the camera as the level's exit.</summary>
    public void RevealLevelExit()
    {
        var camera = Camera.main;
        var cameraPos = camera != null ? camera.transform.position : Vector3.zero;
        cameraPos.z = 0f;
        var elevator = CalculateExitElevator(cameraPos);
        if (elevator == null)
        {
            Debug.LogError("No elevator found to open as the level's exit");
            return;
        }
        _levelExitElevator = elevator;
        elevator.OpenLevelEndElevator(_nextScene);
    }

    /// <summary>The registered elevator whose position lowered by 1.5 is nearest to the camera (within 1000).</summary>
    public Elevator? CalculateExitElevator(Vector3 cameraPos)
    {
        var camera = Camera.main;
        var from = camera != null ? camera.transform.position.WithZ(0f) : cameraPos;
        Elevator? best = null;
        float bestDistance = 1000f;
        foreach (var elevator in _elevators)
        {
            if (!elevator) continue;
            float d = Vector3.Distance(elevator.transform.position - new Vector3(0f, 1.5f, 0f), from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = elevator;
            }
        }
        return best;
    }

    protected override void Awake()
    {
        base.Awake();
        _activePromotionDoors = new List<PromotionDoor>();
    }

    protected override void Start()
    {
        if (upgradeScreen != null) upgradeScreen.SetActive(false);
        var state = GameProgressManager.CurrentGameState;
        if (state != null)
        {
            xpPoints = state.xpPoints;
            maxXPPoints = state.maxXPPoints;
        }
        if (xpBarBack != null) _originalXPBarBackColor = xpBarBack.color;
        if (xpBarFill != null) _originalXPBarFillColor = xpBarFill.color;
        if (CustomGameManager.HasInstance && CustomGameManager.Instance.LoadedGame is { } game
            && game.promotionType != CustomGamePromotionType.Experience)
        {
            _xpGainDisabled = true;
            if (xpBarBack != null)
            {
                xpBarBack.enabled = false;
                // the bar's caption goes with it: a "PROMOTION" heading over no bar reads as a fault
                foreach (var caption in xpBarBack.GetComponentsInChildren<Text>(true)) caption.enabled = false;
            }
            if (xpBarFill != null) xpBarFill.enabled = false;
        }
        if (xpBar != null) xpBar.localScale = new Vector3(Mathf.Clamp01(maxXPPoints > 0 ? (float)xpPoints / maxXPPoints : 0f), 1f, 0f);
    }

    protected override void Update()
    {
        bool glow = HasDoubleXPModifier;
        if (xpBarBack != null)
        {
            xpBarBack.color = glow ? new Color(0.3f, 0.1f, 0.04f, 1f) : _originalXPBarBackColor;
            xpBarBack.material = glow ? glowMaterial : null;
        }
        if (xpBarFill != null)
        {
            xpBarFill.color = glow ? new Color(1f, 0.8f, 0.3f, 1f) : _originalXPBarFillColor;
            xpBarFill.material = glow ? glowBrightMaterial : null;
        }
    }

    private static float CameraTop() => CameraManager.HasInstance ? CameraManager.Instance.MaxY : 1000f;

    private void TweenBar(float fill)
    {
        if (xpBar == null) return;
        _barTween?.Kill();
        _barTween = xpBar.ScaleTo(new Vector3(fill, 1f, 0f), 0.5f);
    }

    private static Vector3 HeroCenter() => UnitManager.HasInstance ? UnitManager.Instance.GetHeroCenter() : Vector3.zero;

    /// <summary>The floor that holds the first hero exists and lets a full bar reveal a door.</summary>
    private static bool HeroFloorAllowsDoors()
    {
        if (!LevelGenerator.HasInstance || !UnitManager.HasInstance) return false;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null) return false;
        var floor = LevelGenerator.Instance.GetFloor(hero.Floor);
        return floor != null && floor.CanRevealPromotionDoor;
    }

    private static void RaisePromotionDoorLevel()
    {
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.promotionDoorLevel++;
    }

    private static void CountPromotion()
    {
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.promotionLevel++;
        PlayerPromotion.overallPromotionLevel++;
    }

    private static void SavePromotion()
    {
        if (PlayerPromotion.HasInstance) PlayerPromotion.Instance.SavePlayerPromotion();
    }

    private static void CameraGoUpOneFloor()
    {
        if (CameraFloorMovement.HasInstance) CameraFloorMovement.Instance.GoUpOneFloor();
    }
}
