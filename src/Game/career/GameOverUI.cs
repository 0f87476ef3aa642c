using System.Collections;

/// <summary>The game-over screen.</summary>
public class GameOverUI : Behaviour
{
    public GameObject? screen;
    public float delay = 1.5f;
    public bool isGameOver;

    /// <summary>The game-over sequence: a moment of slow fall, then the screen.</summary>
    public IEnumerator GameOverSetup()
    {
        isGameOver = true;
        yield return new WaitForSecondsRealtime(delay);
        if (screen != null) screen.SetActive(true);
    }

    // ---- (building) the level-exit ride ends in the victory screen

    public GameObject? victoryScreen;
    public bool isVictory;

    /// <summary>Shows the victory screen.</summary>
    public void Victory()
    {
        isVictory = true;
        if (victoryScreen != null) victoryScreen.SetActive(true);
    }
}
