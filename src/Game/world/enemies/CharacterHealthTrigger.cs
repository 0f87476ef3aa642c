/*
 * Watches the Health on the same object and answers chosen moments of the fight with one set of
 * reactions. Update looks for a drop in health, which advances the hurt count and tests the health
 * shares, and then tests for death on its own. Each condition that is met goes through Fire, which
 * starts a separate Reactions coroutine; Trigger takes the same path without any condition. The
 * conditions ticked on one component therefore all lead to the same reactions. The sequences share
 * the component's fields, so a change to those while one waits out its delay affects what it does.
 */
using System.Collections;

/// <summary>
/// A boss's scripted reactions: when it is hurt for the n-th time, falls to a share of its health, or dies, it plays
/// a move, says a line, plays a sound, turns on the heroes, takes new attacks, slows time, or ends the level. Each
/// firing runs its own reaction sequence; several may overlap.
/// </summary>
public class CharacterHealthTrigger : Behaviour
{
    public const float HoldTime = 0.25f;

    /// <summary>
    /// The hurt flags are never cleared: each matches one value of _hurtCount, which only rises, so
    /// each fires at most once.
    /// </summary>
    public bool _triggerWhenHurt;
    public bool _triggerWhenHurtTwice;
    public bool _triggerWhenHurtThrice;
    public bool _triggerWhenHurtFourth;
    public bool _triggerWhenHurtFifth;
    public bool _triggerWhenHurtSixth;
    public bool _triggerWhenDead;
    /// <summary>
    /// The share flags are used up: Share clears each as it fires, so healing and falling past the
    /// same mark again does nothing.
    /// </summary>
    public bool _triggerWhenThreeQuartersHealth;
    public bool _triggerWhenTwoThirdsHealth;
    public bool _triggerWhenHalfHealth;
    public bool _triggerWhenThirdHealth;
    public bool _triggerWhenQuarterHealth;
    public bool _triggerWhenFifthHealth;
    public bool _triggerWhenSixthHealth;
    public float _delay;
    public bool _endLevel;
    public bool _spawnPresent;
    public string _playSpeech = "";
    public EffectSoundBank? _playSound;
    public CharacterMovementState? _playMovementState;
    public bool _becomeEnemy;
    public bool _timeSlow;
    public bool _victory;
    /// <summary>
    /// A filled close or long range list causes both to be handed over, the other one possibly
    /// empty; with both empty the attacks stay as they are.
    /// </summary>
    public CharacterMovementState?[] _newCloseRangeMoves = Array.Empty<CharacterMovementState?>();
    public CharacterMovementState?[] _newLongRangeMoves = Array.Empty<CharacterMovementState?>();
    public CharacterMovementState?[] _newExitStunMoves = Array.Empty<CharacterMovementState?>();
    public ColorsProfile? _colorProfile;
    public bool _cameraFollow;
    public bool _cameraFollowRelease;
    private Health? _health;
    private CharacterMovement? _character;
    /// <summary>
    /// The lowest health seen since Start. Healing does not raise it, so a later hit counts as a
    /// hurt only when it takes health below this mark.
    /// </summary>
    private float _currentHealth;
    /// <summary>
    /// Turns false only when _triggerWhenDead is set and the death has been seen, which keeps the
    /// death firing to one.
    /// </summary>
    private bool _isAlive = true;
    private int _hurtCount;
    /// <summary>
    /// The floor the character started on; a present is spawned for this one even if the character
    /// has since moved to another.
    /// </summary>
    private FloorHolder? _floor;

    public int HurtCount => _hurtCount;
    public bool SawAlive => _isAlive;
    /// <summary>How many reaction sequences have started.</summary>
    public int FiredCount { get; private set; }

    /// <summary>Raised at each firing, before its sequence starts (for scenes and tests).</summary>
    public event Action<CharacterHealthTrigger>? Fired;

    protected override void Start()
    {
        _health = GetComponent<Health>();
        _character = GetComponent<CharacterMovement>();
        // Without a Health, Update returns at once and only Trigger can start the reactions.
        _currentHealth = _health ? _health!.CurrentHealth : 0f;
        if (LevelGenerator.HasInstance) _floor = LevelGenerator.Instance.GetFloor(transform.position.y + 0.3f);
    }

    protected override void Update()
    {
        if (!_health) return;
        // Compares once per frame, so several hits between two updates count as one hurt.
        if (_isAlive && _health!.CurrentHealth < _currentHealth)
        {
            if (_triggerWhenHurt && _hurtCount == 0) Fire();
            // The first two tests use the count before this hurt (0 and 1), the later ones the
            // count after it (3 to 6).
            int before = _hurtCount;
            _hurtCount++;
            if (_triggerWhenHurtTwice && before == 1) Fire();
            if (_triggerWhenHurtThrice && _hurtCount == 3) Fire();
            if (_triggerWhenHurtFourth && _hurtCount == 4) Fire();
            if (_triggerWhenHurtFifth && _hurtCount == 5) Fire();
            if (_triggerWhenHurtSixth && _hurtCount == 6) Fire();

            // One big drop can pass several marks, and each flagged one fires: from 0.8 to 0.3
            // passes three quarters, two thirds, half and third, giving four sequences.
            float share = _health.NormalizedHealth;
            Share(ref _triggerWhenThreeQuartersHealth, 0.75f, share);
            Share(ref _triggerWhenTwoThirdsHealth, 0.666f, share);
            Share(ref _triggerWhenHalfHealth, 0.5f, share);
            if (_triggerWhenThirdHealth && share <= 0.33f) Debug.Log("Trigger at third health ");
            Share(ref _triggerWhenThirdHealth, 0.33f, share);
            Share(ref _triggerWhenQuarterHealth, 0.25f, share);
            Share(ref _triggerWhenFifthHealth, 0.2f, share);
            Share(ref _triggerWhenSixthHealth, 0.1667f, share);
            _currentHealth = _health.CurrentHealth;
        }
        // Tested after the hurt block, so a killing blow can fire a hurt or share reaction and the
        // death reaction in the same frame.
        if (_triggerWhenDead && _isAlive && !_health!.IsAlive)
        {
            _isAlive = false;
            Fire();
        }
    }

    /// <summary>
    /// Takes the flag by reference so that clearing it changes the field itself. A share exactly at
    /// the mark fires.
    /// </summary>
    private void Share(ref bool flag, float at, float share)
    {
        if (!flag || share > at) return;
        flag = false;
        Fire();
    }

    /// <summary>Runs the reactions now.</summary>
    public void Trigger() => Fire();

    private void Fire()
    {
        FiredCount++;
        Fired?.Invoke(this);
        StartCoroutine(Reactions());
    }

    private IEnumerator Reactions()
    {
        if (_delay > 0f) yield return new WaitForSeconds(_delay);
        if (!_character) _character = GetComponent<CharacterMovement>();
        var character = _character;
        if (_playMovementState != null && character)
        {
            Debug.Log("Play movement state  " + _playMovementState.name);
            character!.PlayMovementState(_playMovementState, true, -1);
            // Runs beside this sequence, so the speech, sound and other reactions below do not
            // wait for the hold to end.
            if (_playMovementState.takeFullControl) StartCoroutine(Hold(_playMovementState));
        }
        if (!string.IsNullOrEmpty(_playSpeech))
        {
            // The true includes inactive children, so a head that is switched off is found as
            // well.
            var head = GetComponentInChildren<TalkingHead>(true);
            if (head) head!.Talk(_playSpeech);
        }
        if (_playSound != null) _playSound.Play(HeadPosition);
        if (_endLevel) EndLevel();
        if (_spawnPresent) SpawnPresent();
        if (_becomeEnemy && character)
        {
            // The new faction comes first, so the search for an enemy below starts with the
            // character already on its new side.
            if (character!.Unit) character.Unit.AssignNewFaction(FactionType.Enemy, 100000f);
            if (character.CharacterColors != null) character.CharacterColors.Flash();
            if (character.AI != null)
            {
                character.AI.LookForEnemy();
                character.AI.TransitionToAgressiveState();
            }
        }
        if (_newCloseRangeMoves.Length > 0 || _newLongRangeMoves.Length > 0)
        {
            Debug.Log("Change moves ");
            if (character && character!.AI != null) character.AI.ChangeOverridenAttacks(_newCloseRangeMoves, _newLongRangeMoves);
        }
        if (_newExitStunMoves.Length > 0 && character)
        {
            Debug.Log("Change exit stun moves ");
            character!.ChangeExitStunMoves(_newExitStunMoves);
        }
        if (_timeSlow && TimeManager.HasInstance) TimeManager.Instance.LerpTimeScaleTo(0.1f);
        if (_victory) Victory();
        if (_colorProfile != null && ColorsController.HasInstance) ColorsController.Instance.StartTransition(_colorProfile);
        // When both camera flags are set, following wins; release alone passes false.
        if (_cameraFollow || _cameraFollowRelease) CameraFollow(_cameraFollow);
    }

    /// <summary>Keeps a full-control move on the character for a quarter of a second, playing it again whenever
    /// something else took its place.</summary>
    private IEnumerator Hold(CharacterMovementState move)
    {
        yield return new WaitForEndOfFrame();
        float until = Time.time + HoldTime;
        while (Time.time < until)
        {
            yield return new WaitForEndOfFrame();
            if (!_character) yield break;
            var current = _character!.CurrentMovementState;
            // Compared with IsCopyOf rather than by reference, so a running copy of the move
            // counts as the move and is not restarted.
            if (current != null && current.IsCopyOf(move)) continue;
            Debug.Log("Force Play state " + move.name);
            _character.PlayMovementState(move, true, -1);
        }
    }

    private Vector3 HeadPosition => _character && _character!.Head ? _character.Head.position : transform.position;

    private void EndLevel()
    {
        Debug.Log("End level ");
        if (SceneFadeOutWipe.HasInstance) SceneFadeOutWipe.Instance.FadeOut(_character && _character!.Head ? _character.Head.transform : transform);
    }

    private void SpawnPresent()
    {
        Debug.Log("Spawn Present ");
        if (PresentSpawner.HasInstance) PresentSpawner.Instance.SpawnPresent(_floor, false);
    }

    private void Victory()
    {
        // The hero is shielded from stun and damage before the victory screen starts; with no hero
        // the screen still starts.
        if (UnitManager.HasInstance && UnitManager.Instance.GetHero() is { } hero)
        {
            if (hero.Movement != null) hero.Movement._stunInvulnerabilityTime = 10000f;
            if (hero.Health != null) hero.Health.SetInvulnerable(10000f);
        }
        if (VictoryScreen.HasInstance) VictoryScreen.Instance.StartVictory();
    }

    private void CameraFollow(bool follow)
    {
        if (!CameraFloorMovement.HasInstance) return;
        // Without a torso, a follow request passes null, just as a release does.
        var torso = _character && _character!.Torso ? _character.Torso.transform : null;
        CameraFloorMovement.Instance.SetForceFollowTransform(follow ? torso : null);
    }
}
