using Engine.UI;

/// <summary>
/// The perks of every player: who owns which perk (in the order gained, carried perks first), the perks that change
/// a hero's numbers (maximum health, combo multiplier, extra ammunition, big head), the perk queries that the
/// controller, combat, the moves and the building ask, and the pool of perks the perk screen may offer.
/// A player number without a list answers as a player without perks. It starts after the other managers, so the
/// players' set-up has made every hero before it hands out the carried perks.
/// </summary>
[ExecutionOrder(100)]
public class PassiveManager : SingletonBehaviour<PassiveManager>
{
    /// <summary>The perks that may still be offered in this scene; a picked perk without a repeat is taken out.</summary>
    public List<PassiveCards> passiveList = new();
    /// <summary>Offered when nothing else qualifies.</summary>
    public PassiveCards? dummyPassive;
    /// <summary>The perk-card objects on the screen.</summary>
    public List<GameObject> activePassiveList = new();
    /// <summary>Owned perks per player number, in the order gained.</summary>
    public Dictionary<int, List<PassiveCards>> activePassiveDictionary = new();
    /// <summary>Template of a dealt perk card.</summary>
    public GameObject? emptyPassiveCard;
    /// <summary>Where dealt perk cards are placed.</summary>
    public Transform? passiveCardsParent;
    /// <summary>How many perk cards one opening deals.</summary>
    public int cardsToDeal = 3;
    public int currentCombo;
    public int _lastCalculatedMaxHealth;
    /// <summary>One description label per player number; its parent is that player's description box.</summary>
    public Text?[] cardDescription = Array.Empty<Text?>();
    public Rigidbody? _luckyBulletPrefab;
    public EffectSoundBank? _moveUpSound;
    public int _highestExtraEnemyFloor = -1;
    public int _highestIgnoreDamageFloor = -1;
    public int _extraMaxAmmo;

    /// <summary>Extra maximum ammunition of every gun slot.</summary>
    public int ExtraMaxAmmo => _extraMaxAmmo;

    private static readonly List<PassiveCards> s_none = new();

    // The rules the perk queries ask, made with the manager (its constructor runs this class's initialiser): a rule
    // written at its call was made at the first call, in play, a new delegate in a frame that made nothing else.
    private static class Rules
    {
        internal static readonly Func<PassiveCards, bool> AnyIncreaseAmmoSupply = c => c.increaseAmmoSupply > 0;
        internal static readonly Func<PassiveCards, bool> AnyReduceDamage = c => c.reduceDamage > 0;
        internal static readonly Func<PassiveCards, bool> AnyStealHealthGroin = c => c.stealHealthGroin > 0f;
        internal static readonly Func<PassiveCards, bool> BasicTraining = c => c.basicTraining;
        internal static readonly Func<PassiveCards, bool> BigHead = c => c.bigHead;
        internal static readonly Func<PassiveCards, bool> BodyOdour = c => c.bodyOdour;
        internal static readonly Func<PassiveCards, bool> CaffeineHigh = c => c.caffeineHigh;
        internal static readonly Func<PassiveCards, bool> CanMissAttackWithoutBreakingCombo = c => c.canMissAttackWithoutBreakingCombo;
        internal static readonly Func<PassiveCards, bool> ClumsyEnemies = c => c.clumsyEnemies;
        internal static readonly Func<PassiveCards, float> ComboEfficiency = c => c.comboEfficiency;
        internal static readonly Func<PassiveCards, bool> CorpsesCanFart = c => c.corpsesCanFart;
        internal static readonly Func<PassiveCards, bool> CreditTaker = c => c.creditTaker;
        internal static readonly Func<PassiveCards, bool> DrunkenMaster = c => c.drunkenMaster;
        internal static readonly Func<PassiveCards, bool> EnemiesStickToWalls = c => c.enemiesStickToWalls;
        internal static readonly Func<PassiveCards, float> GroinPainTime = c => c.groinPainTime;
        internal static readonly Func<PassiveCards, bool> IgnoreAllDamageWhenIdle = c => c.ignoreAllDamageWhenIdle;
        internal static readonly Func<PassiveCards, bool> IgnoreFirstDamageOnFloor = c => c.ignoreFirstDamageOnFloor;
        internal static readonly Func<PassiveCards, float> IncreaseAmmoSupply = c => c.increaseAmmoSupply;
        internal static readonly Func<PassiveCards, float> IncreaseHeadDamage = c => c.increaseHeadDamage;
        internal static readonly Func<PassiveCards, bool> IncreaseHealthCombo = c => c.increaseHealthCombo;
        internal static readonly Func<PassiveCards, float> IncreaseKickDamage = c => c.increaseKickDamage;
        internal static readonly Func<PassiveCards, bool> IncreaseMaxHealthPerMove = c => c.increaseMaxHealthPerMove;
        internal static readonly Func<PassiveCards, float> IncreasePunchDamage = c => c.increasePunchDamage;
        internal static readonly Func<PassiveCards, bool> LoudMouth = c => c.loudMouth;
        internal static readonly Func<PassiveCards, bool> LuckyBullet = c => c.luckyBullet;
        internal static readonly Func<PassiveCards, bool> MoreEnemies = c => c.moreEnemies;
        internal static readonly Func<PassiveCards, bool> NinjaRun = c => c.ninjaRun;
        internal static readonly Func<PassiveCards, bool> Pacifist = c => c.pacifist;
        internal static readonly Func<PassiveCards, bool> ReRollsHeal = c => c.reRollsHeal;
        internal static readonly Func<PassiveCards, bool> RockHard = c => c.rockHard;
        internal static readonly Func<PassiveCards, bool> ScreamingCorpses = c => c.screamingCorpses;
        internal static readonly Func<PassiveCards, bool> Scrounger = c => c.scrounger;
        internal static readonly Func<PassiveCards, float> StealHealth = c => c.stealHealth;
        internal static readonly Func<PassiveCards, float> StealHealthGroin = c => c.stealHealthGroin;
        internal static readonly Func<PassiveCards, bool> ToxicOdours = c => c.toxicOdours;
    }

    public PassiveManager() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Rules).TypeHandle);

    /// <summary>The perks player <paramref name="playerNumber"/> owns (an empty list for a player never set up).</summary>
    public List<PassiveCards> PerksOf(int playerNumber) =>
        activePassiveDictionary.TryGetValue(playerNumber, out var list) ? list : s_none;

    private bool Owns(int p, Func<PassiveCards, bool> rule)
    {
        foreach (var perk in PerksOf(p))
            if (perk && rule(perk)) return true;
        return false;
    }

    private int Count(int p, Func<PassiveCards, bool> rule)
    {
        int n = 0;
        foreach (var perk in PerksOf(p))
            if (perk && rule(perk)) n++;
        return n;
    }

    private float Sum(int p, Func<PassiveCards, float> amount)
    {
        float s = 0f;
        foreach (var perk in PerksOf(p))
            if (perk) s += amount(perk);
        return s;
    }

    private static int TotalPlayers => PlayerManager.HasInstance ? PlayerManager.Instance.totalPlayers : 1;

    private bool AnyPlayer(Func<PassiveCards, bool> rule)
    {
        for (int p = 0; p < TotalPlayers; p++)
            if (Owns(p, rule)) return true;
        return false;
    }

    // ------------------------------------------------------------------ per-player queries

    public bool HasBigHead(int p) => Owns(p, Rules.BigHead);
    public bool HasLuckyBullet(int p) => Owns(p, Rules.LuckyBullet);
    public bool HasNinjaRun(int p) => Owns(p, Rules.NinjaRun);
    public bool HasDrunkenMaster(int p) => Owns(p, Rules.DrunkenMaster);
    public bool DoesHeroSmellBad(int p) => Owns(p, Rules.BodyOdour);
    public bool AreOdoursToxic(int p) => Owns(p, Rules.ToxicOdours);
    public bool CanMissOneMove(int p) => Owns(p, Rules.CanMissAttackWithoutBreakingCombo);
    public bool IgnoreDamageWhenIdle(int p) => Owns(p, Rules.IgnoreAllDamageWhenIdle);
    public bool HasLoudMouth(int p) => Owns(p, Rules.LoudMouth);
    public bool IsRockHard(int p) => Owns(p, Rules.RockHard);
    public bool CanCorpsesFart(int p) => Owns(p, Rules.CorpsesCanFart);
    public bool IsPacifist(int p) => Owns(p, Rules.Pacifist);
    public bool ReduceDamage(int p) => Owns(p, Rules.AnyReduceDamage);
    public bool HasGroinVampirePassive(int p) => Owns(p, Rules.AnyStealHealthGroin);

    /// <summary>While the player's double-damage window is open, whether the player owns a caffeine-high perk.</summary>
    public bool HasCaffeineHigh(CharacterMovement? character, int p)
    {
        var counter = ComboManager.HasInstance ? ComboManager.Instance.GetCounter(p) : null;
        if (counter == null || counter.GetDamageMultiplier() <= 1) return false;
        return Owns(p, Rules.CaffeineHigh);
    }

    /// <summary>
    /// A bonus wave for a player with the more-enemies perk, at most once every three floors: the floor of the grant
    /// is recorded only when the answer is yes.
    /// </summary>
    public bool HasMoreEnemies(int p)
    {
        var hero = HeroUnit(p);
        if (hero == null) return false;
        int f = hero.Floor;
        if (f < _highestExtraEnemyFloor + 3) return false;
        if (!Owns(p, Rules.MoreEnemies)) return false;
        _highestExtraEnemyFloor = f;
        return true;
    }

    /// <summary>The first hit on each new highest floor (for the whole party) is ignored by a player with the perk.</summary>
    public bool CanIgnoreDamage(int p)
    {
        var hero = HeroUnit(p);
        if (hero == null) return false;
        int f = hero.Floor;
        if (_highestIgnoreDamageFloor >= f) return false;
        if (!Owns(p, Rules.IgnoreFirstDamageOnFloor)) return false;
        _highestIgnoreDamageFloor = f;
        return true;
    }

    public int ExtraAmmo(int p) => (int)Sum(p, Rules.IncreaseAmmoSupply);
    public int HowMuchCreditIsTaken(int p) => Count(p, Rules.CreditTaker);
    public float ExtraGroinPain(int p) => Sum(p, Rules.GroinPainTime);

    /// <summary>The player's punch (Arm), kick (Leg) or head (Head) damage bonus; 0 for every other source.</summary>
    public int ExtraDamage(DamageSourceType sourceType, int p) => sourceType switch
    {
        DamageSourceType.Arm => (int)Sum(p, Rules.IncreasePunchDamage),
        DamageSourceType.Leg => (int)Sum(p, Rules.IncreaseKickDamage),
        DamageSourceType.Head => (int)Sum(p, Rules.IncreaseHeadDamage),
        _ => 0,
    };

    /// <summary>The move count times the number of the player's health-per-move perks.</summary>
    public int CalculateIncreasedMaxHealth(int movesListCount, int p) => movesListCount * Count(p, Rules.IncreaseMaxHealthPerMove);

    // ------------------------------------------------------------------ party queries

    public bool HasBasicTraining() => AnyPlayer(Rules.BasicTraining);
    public bool IsAScrounger() => AnyPlayer(Rules.Scrounger);
    public bool EnemiesStickToWalls() => AnyPlayer(Rules.EnemiesStickToWalls);
    public bool ScreamingCorpses() => AnyPlayer(Rules.ScreamingCorpses);
    public bool EnemiesAreClumsy() => AnyPlayer(Rules.ClumsyEnemies);

    /// <summary>Whether any player owns that very perk asset.</summary>
    public bool AlreadyHasPassive(PassiveCards? otherPassive)
    {
        if (otherPassive == null) return false;
        return AnyPlayer(c => ReferenceEquals(c, otherPassive));
    }

    // ------------------------------------------------------------------ changes

    /// <summary>Creates an empty perk list for a player number (player set-up does it before the first frame).</summary>
    public void AddPassiveDictionary(int playerInt)
    {
        if (!activePassiveDictionary.ContainsKey(playerInt)) activePassiveDictionary[playerInt] = new List<PassiveCards>();
    }

    /// <summary>Gives player <paramref name="p"/> a perk (appended to its list, created when missing).</summary>
    public void AddPassive(int p, PassiveCards perk)
    {
        AddPassiveDictionary(p);
        activePassiveDictionary[p].Add(perk);
    }

    protected override void Start()
    {
        int players = TotalPlayers;
        if (PlayerManager.HasInstance)
        {
            var heroes = PlayerManager.Instance.players;
            for (int i = 0; i < players && i < heroes.Count; i++)
            {
                if (!heroes[i]) continue;
                int p = CombatPlayers.NumberOf(heroes[i].PlayerInput);
                foreach (var perk in CarriedPerksOf(p))
                    if (perk) AddPassive(p, perk);
                ApplyStartingPassives(p);
            }
        }
        foreach (var label in cardDescription) ShowBox(label, false);
    }

    /// <summary>Applies the owned perks to player p's hero: maximum health, combo multiplier, big heads, ammunition.</summary>
    public void ApplyStartingPassives(int p)
    {
        CalculateHeroMaxHealth();
        SetComboMultiplier(p);
        var hero = HeroUnit(p);
        foreach (var perk in PerksOf(p).ToArray())
            if (perk && perk.bigHead && hero != null && hero.Movement) hero.Movement.MakeHeadBig();
        CalculateMaxAmmo(p);
    }

    /// <summary>
    /// Every hero's maximum health: its archetype's starting health, plus health per move, plus its extra health,
    /// shared out between the players. A rise over the value computed last heals by the difference.
    /// </summary>
    public void CalculateHeroMaxHealth()
    {
        if (!PlayerManager.HasInstance) return;
        var pm = PlayerManager.Instance;
        int players = Math.Max(1, pm.totalPlayers);
        foreach (var hero in pm.players.ToArray())
        {
            if (!hero || !hero.Health) continue;
            int p = CombatPlayers.NumberOf(hero.PlayerInput);
            // a hero whose run state names no archetype has no starting health to build on: it keeps its own
            if (!HasArchetype(p)) continue;
            int baseHealth = StartingHealthOf(p);
            int bonus = CalculateIncreasedMaxHealth(MoveCountOf(p), p);
            int m = (baseHealth + bonus + hero.Health.extraHealth) / players;
            if (!pm.isGameModeScreen) hero.Health.SetMaxHealth(m);
            if (_lastCalculatedMaxHealth < m) hero.Health.ReceiveHealing(m - _lastCalculatedMaxHealth);
            _lastCalculatedMaxHealth = m;
        }
    }

    /// <summary>The extra maximum ammunition is the number of the player's ammo-supply perks; a change resets the slots.</summary>
    public void CalculateMaxAmmo(int p)
    {
        int old = _extraMaxAmmo;
        _extraMaxAmmo = Count(p, Rules.AnyIncreaseAmmoSupply);
        if (old != _extraMaxAmmo) RecalculateMoveAmmo();
    }

    /// <summary>The player's combo multiplier: 0.1 plus the combo efficiency of its perks.</summary>
    public void SetComboMultiplier(int p)
    {
        var counter = ComboManager.HasInstance ? ComboManager.Instance.GetCounter(p) : null;
        if (counter != null) counter.comboMultiplier = 0.1f + Sum(p, Rules.ComboEfficiency);
    }

    /// <summary>Long combos heal: once per new combo position from 6 on, 0.1 for a player with the perk.</summary>
    public void IncreaseHealthCombo(int comboCount, int p)
    {
        if (comboCount < 6 || comboCount == currentCombo) return;
        if (Owns(p, Rules.IncreaseHealthCombo)) Heal(p, 0.1f);
        currentCombo = comboCount;
    }

    protected override void Update()
    {
        if (!PlayerManager.HasInstance || !UnitManager.HasInstance) return;
        var players = PlayerManager.Instance.players;
        for (int i = 0; i < players.Count; i++)
        {
            var hero = players[i];
            if (!hero) continue;
            int p = CombatPlayers.NumberOf(hero.PlayerInput);
            IncreaseHealthCombo(UnitManager.Instance.GetCurrentlyPerformingMoveOrMoveIndex(p), p);
        }
    }

    /// <summary>Every reroll heals by 6 for each reroll-heals perk the player owns.</summary>
    public void PerformReroll(int p)
    {
        int n = Count(p, Rules.ReRollsHeal);
        for (int i = 0; i < n; i++) Heal(p, 6f);
    }

    /// <summary>Heals the player's hero by the groin life steal of its perks, when there is any.</summary>
    public void GroinVampirePassive(int p)
    {
        float sum = Sum(p, Rules.StealHealthGroin);
        if (sum > 0f) Heal(p, sum);
    }

    /// <summary>Heals the player's hero by the life steal of its perks.</summary>
    public void VampirePassive(int p) => Heal(p, Sum(p, Rules.StealHealth));

    /// <summary>A lucky bullet pops out at the position with a chance of 0.2 per lucky-bullet perk.</summary>
    public void ConsiderSpawningLuckyBullet(Vector3 pos, int p)
    {
        float chance = 0.2f * Count(p, Rules.LuckyBullet);
        if (!(chance > Random.value) || _luckyBulletPrefab == null) return;
        var bullet = Instantiate(_luckyBulletPrefab, pos, Quaternion.identity);
        var r = Random.onUnitSphere;
        r.z = 0f;
        r.y *= 0.6f;
        bullet.velocity = new Vector3(0f, 3f, 0f) + r;
        bullet.angularVelocity = 10f * Random.onUnitSphere;
        bullet.transform.Rotate(new Vector3(0f, 0f, Random.Range(0f, 360f)), Space.Self);
    }

    /// <summary>
    /// Builds the pool of perks the perk screen may offer (filtered by promotion level, ownership, prerequisites
    /// and the party's moves), plays the sound, and deals up to <see cref="cardsToDeal"/> different perks from it
    /// (a perk standing in the pool twice is twice as likely); the pool is emptied again.
    /// </summary>
    public void Choose3PassCardUpgrades()
    {
        foreach (var label in cardDescription) ShowBox(label, true);
        if (activePassiveList.Count > 0) RemovePassiveCards();
        var pool = BuildPassivePool();
        _moveUpSound.PlayAt(transform);
        DealPassiveCards(pool);
        pool.Clear();
    }

    /// <summary>The perk pool of an opening of the perk screen, before any card is dealt.</summary>
    public List<PassiveCards> BuildPassivePool()
    {
        int level = PlayerPromotion.HasInstance ? PlayerPromotion.Instance.promotionLevel : 0;
        var pool = new List<PassiveCards>();
        bool Free(PassiveCards c) => c.canRepeat || !AlreadyHasPassive(c);
        foreach (var c in passiveList)
            if (c && Free(c) && c.minPromotionLevel <= level && level < c.maxPromotionLevel) pool.Add(c);
        if (HasBasicTraining())
            foreach (var c in passiveList)
                if (c && Free(c) && c.isPassiveBasic && c.increaseMaxHealth == 0 && !c.increaseMaxHealthPerMove
                    && !c.canMissAttackWithoutBreakingCombo)
                {
                    pool.Add(c);
                    pool.Add(c);
                }

        void Remove(Func<PassiveCards, bool> rule)
        {
            for (int i = pool.Count - 1; i >= 0; i--)
                if (rule(pool[i])) pool.RemoveAt(i);
        }

        var moves = MoveManager.HasInstance ? MoveManager.Instance : null;
        bool Moves(Func<MoveManager, bool> q) => moves != null && q(moves);
        int players = TotalPlayers;

        Remove(c => c.onlyAvailableAfter != null && !AlreadyHasPassive(c.onlyAvailableAfter));
        if (!Moves(m => m.HasGuns(2))) Remove(c => c.luckyBullet);
        if (!Moves(m => m.HasMovesNeedingAmmo(3))) Remove(c => c.increaseAmmoSupply > 0);
        if (!Moves(m => m.HasGroinKick(1))) Remove(c => c.groinPainTime > 0f || c.stealHealthGroin > 0f);
        for (int p = 0; p < players; p++)
        {
            if (!Moves(m => m.HasDodge()) && !Moves(m => m.HasAnyGrossMove()) && !HasDrunkenMaster(p)) Remove(c => c.clumsyEnemies);
            else
            {
                var clumsy = pool.Where(c => c.clumsyEnemies).ToList();
                pool.AddRange(clumsy);
            }
        }
        if (!UpgradeManager.HasInstance || UpgradeManager.Instance.numberOfReRolls <= 1) Remove(c => c.reRollsHeal);
        if (!Moves(m => m.HasAnyGrossMove())) Remove(c => c.bodyOdour);
        if (!Moves(m => m.HasAnyToolMove())) Remove(c => c.enemiesStickToWalls);
        if (!Moves(m => m.HasFart())) Remove(c => c.corpsesCanFart);
        for (int p = 0; p < players; p++)
            if (!Moves(m => m.HasFart()) && !DoesHeroSmellBad(p)) Remove(c => c.toxicOdours);
        if (!Moves(m => m.HasCaffeine())) Remove(c => c.caffeineHigh);
        for (int p = 0; p < players; p++)
            if (!Moves(m => m.AlreadyHasReload()) && ExtraAmmo(p) == 0) Remove(c => c.scrounger);
        if (!Moves(m => m.HasVocalAttack())) Remove(c => c.loudMouth);
        for (int p = 0; p < players; p++)
            if (CanMissOneMove(p)) Remove(c => c.drunkenMaster);
        for (int p = 0; p < players; p++)
            if (HasDrunkenMaster(p)) Remove(c => c.canMissAttackWithoutBreakingCombo);
        for (int p = 0; p < players; p++)
            if (!Moves(m => m.HasFlexMove()) && !IgnoreDamageWhenIdle(p)) Remove(c => c.rockHard);
        bool kicks = Moves(m => m.HasKicks(2)), punches = Moves(m => m.HasPunches(2));
        if (!kicks) Remove(c => c.increaseKickDamage > 0);
        if (!punches) Remove(c => c.increasePunchDamage > 0);
        if (!Moves(m => m.HasHeadButts(1))) Remove(c => c.increaseHeadDamage > 0);
        if (!Moves(m => m.HasDelegatorMove())) Remove(c => c.creditTaker);
        Debug.Log("passives left: " + pool.Count + " kicks " + (kicks ? "True" : "False") + " punches " + (punches ? "True" : "False"));
        if (!Moves(m => m.HasEgoMove()) && pool.Count > 3) Remove(c => c.moreEnemies);
        var excluded = CustomGameManager.HasInstance ? CustomGameManager.Instance.LoadedGame?.excludedPassives : null;
        if (excluded != null) Remove(c => excluded.Contains(c.name));
        if (pool.Count == 0 && dummyPassive != null) pool.Add(dummyPassive);
        return pool;
    }

    private void DealPassiveCards(List<PassiveCards> pool)
    {
        if (emptyPassiveCard == null) return;
        var parent = passiveCardsParent != null ? passiveCardsParent : transform;
        var left = new List<PassiveCards>(pool);
        var dealt = new List<GameObject>();
        for (int i = 0; i < cardsToDeal && left.Count > 0; i++)
        {
            var perk = left[Random.Range(0, left.Count)];
            left.RemoveAll(c => ReferenceEquals(c, perk));
            var card = Instantiate(emptyPassiveCard);
            card.transform.SetParent(parent, false);
            card.transform.localScale = Vector3.one;
            var ui = card.GetComponent<PassiveUI>();
            if (ui != null) ui.passiveCardstats = perk;
            card.SetActive(true);
            dealt.Add(card);
        }
        if (dealt.Count == 0) return;
        if (TotalPlayers <= 1) CoopFocus.SelectForEventSystem(dealt[0]);
        else CoopFocus.FocusEveryone(dealt[0]);
    }

    /// <summary>Destroys the perk cards on the screen and hides every player's description box.</summary>
    public void RemovePassiveCards()
    {
        foreach (var card in activePassiveList)
            if (card) Destroy(card);
        activePassiveList.Clear();
        foreach (var label in cardDescription)
        {
            if (label == null) continue;
            label.text = "";
            ShowBox(label, false);
        }
    }

    /// <summary>Shows or hides player's description box.</summary>
    public void SetCardDesciption(bool isOn, int playerInt)
    {
        if (playerInt >= 0 && playerInt < cardDescription.Length) ShowBox(cardDescription[playerInt], isOn);
    }

    private static void ShowBox(Text? label, bool on)
    {
        if (label == null) return;
        var box = label.transform.parent;
        if (box != null) box.gameObject.SetActive(on);
    }

    // ------------------------------------------------------------------ heroes

    /// <summary>The hero unit of a player number among the players in play, or none.</summary>
    public static Unit? HeroUnit(int p)
    {
        if (PlayerManager.HasInstance)
            foreach (var u in PlayerManager.Instance.players)
                if (u && CombatPlayers.NumberOf(u.PlayerInput) == p) return u;
        return UnitManager.HasInstance ? UnitManager.Instance.GetHero(p) : null;
    }

    private static void Heal(int p, float amount)
    {
        var hero = HeroUnit(p);
        if (hero != null && hero.Health) hero.Health.ReceiveHealing(amount);
    }

    // ------------------------------------------------------------------ the run's data

    /// <summary>The perks the run state carries for player p.</summary>
    private static IEnumerable<PassiveCards> CarriedPerksOf(int p) =>
        GameProgressManager.GetPlayerData(p)?.passivesList ?? (IEnumerable<PassiveCards>)s_none;

    /// <summary>The starting health of player p's archetype in the run state (0 without one).</summary>
    private static int StartingHealthOf(int p)
    {
        var architype = GameProgressManager.GetPlayerData(p)?.architype;
        return architype != null ? architype.startingHealth : 0;
    }

    private static bool HasArchetype(int p) => GameProgressManager.GetPlayerData(p)?.architype != null;

    /// <summary>The number of moves in player p's move list (0 before the list exists).</summary>
    private static int MoveCountOf(int p) =>
        MoveManager.HasInstance && p >= 0 && p < MoveManager.Instance.moveLists.Count ? MoveManager.Instance.GetMoveList(p).MovesCount : 0;

    private static void RecalculateMoveAmmo()
    {
        if (MoveManager.HasInstance) MoveManager.Instance.RecalculateMaxAmmo();
    }
}
