/// <summary>
/// Makes a character say a line once: after its delay when the first hero stands on its floor (or, set up for an
/// automatic talk, after the delay alone, with the voice line only); then it may face a way, play a move and turn
/// aggressive. The countdown runs at most 1/30 s per frame, so a slow frame never skips the line.
/// </summary>
public class DelayedTalking : Behaviour
{
    public const float MaxCountdownStep = 0.0334f;

    private CharacterMovement? _character;
    public float _delay = 1f;
    public string message = "";
    public CharacterMovementState? playState;
    public EffectSoundBank? _voiceLine;
    /// <summary>-1 or +1 to face after talking and at start; 0 faces the building's centre at start.</summary>
    public int forceFacingDirection;
    public bool _waitForEnabledAI = true;
    public bool _waitForNotWorkingPlayer;
    public FactionType _onlyIfFaction = FactionType.None;
    public bool _destroyAfterwards;
    public bool _becomeAgressive = true;
    public bool _autoTalk;

    public float Delay => _delay;
    public bool AutoTalk => _autoTalk;

    protected override void Start()
    {
        _character = GetComponent<CharacterMovement>();
        if (!_character) return;
        _character!._facingDirection = forceFacingDirection != 0 ? forceFacingDirection : transform.position.x >= 0f ? -1 : 1;
    }

    /// <summary>An automatic talk: the voice line after the delay, then the move; it removes itself afterwards.</summary>
    public void Setup(float delay, EffectSoundBank? sound, CharacterMovementState? movementState)
    {
        _waitForEnabledAI = false;
        _delay = delay;
        playState = movementState;
        _voiceLine = sound;
        _destroyAfterwards = true;
        _becomeAgressive = false;
        _autoTalk = true;
    }

    protected override void Update()
    {
        if (Time.timeSinceLevelLoad < 0.1f || _delay <= 0f) return;
        if (!_character) _character = GetComponent<CharacterMovement>();
        if (!_character) return;
        var ai = _character!.AI;
        if (_waitForEnabledAI && (ai == null || !ai.enabled)) return;
        float step = Mathf.Clamp(Time.deltaTime, 0f, MaxCountdownStep);

        if (_autoTalk)
        {
            _delay -= step;
            if (_delay > 0f) return;
            _voiceLine.Play(CentreOfMass);
            var head = Head;
            if (head) head!.Talk(0.25f);
            AfterTalking();
            return;
        }

        if (_character.IsBusyWorking() || !_character.Health || !_character.Health.IsAlive) return;
        var hero = UnitManager.HasInstance ? UnitManager.Instance.GetHero() : null;
        if (hero == null || hero.Movement == null || hero.Floor != _character.Floor || !hero.Movement.enabled) return;
        if (_waitForNotWorkingPlayer && hero.Movement.IsBusyWorking()) return;
        _delay -= step;
        if (_delay > 0f) return;
        if (_onlyIfFaction != FactionType.None && (!_character.Unit || _character.Unit.Faction != _onlyIfFaction))
        {
            if (_destroyAfterwards) Destroy(this);
            return;
        }
        _voiceLine.Play(CentreOfMass);
        var talking = Head;
        if (talking && !string.IsNullOrEmpty(message)) talking!.Talk(message);
        AfterTalking();
    }

    private void AfterTalking()
    {
        if (forceFacingDirection != 0) _character!._facingDirection = forceFacingDirection;
        if (playState != null) _character!.PlayMovementState(playState, true, -1);
        if (_becomeAgressive && _character!.Unit && _character.Unit.Faction == FactionType.Enemy && _character.AI != null)
            _character.AI.TransitionToAgressiveState();
        if (_destroyAfterwards) Destroy(this);
    }

    private TalkingHead? Head => GetComponentInChildren<TalkingHead>(true);

    private Vector3 CentreOfMass => _character && _character!.Torso ? _character.Torso.worldCenterOfMass : transform.position;
}
