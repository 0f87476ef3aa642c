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
}
