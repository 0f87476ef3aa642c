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

    /// <summary>The door for the next promotion, seen from <paramref name="playerPos"/> (the heroes' centre).</summary>
    public PromotionDoor? CalculateNextPromotionDoor(Vector3 playerPos) => throw new NotImplementedException();

    /// <summary>Opens the registered elevator nearest to the camera as the level's exit.</summary>
    public void RevealLevelExit() => throw new NotImplementedException();

    /// <summary>The registered elevator whose position lowered by 1.5 is nearest to the camera.</summary>
    public Elevator? CalculateExitElevator(Vector3 cameraPos) => throw new NotImplementedException();

    private void TweenBar(float fill)
    {
        if (xpBar == null) return;
        _barTween?.Kill();
        _barTween = xpBar.ScaleTo(new Vector3(fill, 1f, 0f), 0.5f);
    }

    private static Vector3 HeroCenter() => UnitManager.HasInstance ? UnitManager.Instance.GetHeroCenter() : Vector3.zero;

    private static bool HeroFloorAllowsDoors() => throw new NotImplementedException();

    private static void RaisePromotionDoorLevel() => throw new NotImplementedException();
    private static void CountPromotion() => throw new NotImplementedException();
    private static void SavePromotion() => throw new NotImplementedException();
    private static void CameraGoUpOneFloor() => throw new NotImplementedException();
}
