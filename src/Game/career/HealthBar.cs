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
        // Another bar may have been enabled since and taken Active over, so a bar clears the
        // reference only while it still points to itself.
        if (ReferenceEquals(Active, this)) Active = null;
    }

    public void UpdateHealthBar(float currentHealth, float maxHealth, int playerInt)
    {
        // Valid numbers are 0 and 1. A call with 2 or -1 returns here and leaves both arrays
        // untouched.
        if (playerInt is < 0 or >= 2) return;
        _current[playerInt] = currentHealth;
        _max[playerInt] = maxHealth;
    }
}
