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

    public bool HasDrunkenMaster(int p) => Has(p, "Drunken Master");
    public bool HasLoudMouth(int p) => Has(p, "Loud Mouth");
    public bool ReduceDamage(int p) => Has(p, "Thick Skin");
    public bool IsRockHard(int p) => Has(p, "Rock Hard");
    /// <summary>How many credit-taker cards the player holds (each raises the chance that a hit is credited).</summary>
    public int HowMuchCreditIsTaken(int p) => Count(p, "Credit Taker");
    /// <summary>The caffeine-high perk swallows a hit while the hero is running.</summary>
    public bool HasCaffeineHigh(CharacterMovement? character, int p) => Has(p, "Caffeine High") && character && character!.IsRunning();
    /// <summary>The perk that ignores the first hit on a new storey; it remembers the storey where it was used.</summary>
    public bool CanIgnoreDamage(int p) => Has(p, "Ignore First Hit");
    /// <summary>Extra damage of the player's punch, kick and head cards for a body part (none yet: 0).</summary>
    public int ExtraDamage(DamageSourceType sourceType, int p) => 0;

    private int Count(int p, string perk)
    {
        if (!activePassiveDictionary.TryGetValue(p, out var list)) return 0;
        int n = 0;
        foreach (var s in list) if (s == perk) n++;
        return n;
    }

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
}
