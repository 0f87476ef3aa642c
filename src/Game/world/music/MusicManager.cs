/// <summary>
/// The building's music player. Each floor kind names a clip, its menu variant, an optional sting and a crossfade
/// length; when the heroes climb to a floor whose clip differs, the music crossfades to it at the same playback
/// position. While time runs slow both running clips swap to their menu variants, while the first hero works at a
/// desk the elevator music plays, and the scene's end fades it out. Clips play on the manager's own audio sources.
/// </summary>
public class MusicManager : SingletonBehaviour<MusicManager>
{
    /// <summary>
    /// Compared with a strict less-than: a time scale of 0.97 or a full stop at 0 selects the menu
    /// variants, 0.98 itself does not.
    /// </summary>
    public const float SLOW_TIME_SCALE = 0.98f;

    [SerializeField] private AudioClip? _musicClip;
    [SerializeField] private AudioClip? _musicMenuClip;
    [SerializeField] private AudioClip? _musicElevator;
    [SerializeField] private bool _startWithElevatorMusic;
    /// <summary>
    /// Seconds for which Update acts as if the hero were working, even when there is no hero;
    /// Update counts it down.
    /// </summary>
    [SerializeField] private float _forceStartWorkingTime;
    [SerializeField] private bool _alternativeMusicOn;
    /// <summary>
    /// Awake overwrites this with the audio source's own volume; afterwards it is the full level
    /// that the crossfade curves scale.
    /// </summary>
    [SerializeField] private float _volume = 0.1f;
    /// <summary>
    /// The current and target sources trade places when a crossfade ends, so a reference taken
    /// earlier may then point at the other role.
    /// </summary>
    private AudioSource? _audioSourceCurrent;
    private AudioSource? _audioSourceTarget;
    private AudioSource? _audioSourceSting;
    /// <summary>
    /// The clip that belongs to the floor, kept apart from the source's clip, which may hold the
    /// menu variant or the elevator music. Update compares the two to know when to swap back.
    /// </summary>
    private AudioClip? _musicClipCurrent;
    private AudioClip? _musicClipMenuCurrent;
    private AudioClip? _musicClipTarget;
    private AudioClip? _musicClipMenuTarget;
    /// <summary>
    /// While set, Update advances the crossfade instead of looking at the hero's floor.
    /// </summary>
    public bool transitioning;
    public float transitionTime;
    public float transitionDuration = 1f;
    [SerializeField] private bool _isFading;
    [SerializeField] private AudioMixerGroup? _musicMixerGroup;

    public AudioClip? MusicClip { get => _musicClip; set => _musicClip = value; }
    public AudioClip? MusicMenuClip { get => _musicMenuClip; set => _musicMenuClip = value; }
    public AudioClip? MusicElevator { get => _musicElevator; set => _musicElevator = value; }
    public bool StartWithElevatorMusic { get => _startWithElevatorMusic; set => _startWithElevatorMusic = value; }
    public float ForceStartWorkingTime { get => _forceStartWorkingTime; set => _forceStartWorkingTime = value; }
    public bool AlternativeMusicOn { get => _alternativeMusicOn; set => _alternativeMusicOn = value; }
    public AudioMixerGroup? MusicMixerGroup { get => _musicMixerGroup; set => _musicMixerGroup = value; }
    public float Volume => _volume;
    public bool IsFading => _isFading;
    public AudioSource? CurrentSource => _audioSourceCurrent;
    public AudioSource? TargetSource => _audioSourceTarget;
    public AudioSource? StingSource => _audioSourceSting;
    public AudioClip? CurrentClip => _musicClipCurrent;
    public AudioClip? CurrentMenuClip => _musicClipMenuCurrent;
    public AudioClip? TargetClip => _musicClipTarget;
    public AudioClip? TargetMenuClip => _musicClipMenuTarget;

    protected override void Awake()
    {
        base.Awake();
        // Unity treats a destroyed object as false, so nothing is set up when the base Awake has
        // left this component destroyed.
        if (!this) return;
        var source = GetComponent<AudioSource>();
        if (!source) source = gameObject.AddComponent<AudioSource>();
        _audioSourceCurrent = source;
        _volume = source!.volume;
        source.clip = _startWithElevatorMusic ? _musicElevator : _musicClip;
        // Starting with elevator music records that clip as the floor's own, so Update leaves it
        // playing at normal speed until a floor with a different clip is found.
        _musicClipCurrent = source.clip;
        source.Play();
        _audioSourceTarget = AddSourceLike(source, _volume, true);
        _audioSourceSting = AddSourceLike(source, 0.4f, false);
        _musicClipMenuCurrent = _musicMenuClip;
    }

    /// <summary>
    /// Copies the spatial settings so the music sounds alike from whichever source plays it. The
    /// mixer group is read here, during Awake, so a group set later does not reach these sources.
    /// </summary>
    private AudioSource AddSourceLike(AudioSource from, float volume, bool loop)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = from.spatialBlend;
        s.volume = volume;
        s.rolloffMode = from.rolloffMode;
        s.minDistance = from.minDistance;
        s.maxDistance = from.maxDistance;
        s.loop = loop;
        s.outputAudioMixerGroup = _musicMixerGroup;
        return s;
    }

    /// <summary>The scene is ending: the music fades to silence and stops.</summary>
    public void FadeOut() => _isFading = true;

    /// <summary>Ends a fade-out and crossfades to the victory music, played once, with its menu variant.</summary>
    public void FadeInVictory(AudioClip? audio, AudioClip? audioMenu)
    {
        _isFading = false;
        transitioning = true;
        // The duration is left alone, so the change takes as long as the last floor's crossfade
        // length, or 1 second if none was set.
        transitionTime = 0f;
        _audioSourceCurrent!.Stop();
        _musicClipTarget = audio;
        _musicClipMenuTarget = audioMenu;
        var target = _audioSourceTarget!;
        target.clip = audio;
        target.loop = false;
        target.volume = _volume;
        target.time = 0f;
        target.Play();
    }

    /// <summary>Starts a crossfade (or a cut) to the floor's music when it differs from the music playing.</summary>
    public void CheckForMusicTransition(FloorHolder? floor)
    {
        if (floor == null) return;
        var info = floor.FloorInfo;
        // Tested against the floor's recorded clip, not the source's clip: with a menu variant
        // playing, the source would differ from the floor's clip and a needless transition would
        // start.
        if (info == null || info.musicClip == null || ReferenceEquals(info.musicClip, _musicClipCurrent)) return;
        if (HasWon()) return;
        transitioning = true;
        transitionTime = 0f;
        if (info.musicStingClip != null)
        {
            _audioSourceSting!.clip = info.musicStingClip;
            _audioSourceSting.Play();
        }
        transitionDuration = info.musicTransitionduration;
        // Read before any clip is replaced, so that the new music can take up the same position.
        float p = _audioSourceCurrent!.time;
        if (transitionDuration > 0f)
        {
            _musicClipTarget = info.musicClip;
            _musicClipMenuTarget = info.musicMenuClip;
            var target = _audioSourceTarget!;
            target.volume = 0f;
            target.clip = info.musicClip;
            PlayAt(target, p);
            return;
        }
        // With a length of zero or less the clip is replaced on the current source. The transition
        // flag set above must be cleared here, or Update would go on to divide by that length.
        _musicClipCurrent = info.musicClip;
        _musicClipMenuCurrent = info.musicMenuClip;
        _audioSourceCurrent.clip = info.musicClip;
        PlayAt(_audioSourceCurrent, p);
        _audioSourceTarget!.Stop();
        transitioning = false;
    }

    /// <summary>
    /// The order matters: a fade-out ends the step early, work holds back floor checks and
    /// crossfade progress, and the clip swaps come last so they see the clips a finished crossfade
    /// has just recorded.
    /// </summary>
    protected override void Update()
    {
        if (_audioSourceCurrent == null || _audioSourceTarget == null) return;
        bool working = IsHeroWorking();
        if (_forceStartWorkingTime > 0f)
        {
            // The step is capped, so one long frame of 2 s takes off 0.0334 s rather than using up
            // the whole time.
            _forceStartWorkingTime -= Mathf.Clamp(Time.deltaTime, 0f, 0.0334f);
            working = true;
        }

        if (_isFading || (SceneFadeOutWipe.HasInstance && SceneFadeOutWipe.Instance.IsFading))
        {
            var src = _audioSourceCurrent;
            if (src.isPlaying)
            {
                // Takes a share of what is left: at 0.02 s a frame, 20 percent, so 0.1 goes to
                // 0.08, then 0.064. Such a curve does not reach zero by itself, hence the stop at
                // 0.015, here on the ninth frame.
                src.volume -= src.volume * Mathf.Clamp01(Time.deltaTime * 10f);
                if (src.volume <= 0.015f) src.Stop();
            }
            // Leaving here keeps the swaps below from calling Play again on a source that has
            // faded out.
            return;
        }

        if (!working)
        {
            if (!transitioning)
            {
                var hero = FirstHero();
                // The higher of the two floors counts: a hero on floor 3 with a highest floor of 5
                // gets floor 5's music, so walking back down does not change it.
                if (hero != null && LevelGenerator.HasInstance)
                    CheckForMusicTransition(LevelGenerator.Instance.GetFloor(Math.Max(hero.Floor, Elevator.HighestFloor)));
            }
            else
            {
                transitionTime += Time.deltaTime;
                float t = Mathf.Clamp01(transitionTime / transitionDuration);
                // Both curves are squared, so halfway through each source stands at a quarter of
                // the full volume.
                _audioSourceTarget.volume = t * t * _volume;
                _audioSourceCurrent.volume = (1f - t) * (1f - t) * _volume;
                if (t >= 1f)
                {
                    // The clips are recorded before the swap checks below run, and the sources
                    // trade places before the stop, so that the old music is the one stopped.
                    _musicClipCurrent = _musicClipTarget;
                    _musicClipMenuCurrent = _musicClipMenuTarget;
                    (_audioSourceCurrent, _audioSourceTarget) = (_audioSourceTarget, _audioSourceCurrent);
                    _audioSourceTarget.Stop();
                    transitioning = false;
                }
            }
        }

        if (working)
        {
            if (!ReferenceEquals(_audioSourceCurrent.clip, _musicElevator))
            {
                SwitchClip(_audioSourceCurrent, _musicElevator);
                // Muted rather than stopped: the interrupted crossfade stays frozen and sets this
                // volume again once work ends.
                if (_audioSourceTarget.isPlaying) _audioSourceTarget.volume = 0f;
            }
            return;
        }

        if (Time.timeScale < SLOW_TIME_SCALE)
        {
            if (!ReferenceEquals(_audioSourceCurrent.clip, _musicClipMenuCurrent))
            {
                SwitchClip(_audioSourceCurrent, _musicClipMenuCurrent);
                if (_audioSourceTarget.isPlaying) SwitchClip(_audioSourceTarget, _musicClipMenuTarget);
            }
        }
        else if (!ReferenceEquals(_audioSourceCurrent.clip, _musicClipCurrent))
        {
            SwitchClip(_audioSourceCurrent, _musicClipCurrent);
            if (_audioSourceTarget.isPlaying) SwitchClip(_audioSourceTarget, _musicClipTarget);
        }
    }

    // the career's victory reached in this scene keeps the victory music playing
    private static bool HasWon() => VictoryScreen.HasInstance && VictoryScreen.Instance.HasWon;

    private static CharacterMovement? FirstHero()
    {
        if (!UnitManager.HasInstance) return null;
        var hero = UnitManager.Instance.GetHero();
        if (hero == null) return null;
        var movement = hero.Movement;
        // Turns a destroyed component into a plain null for the callers.
        return movement ? movement : null;
    }

    private static bool IsHeroWorking()
    {
        var hero = FirstHero();
        return hero != null && hero.IsBusyWorking();
    }

    /// <summary>A new clip on the source, playing on from the old clip's position wrapped into the new clip's length.</summary>
    public static void SwitchClip(AudioSource source, AudioClip? clip)
    {
        // The position must be read before the clip is replaced, because playback starts afresh
        // with the new one.
        float p = source.time;
        source.clip = clip;
        PlayAt(source, p);
    }

    private static void PlayAt(AudioSource source, float position)
    {
        source.Play();
        source.time = WrapPosition(position, source.clip);
    }

    /// <summary>A playback position wrapped into the clip's length: 100 s in a 60 s clip is 40 s.</summary>
    public static float WrapPosition(float position, AudioClip? clip)
    {
        if (clip == null) return 0f;
        float length = clip.length;
        // Written as a negation so that a NaN length is caught along with zero.
        if (!(length > 0f)) return 0f;
        // Rounding down also wraps negative positions: -10 s in a 60 s clip gives 50 s. The clamp
        // catches rounding errors at the ends.
        return Mathf.Clamp(position - length * Mathf.Floor(position / length), 0f, length);
    }
}
