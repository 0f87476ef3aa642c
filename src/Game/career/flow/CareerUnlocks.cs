/// <summary>
/// The career's unlock flags as the front end reads them: the archetypes in card order, whether each is unlocked,
/// the minimum wage and the custom-game mode, all kept in the preference store.
/// </summary>
public static class CareerUnlocks
{
    public const string MinimumWageKey = "MinimumWage";
    public const string HasUnlockedCustomGameKey = "HasUnlockedCustomGame";
    public const string ConservativeUnlockKey = "Archetype_Unlock_Conservative";

    /// <summary>The highest salary level the player has earned.</summary>
    public static int MinimumWage => UnlockManager.HasInstance ? UnlockManager.Instance.minimumWage : PlayerPrefs.GetInt(MinimumWageKey, 0);

    /// <summary>The career's archetypes in the order of their cards; any other career archetype follows them.</summary>
    public static readonly string[] CardOrder =
    {
        "First Day", "The Temp", "Ego Maniac", "Jogger", "Weeb", "Beef Cake", "Slob", "Caffeine Addict", "Extrovert", "Handyman",
        "Task Dodger", "Delegator", "Conservative",
    };

    /// <summary>Archetypes that are no card of their own: the gym's secret card, the custom game's and the gym's players.</summary>
    public static readonly string[] NotCards = { "Brumsk", "Custom Archetype", "Gym Archetype" };

    /// <summary>The unlock manager's archetypes when the scene has one; otherwise the career's, in card order (secret,
    /// testing and special ones left out).</summary>
    public static List<OfficeArchitype> Archetypes()
    {
        var list = new List<OfficeArchitype>();
        if (UnlockManager.HasInstance && UnlockManager.Instance._archetypes.Length > 0)
        {
            foreach (var a in UnlockManager.Instance._archetypes)
                if (a != null) list.Add(a);
            return list;
        }
        return CardArchetypes();
    }

    /// <summary>The career's archetypes in card order (secret, testing and special ones left out): the one list
    /// whose positions the unlock keys ("Unlock " + index) count, on the archetype screen and in the buildings alike.</summary>
    public static List<OfficeArchitype> CardArchetypes()
    {
        var list = new List<OfficeArchitype>();
        foreach (var name in CardOrder)
            if (OfficeArchitype.Find(name) is { } a && !list.Contains(a)) list.Add(a);
        foreach (var a in OfficeArchitype.AllOfficeArchitypes)
            if (!a.isSecret && !list.Contains(a) && Array.IndexOf(NotCards, a.name) < 0) list.Add(a);
        return list;
    }

    public static bool IsUnlocked(OfficeArchitype archetype) => archetype.isSecret || archetype.IsUnlocked;

    public static bool CustomGameUnlocked => PlayerPrefs.GetInt(HasUnlockedCustomGameKey, 0) != 0;

    /// <summary>Unlocks custom games for good when the boss level is above 5; answers whether they are unlocked.</summary>
    public static bool TryUnlockCustomGame(int bossLevel)
    {
        if (UnlockManager.HasInstance) return UnlockManager.Instance.TryUnlockCustomGame(bossLevel);
        if (bossLevel > 5 && !CustomGameUnlocked)
        {
            PlayerPrefs.SetInt(HasUnlockedCustomGameKey, 1);
            PlayerPrefs.Save();
        }
        return CustomGameUnlocked;
    }

    /// <summary>The custom-game rule of the job card and the start-up pad: unlocked once, or after "Conservative".</summary>
    public static bool CustomGameRuleUnlocks()
    {
        if (PlayerPrefs.HasKey(HasUnlockedCustomGameKey) && PlayerPrefs.GetInt(HasUnlockedCustomGameKey, 0) != 0) return true;
        if (PlayerPrefs.HasKey(ConservativeUnlockKey) && PlayerPrefs.GetInt(ConservativeUnlockKey, 0) > 0) return TryUnlockCustomGame(6);
        return false;
    }

    /// <summary>Unlocks every archetype whose promotion and boss rule the career has met, then saves (the unlock
    /// manager's rule when the scene has one).</summary>
    public static void UnlockArchetypes()
    {
        if (UnlockManager.HasInstance)
        {
            UnlockManager.Instance.UnlockArchetypes();
            return;
        }
        Debug.Log("Try Unlock Archetypes " + PlayerPromotion.overallPromotionLevel);
        foreach (var a in Archetypes())
        {
            bool already = a.IsUnlocked;
            Debug.Log("Try Unlock Archetype " + a.name + " ... already unlocked " + (already ? "True" : "False"));
            if (!already && PlayerPromotion.overallPromotionLevel >= a.promotionLevel && PlayerPromotion.bossesDefeated >= a.bossLevel)
                a.Unlock();
        }
        PlayerPrefs.Save();
    }
}
