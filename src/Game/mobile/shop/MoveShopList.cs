/// <summary>
/// The moves the mobile menu sells, with their prices and whether each starts locked. When the list is first
/// loaded it writes the prices and first locks into the move assets (in memory), gives a move without a display
/// name its asset name (the key of its stored lock), then reads the stored locks, so moves bought in an earlier
/// session are unlocked for every run, not only after the shop has been opened.
/// </summary>
public class MoveShopList : DataAsset
{
    public const string ResourcePath = "Mobile/Move Shop";

    [Serializable]
    public class Entry
    {
        public CharacterMovementState? move;
        public int price;
        public bool locked;
    }

    public List<Entry> entries = new();
    public DamageData? defaultDamage;

    [NonSerialized] private bool _applied;

    /// <summary>The shop's moves with their prices and first locks applied, in list order.</summary>
    public List<CharacterMovementState> Moves()
    {
        var moves = new List<CharacterMovementState>();
        foreach (var e in entries)
        {
            if (e.move == null) continue;
            if (!_applied)
            {
                e.move._Price = e.price;
                e.move._Lock = e.locked;
                if (string.IsNullOrEmpty(e.move.moveName)) e.move.moveName = e.move.name;
                // a move bought in an earlier session stays bought, whether or not the shop is opened first
                e.move.Load();
            }
            moves.Add(e.move);
        }
        _applied = true;
        return moves;
    }

    /// <summary>The build's shop (an empty one when the asset is missing).</summary>
    public static MoveShopList Load() => Resources.Load<MoveShopList>(ResourcePath) ?? CreateInstance<MoveShopList>();
}
