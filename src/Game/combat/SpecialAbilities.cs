/// <summary>
/// The heroes' shared special-ability meter (the slow-motion power). Kills and hits on enemies fill it; while the
/// power runs it drives the time scale itself and the time manager is switched off.
/// </summary>
public class SpecialAbilities : SingletonBehaviour<SpecialAbilities>
{
    public float abilityBar;
    public float maxAbilityBar = 1f;
    private bool _slowMotionRunning;

    /// <summary>True while the slow-motion power's routine runs.</summary>
    public bool IsSlowMotionRunning => _slowMotionRunning;

    /// <summary>Fills (or drains) the meter, kept within 0 and its maximum.</summary>
    public void UpdateAbilityBar(float amount) => abilityBar = Mathf.Clamp(abilityBar + amount, 0f, maxAbilityBar);

    internal void SetSlowMotionRunning(bool running) => _slowMotionRunning = running;
}

/// <summary>The burning of a character: flames and fire damage over a time.</summary>
public class CharacterOnFire : Behaviour
{
    private float _burnTimeLeft;

    public bool IsBurning => _burnTimeLeft > 0f;
    public float BurnTimeLeft => _burnTimeLeft;

    /// <summary>Burns for <paramref name="time"/> seconds, or longer when it already burns longer.</summary>
    public void StartBurning(float time) => _burnTimeLeft = Mathf.Max(_burnTimeLeft, time);

    protected override void Update()
    {
        if (_burnTimeLeft > 0f) _burnTimeLeft -= Time.deltaTime;
    }
}
