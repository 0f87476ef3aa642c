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
