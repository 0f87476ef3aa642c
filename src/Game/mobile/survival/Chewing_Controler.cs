using Engine.UI;

/// <summary>
/// The survival mode: the hero gets three random unlocked shop moves once, then fights numbered waves out of the
/// floor's spawner. Wave n brings n enemies of kind (n - 1) / 5, except every fifth wave, which brings the next
/// boss alone; every third wave starts with an interstitial. The survival elevator calls <see cref="Wave_Next"/>
/// once a wave is cleared.
/// </summary>
public class Chewing_Controler : SingletonBehaviour<Chewing_Controler>
{
    public const string ReadyBanner = "做好反射波浪的准备";
    public const float SpawnDelay = 3f;

    public List<CharacterMovementState> startingMoves = new();
    public OfficeArchitype? startingArchitype;
    public List<CharacterMovementState> Onlock = new();
    public DelayedSpawnEnemies? delayedSpawn;
    public UnitManager? unit;
    public Text? _Text;
    public bool First;
    public int Wave = 1;
    public int Wave_boss = 5;
    public int bossCount;
    public List<CharacterMovement> _enemyPrefabs = new();
    public List<CharacterMovement> _enemyBoss = new();

    protected override void Start()
    {
        SetBanner(ReadyBanner);
        if (First) return;
        StartCoroutine(SelectSkill.WhenListsExist(DealStartingMoves));
    }

    /// <summary>Three random unlocked shop moves for every player, once.</summary>
    public void DealStartingMoves()
    {
        if (First) return;
        SelectSkill.DealStartingMoves(startingArchitype, startingMoves, Onlock);
        First = true;
    }

    /// <summary>Starts the current wave (bound to the between-waves screen's button).</summary>
    public void Play()
    {
        if (unit == null && UnitManager.HasInstance) unit = UnitManager.Instance;
        int index = (Wave - 1) / 5;
        if (unit != null && unit.noOfEnemies != 1) unit.noOfEnemies++;
        if (delayedSpawn != null) delayedSpawn._isSpawning = false;
        if (Wave == Wave_boss)
        {
            Debug.Log(bossCount);
            if (bossCount < _enemyBoss.Count && delayedSpawn != null)
                delayedSpawn.ChangePropertiesAndRespawn(SpawnDelay, 1, _enemyBoss[bossCount]);
            else Debug.LogWarning("Survival: no boss for wave " + Wave);
            bossCount++;
            Debug.Log(bossCount);
            Wave_boss += 5;
        }
        else if (delayedSpawn != null && _enemyPrefabs.Count > 0)
        {
            // past the last kind the last one keeps coming
            delayedSpawn.ChangePropertiesAndRespawn(SpawnDelay, Wave, _enemyPrefabs[Math.Min(index, _enemyPrefabs.Count - 1)]);
        }
        if (Wave % 3 == 0) Interstitial.ShowInter();
        SetBanner(Wave.ToString());
    }

    /// <summary>The next wave number (called by the survival elevator once a wave is cleared).</summary>
    public void Wave_Next()
    {
        Wave++;
        SetBanner(Wave.ToString());
    }

    private void SetBanner(string text)
    {
        if (_Text != null) _Text.text = text;
    }
}
