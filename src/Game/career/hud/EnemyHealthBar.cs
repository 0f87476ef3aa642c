/// <summary>The health bar of the one enemy whose health is shown; it lingers for a moment after that enemy died.</summary>
public class EnemyHealthBar : SingletonBehaviour<EnemyHealthBar>
{
    public Health? enemyHealth;
    public Transform? barFill;
    public GameObject? barHolder;
    public float disappearDelay = 2f;

    protected override void Awake()
    {
        base.Awake();
        // Without an enemy the holder starts hidden; otherwise Update would leave it on screen
        // until the delay ran out.
        if (enemyHealth == null && barHolder != null) barHolder.SetActive(false);
    }

    protected override void Update()
    {
        bool shown = barHolder != null && barHolder.activeSelf;
        bool alive = enemyHealth != null && enemyHealth.IsAlive;
        if (alive && barHolder != null && !shown)
        {
            barHolder.SetActive(true);
            // Refilled only as the bar goes from hidden to shown, replacing any value set
            // beforehand.
            disappearDelay = 2f;
        }
        else if (!alive && shown)
        {
            // A missing enemy counts as not alive, so clearing the reference also starts this
            // countdown, which runs on scaled time.
            if (disappearDelay > 0f) disappearDelay -= Time.deltaTime;
            if (disappearDelay <= 0f) barHolder!.SetActive(false);
        }
        if (enemyHealth != null && barFill != null) barFill.localScale = barFill.localScale.WithX(enemyHealth.NormalizedHealth);
    }
}
