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
    public static int MinimumWage => PlayerPrefs.GetInt(MinimumWageKey, 0);

    /// <summary>The archetypes of the archetype screen, in card order (secret and testing ones left out).</summary>
    public static List<OfficeArchitype> Archetypes()
    {
        var list = new List<OfficeArchitype>();
        foreach (var a in OfficeArchitype.AllOfficeArchitypes)
            if (!a.isSecret && !a.name.StartsWith("Testing", StringComparison.Ordinal)) list.Add(a);
        return list;
    }

    public static bool IsUnlocked(OfficeArchitype archetype) => archetype.isSecret || archetype.IsUnlocked;

    public static bool CustomGameUnlocked => PlayerPrefs.GetInt(HasUnlockedCustomGameKey, 0) != 0;

    /// <summary>Unlocks custom games for good when the boss level is above 5; answers whether they are unlocked.</summary>
    public static bool TryUnlockCustomGame(int bossLevel)
    {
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

    /// <summary>Unlocks every archetype whose promotion and boss rule the career has met, then saves.</summary>
    public static void UnlockArchetypes()
    {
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
