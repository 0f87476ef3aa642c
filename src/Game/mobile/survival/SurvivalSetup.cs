using Engine.UI;

/// <summary>
/// Readies the survival floor once the building has made it: the floor's last-fight spawner becomes the wave
/// spawner (emptied until the first wave), the floors' own workers leave, and the between-waves screen opens
/// over the paused game. The screen
/// shows while the pause screen is open; its button starts the wave and resumes.
/// </summary>
public class SurvivalSetup : Behaviour
{
    public Chewing_Controler? controller;
    public GameObject? betweenWaves;
    public Text? waveLabel;
    /// <summary>"WAVE" over the banner, shown once the banner holds a wave's number rather than the ready line.</summary>
    public GameObject? waveCaption;
    /// <summary>The button that starts the wave; it takes the selection whenever the screen opens.</summary>
    public Button? playButton;

    private bool _ready;
    private bool _started;

    protected override void Start()
    {
        // the between-waves panel shows beside the pause screen and takes the keys with it
        if (betweenWaves != null && PauseMenu.HasInstance && PauseMenu.Instance.Owner is { } owner) owner.alsoOwns.Add(betweenWaves);
        StartCoroutine(Ready());
    }

    private System.Collections.IEnumerator Ready()
    {
        // the building makes its floors when it starts
        yield return null;
        yield return null;
        if (controller != null && controller.delayedSpawn == null)
        {
            // the building is a single roof: its last-fight spawner fights the waves
            var spawner = FindObjectsOfType<DelayedSpawnEnemies>()
                .Where(s => s._spawnOutElevator != null && s._spawnOutElevator._becomeExitWhenAllEnemiesDead)
                .OrderBy(s => s.transform.position.y).FirstOrDefault();
            if (spawner != null)
            {
                controller.delayedSpawn = spawner;
                if (spawner._enemyPrefabs.Length > 0 && spawner._enemyPrefabs[0] != null)
                    spawner.ChangePropertiesAndRespawn(0f, 0, spawner._enemyPrefabs[0]!);
            }
        }
        // the roof's own workers would hold every wave open: only the waves bring enemies
        if (UnitManager.HasInstance)
            foreach (var enemy in UnitManager.Instance._allEnemies.ToList())
                if (enemy != null) Destroy(enemy.gameObject);
        if (PauseMenu.HasInstance && !PauseMenu.Instance.isPaused) PauseMenu.Instance.TogglePauseMenu();
        _ready = true;
    }

    protected override void Update()
    {
        if (waveCaption != null && controller != null && controller._Text != null)
        {
            bool number = int.TryParse(controller._Text.text, out _);
            if (waveCaption.activeSelf != number) waveCaption.SetActive(number);
        }
        if (!_ready || betweenWaves == null) return;
        bool open = PauseMenu.HasInstance && PauseMenu.Instance.isPaused;
        // leaving the between-waves screen another way (Resume, Escape) starts the wave too: play never goes on
        // over an empty roof, where the wave count would run on by itself
        if (betweenWaves.activeSelf && !open && !_started) controller?.Play();
        if (open) _started = false;
        if (betweenWaves.activeSelf != open)
        {
            betweenWaves.SetActive(open);
            // the pause screen selects its Resume, which would leave an empty roof: Enter starts the wave instead
            if (open) SelectPlay();
        }
        // the boss comes alone every fifth wave: the screen says so before the player starts it
        if (open && waveLabel != null && controller != null)
            waveLabel.text = (controller.Wave == controller.Wave_boss ? "BOSS WAVE " : "WAVE ") + controller.Wave;
    }

    private void SelectPlay()
    {
        var es = EventSystem.current;
        if (es == null || playButton == null || !playButton.gameObject.activeInHierarchy) return;
        es.SetSelectedGameObject(null);
        es.SetSelectedGameObject(playButton.gameObject);
    }

    /// <summary>The between-waves button: the wave starts and the game resumes.</summary>
    public void PlayWave()
    {
        _started = true;
        controller?.Play();
        if (PauseMenu.HasInstance && PauseMenu.Instance.isPaused) PauseMenu.Instance.TogglePauseMenu();
    }
}
