/// <summary>
/// The per-player perk queries. Perk cards come with the progression; until a player has cards every query
/// answers as for a player without perks.
/// </summary>
public class PassiveManager : SingletonBehaviour<PassiveManager>
{
    /// <summary>Active perk names per player number.</summary>
    public Dictionary<int, List<string>> activePassiveDictionary = new();

    private bool Has(int playerNumber, string perk) =>
        activePassiveDictionary.TryGetValue(playerNumber, out var list) && list.Contains(perk);

    public bool IsPacifist(int p) => Has(p, "Pacifist");
    public bool IgnoreDamageWhenIdle(int p) => Has(p, "Ignore Damage When Idle");
    public bool HasNinjaRun(int p) => Has(p, "Ninja Run");
    public bool CanMissOneMove(int p) => Has(p, "Miss One Move");
    public bool HasGroinVampirePassive(int p) => Has(p, "Groin Vampire");
    public bool CanCorpsesFart(int p) => Has(p, "Farting Corpses");
    public bool AreOdoursToxic(int p) => Has(p, "Toxic Odours");
    public bool HasBigHead(int p) => Has(p, "Big Head");
    public bool DoesHeroSmellBad(int p) => Has(p, "Body Odour");

    public bool HasLoudMouth(int p) => Has(p, "Loud Mouth");
    /// <summary>The sum of the groin-pain times of the player's cards (none yet: 0).</summary>
    public float ExtraGroinPain(int p) => 0f;

    /// <summary>Heals the player's hero by the groin health steal of its cards, when above 0 (none yet).</summary>
    public void GroinVampirePassive(int p) { }

    private bool AnyPlayer(string perk)
    {
        int players = PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;
        for (int p = 0; p < players; p++)
            if (Has(p, perk)) return true;
        return false;
    }

    public bool ScreamingCorpses() => AnyPlayer("Screaming Corpses");
    public bool EnemiesAreClumsy() => AnyPlayer("Clumsy Enemies");
    public bool EnemiesStickToWalls() => AnyPlayer("Sticky Walls");

    // ---- perk queries of the damage intake and the damage kinds (combat)

    /// <summary>Extra damage of each player's cards by dealing part: punch (Arm), kick (Leg) and head (Head).</summary>
    public Dictionary<int, Dictionary<DamageSourceType, int>> extraDamageBySource = new();

    private readonly Dictionary<int, int> _highestIgnoredDamageFloor = new();

    /// <summary>The player's punch, kick or head damage bonus; 0 for other sources and for a player without cards.</summary>
    public int ExtraDamage(DamageSourceType sourceType, int playerNumber)
    {
        if (sourceType is not (DamageSourceType.Arm or DamageSourceType.Leg or DamageSourceType.Head)) return 0;
        return extraDamageBySource.TryGetValue(playerNumber, out var bySource) && bySource.TryGetValue(sourceType, out var n) ? n : 0;
    }

    /// <summary>The number of the player's cards with the credit-taker perk.</summary>
    public int HowMuchCreditIsTaken(int p) =>
        activePassiveDictionary.TryGetValue(p, out var list) ? list.Count(perk => perk == "Credit Taker") : 0;

    /// <summary>While the player's double-damage window is open, whether a card has the caffeine-high perk.</summary>
    public bool HasCaffeineHigh(CharacterMovement character, int p)
    {
        var counter = ComboManager.HasInstance ? ComboManager.Instance.GetCounter(p) : null;
        if (counter == null || counter.GetDamageMultiplier() == 1) return false;
        return Has(p, "Caffeine High");
    }

    public bool ReduceDamage(int p) => Has(p, "Reduce Damage");
    public bool IsRockHard(int p) => Has(p, "Rock Hard");
    public bool HasDrunkenMaster(int p) => Has(p, "Drunken Master");

    /// <summary>Once per floor higher than any reached before, for a player with the ignore-first-damage perk.</summary>
    public bool CanIgnoreDamage(int p)
    {
        if (!Has(p, "Ignore First Damage On Floor") || !UnitManager.HasInstance) return false;
        var hero = UnitManager.Instance.GetHero(p);
        if (hero == null) return false;
        int floor = hero.Floor;
        if (_highestIgnoredDamageFloor.TryGetValue(p, out var highest) && floor <= highest) return false;
        _highestIgnoredDamageFloor[p] = floor;
        return true;
    }

    // ---- (building) the more-enemies perk's bonus waves

    private readonly Dictionary<int, int> _lastBonusFloor = new();

    /// <summary>
    /// The player's hero stands at least 3 floors above the floor of the last granted bonus and a card has the
    /// more-enemies perk; a granted bonus records the hero's floor.
    /// </summary>
    public bool HasMoreEnemies(int p)
    {
        if (!Has(p, "More Enemies") || !UnitManager.HasInstance) return false;
        var hero = UnitManager.Instance.GetHero(p);
        if (hero == null) return false;
        int floor = hero.Floor;
        if (_lastBonusFloor.TryGetValue(p, out var last) && floor < last + 3) return false;
        _lastBonusFloor[p] = floor;
        return true;
    }
}
