/// <summary>
/// Shows the variant of a piece of content that belongs to the chosen difficulty; a running chance shared by every
/// instance of the process lets some of them fall back one level.
/// </summary>
public class ActivateBasedOnDifficulty : Behaviour
{
    [SerializeField] private float _chanceToLowerDifficulty = 0.334f;
    /// <summary>
    /// Carries over between instances, spreading the drops evenly. At 0.334 the sums run 0.334,
    /// 0.668, 1.002, so the third instance drops a level and 0.002 is carried on.
    /// </summary>
    public static float _accumulatedChance;

    static ActivateBasedOnDifficulty()
    {
        // Static state outlives a scene, so the engine's reset has to clear it.
        EngineLoop.ResetState += () => _accumulatedChance = 0f;
    }

    [SerializeField] private GameObject? _difficulty0;
    [SerializeField] private GameObject? _difficulty1;
    [SerializeField] private GameObject? _difficulty2;

    public float ChanceToLowerDifficulty { get => _chanceToLowerDifficulty; set => _chanceToLowerDifficulty = value; }
    public GameObject? Difficulty0 { get => _difficulty0; set => _difficulty0 = value; }
    public GameObject? Difficulty1 { get => _difficulty1; set => _difficulty1 = value; }
    public GameObject? Difficulty2 { get => _difficulty2; set => _difficulty2 = value; }

    protected override void Start()
    {
        int level = PlayerPromotion.difficultyLevel;
        _accumulatedChance += _chanceToLowerDifficulty;
        if (_accumulatedChance >= 1f)
        {
            _accumulatedChance -= 1f;
            level--;
        }
        else if (_accumulatedChance <= -1f)
        {
            // A negative chance works the other way: at -1 or below the instance goes up a level.
            _accumulatedChance += 1f;
            level++;
        }
        // Out-of-range levels land on the end variants: level 0 lowered to -1 still shows variant
        // 0, and 3 shows variant 2.
        if (level <= 0) Choose(_difficulty0, _difficulty1, _difficulty2);
        else if (level == 1) Choose(_difficulty1, _difficulty0, _difficulty2);
        else Choose(_difficulty2, _difficulty0, _difficulty1);
    }

    private static void Choose(GameObject? shown, GameObject? otherA, GameObject? otherB)
    {
        if (shown != null) shown.SetActive(true);
        // One object may fill several slots; without this comparison it would be switched off
        // right after being shown.
        if (otherA != null && otherA != shown) otherA.SetActive(false);
        if (otherB != null && otherB != shown) otherB.SetActive(false);
    }
}
