/*
 * Keeps the health figures of two players and runs the delayed game-over screen. The enabled
 * HealthBar publishes itself through Active, and callers push values into it and read them back by
 * player number. GameOverUI works apart from it, as a coroutine its caller must start.
 */
using System.Collections;

/// <summary>The HUD's health bars of the players.</summary>
public class HealthBar : Behaviour
{
    public static HealthBar? Active { get; private set; }

    private readonly float[] _current = new float[2];
    private readonly float[] _max = new float[2];

    public float CurrentHealthOf(int player) => player is >= 0 and < 2 ? _current[player] : 0f;
    public float MaxHealthOf(int player) => player is >= 0 and < 2 ? _max[player] : 0f;

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Active, this)) Active = null;
    }

    public void UpdateHealthBar(float currentHealth, float maxHealth, int playerInt)
    {
        if (playerInt is < 0 or >= 2) return;
        _current[playerInt] = currentHealth;
        _max[playerInt] = maxHealth;
    }
}

/// <summary>The game-over screen.</summary>
public class GameOverUI : Behaviour
{
    public GameObject? screen;
    public float delay = 1.5f;
    public bool isGameOver;

    /// <summary>The game-over sequence: a moment of slow fall, then the screen.</summary>
    public IEnumerator GameOverSetup()
    {
        // Set before the wait, so other code sees the game as over while the screen is still
        // hidden. The delay counts real seconds, so a slowed or frozen game does not stretch it.
        isGameOver = true;
        yield return new WaitForSecondsRealtime(delay);
        if (screen != null) screen.SetActive(true);
    }
}
