/// <summary>Raises the maximum and current health of its character or prop at difficulty levels 1 and 2.</summary>
public class AdjustHealthBasedOnDifficulty : Behaviour
{
    public float healthMultiplerAtDifficultyOne = 1.3f;
    public float healthMultiplerAtDifficultyTwo = 1.6f;

    protected override void Start()
    {
        int level = PlayerPromotion.difficultyLevel;
        float multiplier;
        if (level == 1) multiplier = healthMultiplerAtDifficultyOne;
        else if (level == 2) multiplier = healthMultiplerAtDifficultyTwo;
        else return;
        var health = GetComponent<Health>();
        if (health == null) return;
        float m = Mathf.Round(health.maxHealth * multiplier);
        health.maxHealth = m;
        health.SetCurrentHealth(m);
    }
}
