/// <summary>
/// The promotion record: the current run's promotions and revealed doors, and the career's numbers kept in the
/// preference store between runs and launches (bosses defeated this run, promotions ever earned, the chosen
/// difficulty and the friend's name). The career numbers are static, so they hold where no record exists.
/// </summary>
public class PlayerPromotion : SingletonBehaviour<PlayerPromotion>
{
    public const string PromoLevelKey = "promoLevel";
    public const string BossesDefeatedKey = "BossesDefeated";
    public const string OverallPromoLevelKey = "overallPromoLevel";
    public const string FriendNameKey = "friendName";
    public const string DifficultyKey = "difficulty";

    /// <summary>Promotions received in the current run.</summary>
    public int promotionLevel;
    /// <summary>Promotion doors revealed in the current run.</summary>
    public int promotionDoorLevel;
    public bool hasUnlocked;

    public static int bossesDefeated;
    public static int overallPromotionLevel;
    public static string friendsName = "";
    public static int difficultyLevel;

    static PlayerPromotion()
    {
        EngineLoop.ResetState += () =>
        {
            bossesDefeated = 0;
            overallPromotionLevel = 0;
            friendsName = "";
            difficultyLevel = 0;
        };
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        LoadPlayerPromotion();
    }

    protected override void Start()
    {
        var state = GameProgressManager.CurrentGameState;
        if (state != null)
        {
            promotionDoorLevel = state.promotionDoorLevel;
            Debug.Log("GameProgressManager.CurrentGameState.promotionLevel " + state.promotionLevel
                + " GameProgressManager.CurrentGameState.promotionDoorLevel " + state.promotionDoorLevel);
        }
        hasUnlocked = false;
        // a custom game brings its own difficulty
        if (CustomGameManager.HasInstance && CustomGameManager.Instance.LoadedGame != null)
            difficultyLevel = CustomGameManager.Instance.LoadedGame.difficultyLevel;
    }

    protected override void Update()
    {
        if (Application.isEditor && Input.GetKey(KeyCode.Alpha3)) difficultyLevel = 2;
    }

    public void LoadPlayerPromotion()
    {
        promotionLevel = PlayerPrefs.GetInt(PromoLevelKey, 0);
        bossesDefeated = PlayerPrefs.GetInt(BossesDefeatedKey, 0);
        overallPromotionLevel = PlayerPrefs.GetInt(OverallPromoLevelKey, 0);
        friendsName = PlayerPrefs.GetString(FriendNameKey, "");
        difficultyLevel = PlayerPrefs.GetInt(DifficultyKey, 0);
    }

    public void SavePlayerPromotion()
    {
        PlayerPrefs.SetInt(PromoLevelKey, promotionLevel);
        PlayerPrefs.SetInt(BossesDefeatedKey, bossesDefeated);
        PlayerPrefs.SetInt(OverallPromoLevelKey, overallPromotionLevel);
        PlayerPrefs.SetString(FriendNameKey, friendsName);
        PlayerPrefs.SetInt(DifficultyKey, difficultyLevel);
        PlayerPrefs.Save();
    }

    /// <summary>The run is over: no promotions and no bosses this run; the career numbers stay.</summary>
    public void ResetPromotion()
    {
        promotionLevel = 0;
        bossesDefeated = 0;
        SavePlayerPromotion();
    }
}
