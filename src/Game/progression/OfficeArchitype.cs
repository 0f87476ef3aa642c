/// <summary>
/// The kind of office worker a player plays: starting moves, starting perks and starting health, its card's texts
/// and the rule by which it is unlocked. Each archetype is one data asset, identified by its asset name; unlocks
/// and trophies are kept in the preference store under "Archetype_Unlock_" and "Archetype_Trophy_" + that name.
/// </summary>
public class OfficeArchitype : ScriptableEnum
{
    public const string UnlockPrefix = "Archetype_Unlock_";
    public const string TrophyPrefix = "Archetype_Trophy_";

    public Sprite? icon;
    public List<CharacterMovementState> startingMoves = new();
    public List<CharacterMovementState> commonMoves = new();
    public List<PassiveCards> startingPassives = new();
    public int startingHealth = 10;
    public string description = "";
    public string lockedDescription = "";
    public bool isPromotionUnlock;
    public int promotionLevel;
    public int bossLevel;
    public bool avoidWorking;
    public bool isSecret;
    public bool unlocked;
    public bool unlockedAtStart;

    private static readonly Dictionary<string, OfficeArchitype> s_named = new(StringComparer.Ordinal);
    private static OfficeArchitype[]? s_all;

    static OfficeArchitype()
    {
        EngineLoop.ResetState += () =>
        {
            s_named.Clear();
            s_all = null;
        };
    }

    public bool IsUnlocked => unlockedAtStart || unlocked || PlayerPrefs.GetInt(UnlockPrefix + name, 0) > 0;

    public void Unlock()
    {
        unlocked = true;
        PlayerPrefs.SetInt(UnlockPrefix + name, 1);
    }

    public void Lock()
    {
        if (unlockedAtStart) return;
        unlocked = false;
        PlayerPrefs.DeleteKey(UnlockPrefix + name);
        PlayerPrefs.DeleteKey(TrophyPrefix + name);
    }

    /// <summary>Keeps the best difficulty a run with this archetype was won at.</summary>
    public void AwardTrophy(int difficulty)
    {
        if (PlayerPrefs.GetInt(TrophyPrefix + name, -1) < difficulty) PlayerPrefs.SetInt(TrophyPrefix + name, difficulty);
    }

    /// <summary>The best difficulty won at, or -1 for none.</summary>
    public int GetTrophy() => PlayerPrefs.GetInt(TrophyPrefix + name, -1);

    /// <summary>Every archetype asset, in load order.</summary>
    public static OfficeArchitype[] AllOfficeArchitypes => s_all ??= GetValues<OfficeArchitype>();

    /// <summary>The archetype of that asset name; throws when there is none.</summary>
    public static OfficeArchitype Named(string assetName)
    {
        if (s_named.TryGetValue(assetName, out var cached) && cached) return cached;
        var value = GetValue<OfficeArchitype>(assetName);
        s_named[assetName] = value;
        return value;
    }

    /// <summary>The archetype of that asset name, or none (for callers that only compare).</summary>
    public static OfficeArchitype? Find(string assetName)
    {
        foreach (var a in AllOfficeArchitypes)
            if (a.name == assetName) return a;
        return null;
    }

    public static OfficeArchitype AllMovesArchetype => Named("All Moves Archetype");
    public static OfficeArchitype BadSecretArchetype => Named("Bad Secret Archetype");
    public static OfficeArchitype BeefCake => Named("Beef Cake");
    public static OfficeArchitype CaffeineAddict => Named("Caffeine Addict");
    public static OfficeArchitype Conservative => Named("Conservative");
    public static OfficeArchitype CustomArchetype => Named("Custom Archetype");
    public static OfficeArchitype Delegator => Named("Delegator");
    public static OfficeArchitype EgoManiac => Named("Ego Maniac");
    public static OfficeArchitype Extrovert => Named("Extrovert");
    public static OfficeArchitype FirstDay => Named("First Day");
    public static OfficeArchitype GymArchetype => Named("Gym Archetype");
    public static OfficeArchitype Handyman => Named("Handyman");
    public static OfficeArchitype Jogger => Named("Jogger");
    public static OfficeArchitype Brumsk => Named("Brumsk");
    public static OfficeArchitype Slob => Named("Slob");
    public static OfficeArchitype TaskDodger => Named("Task Dodger");
    public static OfficeArchitype TestingArchetype => Named("Testing Archetype");
    public static OfficeArchitype TestingArchetypeTorvek => Named("Testing Archetype Torvek");
    public static OfficeArchitype TestingArchetypeMelak => Named("Testing Archetype Melak");
    public static OfficeArchitype TheTemp => Named("The Temp");
    public static OfficeArchitype Weeb => Named("Weeb");
}

/// <summary>An authorable set of archetypes.</summary>
[Serializable]
public class OfficeArchitypeMask : ScriptableEnumMask<OfficeArchitype>
{
}
