/// <summary>
/// What the career has unlocked across runs: archetypes (by overall promotion level and bosses defeated), a trophy
/// per archetype, the minimum wage and the custom-game mode (after more than 5 bosses), kept in the preference
/// store ("Unlock " + index, "Trophy " + index, "MinimumWage", "HasUnlockedCustomGame"; an unlocked archetype keeps
/// its own "Archetype_Unlock_" key).
/// </summary>
public class UnlockManager : SingletonBehaviour<UnlockManager>
{
    public const string UnlockKeyPrefix = "Unlock ";
    public const string TrophyKeyPrefix = "Trophy ";
    public const string MinimumWageKey = "MinimumWage";
    public const int CustomGameBossLevel = 5;

    public int[] unlocked = Array.Empty<int>();
    public OfficeArchitype?[] _archetypes = Array.Empty<OfficeArchitype?>();
    public int[] trophyUnlock = Array.Empty<int>();
    public int minimumWage;
    public bool hasUnlockedCustomGame;
    public bool _isArchetypeSelectScreen;
    public static string hasUnlockedCustomGameKey = "HasUnlockedCustomGame";

    /// <summary>The career's archetypes in card order, as the archetype screen lists them, with a zeroed unlock array to
    /// match (the building scenes' set-up). Testing and special archetypes are left out: they are never unlocked, so
    /// they would always count as something new.</summary>
    public void UseAllArchetypes()
    {
        _archetypes = CareerUnlocks.CardArchetypes().ToArray();
        unlocked = new int[_archetypes.Length];
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        if (_archetypes.Length == 0) UseAllArchetypes();
        LoadUnlocks();
        if (_isArchetypeSelectScreen) UnlockArchetypes();
    }

    private int Count => Math.Min(unlocked.Length, _archetypes.Length);

    public void LoadUnlocks()
    {
        if (trophyUnlock.Length < unlocked.Length) trophyUnlock = new int[unlocked.Length];
        for (int i = 0; i < Count; i++)
        {
            var a = _archetypes[i];
            if (a == null) continue;
            if (a.IsUnlocked) unlocked[i] = 1;
            else
            {
                unlocked[i] = PlayerPrefs.GetInt(UnlockKeyPrefix + i, 0);
                if (unlocked[i] > 0) a.Unlock();
            }
            trophyUnlock[i] = PlayerPrefs.GetInt(TrophyKeyPrefix + i, 0);
            if (trophyUnlock[i] > 0 && a.GetTrophy() < 0) a.AwardTrophy(0);
        }
        minimumWage = PlayerPrefs.GetInt(MinimumWageKey, 0);
        hasUnlockedCustomGame = PlayerPrefs.GetInt(hasUnlockedCustomGameKey, 0) > 0;
        PlayerPrefs.Save();
    }

    public void SaveUnlocks()
    {
        for (int i = 0; i < Count; i++)
        {
            var a = _archetypes[i];
            if (a != null && !a.IsUnlocked) PlayerPrefs.SetInt(UnlockKeyPrefix + i, unlocked[i]);
            if (i < trophyUnlock.Length) PlayerPrefs.SetInt(TrophyKeyPrefix + i, trophyUnlock[i]);
        }
        PlayerPrefs.SetInt(MinimumWageKey, minimumWage);
        PlayerPrefs.SetInt(hasUnlockedCustomGameKey, hasUnlockedCustomGame ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>Whether the archetype's rule is met by the career's numbers.</summary>
    public static bool RuleMet(OfficeArchitype a) =>
        PlayerPromotion.overallPromotionLevel >= a.promotionLevel && PlayerPromotion.bossesDefeated >= a.bossLevel;

    /// <summary>Unlocks every archetype whose rule is met, then saves.</summary>
    public void UnlockArchetypes()
    {
        Debug.Log("Try Unlock Archetypes " + PlayerPromotion.overallPromotionLevel);
        for (int i = 0; i < _archetypes.Length; i++)
        {
            var a = _archetypes[i];
            if (a == null) continue;
            bool already = a.IsUnlocked;
            Debug.Log("Try Unlock Archetype " + a.name + " ... already unlocked " + (already ? "True" : "False"));
            if (RuleMet(a) && !already)
            {
                if (i < unlocked.Length) unlocked[i] = 1;
                a.Unlock();
            }
        }
        SaveUnlocks();
    }

    /// <summary>An archetype meets its rule and is not unlocked yet, or custom games are due.</summary>
    public bool CheckIfSomethingNewIsUnlocked()
    {
        foreach (var a in _archetypes)
            if (a != null && RuleMet(a) && !a.IsUnlocked) return true;
        return !hasUnlockedCustomGame && PlayerPromotion.bossesDefeated > CustomGameBossLevel;
    }

    /// <summary>Marks the trophies of the run's archetypes and awards them the run's difficulty, then saves.</summary>
    public void UnlockTrophy()
    {
        var players = GameProgressManager.CurrentGameState?.playerList ?? new List<GameStatePlayerData>();
        for (int i = 0; i < _archetypes.Length && i < trophyUnlock.Length; i++)
            if (_archetypes[i] != null && players.Any(p => p.architype == _archetypes[i])) trophyUnlock[i] = 1;
        foreach (var p in players)
            if (p.architype != null) p.architype.AwardTrophy(PlayerPromotion.difficultyLevel);
        SaveUnlocks();
    }

    /// <summary>Unlocks custom games past 5 bosses; answers whether they are unlocked.</summary>
    public bool TryUnlockCustomGame(int bossLevel)
    {
        if (bossLevel > CustomGameBossLevel && !hasUnlockedCustomGame)
        {
            hasUnlockedCustomGame = true;
            SaveUnlocks();
        }
        return hasUnlockedCustomGame;
    }

    public bool CanUnlockCustomGame(int bossLevel) => !hasUnlockedCustomGame && bossLevel > CustomGameBossLevel;

    public void RaiseWage()
    {
        minimumWage++;
        SaveUnlocks();
    }

    protected override void Update()
    {
        if (!Input.GetKey(KeyCode.LeftControl)) return;
        if (Input.GetKeyDown(KeyCode.F12))
        {
            for (int i = 0; i < unlocked.Length; i++) unlocked[i] = 1;
            SaveUnlocks();
        }
        else if (Input.GetKeyDown(KeyCode.Delete))
        {
            for (int i = 0; i < unlocked.Length; i++) unlocked[i] = 0;
            foreach (var a in _archetypes)
                if (a != null) a.Lock();
            SaveUnlocks();
        }
        else if (Input.GetKeyDown(KeyCode.F6))
        {
            for (int i = 0; i < unlocked.Length; i++) unlocked[i] = Random.value < 0.5f ? 0 : 1;
            SaveUnlocks();
        }
    }
}
