/// <summary>
/// Owns one move list per player (the position in <see cref="moveLists"/> is the player number), builds them
/// from the run state when the heroes are set up, and answers what kinds of moves the players hold.
/// </summary>
public class MoveManager : SingletonBehaviour<MoveManager>
{
    /// <summary>
    /// GetMoveListAndAssignHero fills this in player order, so a list must not be removed or
    /// reordered: its position is what ties it to a player.
    /// </summary>
    public List<MoveListObject> moveLists = new();

    /// <summary>The list of player <paramref name="index"/>, made (with any missing before it) from the run state.</summary>
    public MoveListObject GetMoveListAndAssignHero(Unit unit, int index)
    {
        // Fills the gaps in order, so asking for index 1 while the list is empty makes lists 0 and
        // 1, each from its own player's record.
        while (moveLists.Count <= index)
        {
            // The current count is the number of the player whose list comes next; a player
            // without a record starts with no moves.
            var data = GameProgressManager.GetPlayerData(moveLists.Count);
            moveLists.Add(new MoveListObject(unit, data != null ? data.movesList : new List<CharacterMovementState>()));
        }
        var list = moveLists[index];
        // Set on each call, so a list that already exists keeps its slots and is handed to the new
        // hero.
        list.heroUnit = unit;
        return list;
    }

    /// <summary>
    /// Does not create a missing list: an index outside the range throws, so callers check the
    /// count first, as SaveProgress does.
    /// </summary>
    public MoveListObject GetMoveList(int index) => moveLists[index];

    /// <summary>
    /// Brings gun slots in line with the perk manager's extra ammo. A gun at 2 of 6 rounds that
    /// gains 3 extra ends at 5 of 9.
    /// </summary>
    public void RecalculateMaxAmmo()
    {
        foreach (var list in moveLists)
            foreach (var slot in list.moves) slot.RecalculateAmmo();
    }

    /// <summary>Refills every slot of the lists played by that player's hero.</summary>
    public void ReloadAmmo(int heroNumber)
    {
        foreach (var list in moveLists)
        {
            if (HeroNumber(list) != heroNumber) continue;
            foreach (var slot in list.moves) slot.currentAmmo = slot.maxAmmo;
        }
    }

    /// <summary>
    /// The number from the player input wins over the one from the movement; -1 means no hero or no
    /// source, which matches no real player.
    /// </summary>
    private static int HeroNumber(MoveListObject list)
    {
        var unit = list.heroUnit;
        if (unit == null) return -1;
        if (unit.PlayerInput) return unit.PlayerInput!._playerNumber;
        return unit.Movement ? unit.Movement!.PlayerNumber : -1;
    }

    /// <summary>
    /// Each list gets a slot of its own, so the players share the move asset but spend ammo
    /// separately.
    /// </summary>
    public void AddMoveToBothLists(CharacterMovementState state)
    {
        foreach (var list in moveLists) list.AddMove(state);
    }

    public void AddMoveToList(CharacterMovementState state, int playerIndex) => moveLists[playerIndex].AddMove(state);

    public void AddMoveAtIndex(CharacterMovementState state, int index, int playerIndex) =>
        moveLists[playerIndex].AddMoveAtIndex(state, index);

    /// <summary>Inserts the move at the character's current slot (its position stays), then rebuilds the cards.</summary>
    public void AddMoveToListAtCurrentPosition(CharacterMovementState state, CharacterMovement character, bool isTemporary)
    {
        Debug.Log("Insert " + (isTemporary ? "True" : "False") + "  " + (state != null ? state.name : ""));
        var list = character.MoveList;
        if (list == null)
        {
            int number = character.PlayerNumber;
            if (number < 0 || number >= moveLists.Count) return;
            list = moveLists[number];
        }
        int count = list.MovesCount;
        // The character's index may lie outside the list, so it is wrapped: with 3 moves, 4
        // becomes 1. The empty list is handled apart because wrapping would divide by zero.
        int position = count == 0 ? 0 : Mod(character.GetCurrentMoveListIndex(), count);
        list.AddMoveAtIndex(state!, position, isTemporary);
        if (MoveUIManager.HasInstance) MoveUIManager.Instance.ResetMoveListUI();
    }

    /// <summary>
    /// C#'s % keeps the sign of the left side, so n is added and the remainder taken again: -1 with
    /// n = 3 gives 2.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;

    // ---- what kinds of moves the players hold (counted over every list together)

    private IEnumerable<MoveObject> AllSlots()
    {
        foreach (var list in moveLists)
            foreach (var slot in list.moves) yield return slot;
    }

    /// <summary>
    /// Slots without a move are skipped, so tests may use the move unchecked. The same move in two
    /// slots counts twice.
    /// </summary>
    private int Count(Func<CharacterMovementState, bool> test)
    {
        int n = 0;
        foreach (var slot in AllSlots())
            if (slot.characterMovementState != null && test(slot.characterMovementState)) n++;
        return n;
    }

    private bool Any(Func<CharacterMovementState, bool> test) => Count(test) > 0;

    /// <summary>
    /// Only the state name is lowered, so the parts must be passed in lower case; a match anywhere
    /// in the name is enough.
    /// </summary>
    private static bool AnimationContains(CharacterMovementState move, params string[] parts)
    {
        var state = move.fullBodyAnimationState;
        if (string.IsNullOrEmpty(state)) return false;
        var lower = state.ToLowerInvariant();
        foreach (var p in parts)
            if (lower.Contains(p)) return true;
        return false;
    }

    /// <summary>
    /// A move without damage data matches no source, which is why HasGroinKick can read the data
    /// after this test.
    /// </summary>
    private static bool DealsWith(CharacterMovementState move, DamageSourceType source) =>
        move.damageData != null && move.damageData.sourceType == source;

    public bool HasMissingAmmo()
    {
        // Below 60% counts as missing: 5 of 10 does, 7 of 10 does not. A slot at 0 of 0 does not
        // either.
        foreach (var slot in AllSlots())
            if (slot.currentAmmo < 0.6f * slot.maxAmmo) return true;
        return false;
    }

    public bool HasGuns(int requiredCount)
    {
        // Reads the slot's own flag, not the move, so it does not go through Count.
        int n = 0;
        foreach (var slot in AllSlots())
            if (slot.isGun) n++;
        return n >= requiredCount;
    }

    public bool HasMovesNeedingAmmo(int requiredCount) => Count(m => m.maxAmmo > 0) >= requiredCount;

    public bool AlreadyHasReload() => Any(m => m is ReloadMovementState);

    public bool HasKicks(int requiredCount) => Count(m => DealsWith(m, DamageSourceType.Leg)) >= requiredCount;

    public bool HasGroinKick(int requiredCount) =>
        Count(m => DealsWith(m, DamageSourceType.Leg) && m.damageData!.extraForce.y > 2f) >= requiredCount;

    public bool HasPunches(int requiredCount) => Count(m => DealsWith(m, DamageSourceType.Arm)) >= requiredCount;

    public bool HasHeadButts(int requiredCount) => Count(m => DealsWith(m, DamageSourceType.Head)) >= requiredCount;

    public bool HasVocalAttack() => Any(m => AnimationContains(m, "shout", "brag"));

    public bool HasEgoMove() => Any(m => AnimationContains(m, "brag", "shout", "mob", "gossip"));

    public bool HasFlexMove() => Any(m => AnimationContains(m, "flex", "pumped", "swoll"));

    public bool HasAnyGrossMove() => Any(m => AnimationContains(m, "fart", "burp", "banana", "filth", "garbage", "trash"));

    public bool HasAnyToolMove() => Any(m => AnimationContains(m, "stapler", "hammer", "axe", "chainsaw"));

    public bool HasDodge() => Any(m => AnimationContains(m, "dodge", "teleport", "black"));

    public bool HasFart() => Any(m => m.fullBodyAnimationState is "FartEggMayo" or "Fart");

    /// <summary>
    /// Case matters here: "Sip" must keep its capital, so a name with "Gossip" does not match.
    /// </summary>
    public bool HasCaffeine() => Any(m => !string.IsNullOrEmpty(m.fullBodyAnimationState) && m.fullBodyAnimationState.Contains("Sip", StringComparison.Ordinal));

    public bool HasDelegatorMove() => Any(m => m is ForceChokeMovementState
        || m.name.Contains("Point", StringComparison.Ordinal) || m.name.Contains("Fired", StringComparison.Ordinal));
}
