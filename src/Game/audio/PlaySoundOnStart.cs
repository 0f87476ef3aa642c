/// <summary>
/// Plays a bank of any kind when its object first runs and/or whenever it is enabled: in 2D, at the object's
/// position, or following the object.
/// </summary>
public class PlaySoundOnStart : Behaviour
{
    public enum SoundPosition
    {
        TwoDimensional = 0,
        TransformPosition = 1,
        FollowTransform = 2,
    }

    [SerializeField] private bool _onStart = true;
    [SerializeField] private bool _onEnable;
    [SerializeField] private bool _subsequentlyOnEnable;
    [SerializeField] private SoundBank? _soundBank;
    [SerializeField] private SoundPosition _position = SoundPosition.TwoDimensional;
    [SerializeField] private bool _loop;
    [SerializeField] private float _fadeInDuration;

    private bool _started;
    private bool _playedBeforeStart;

    public SoundBank? SoundBank { get => _soundBank; set => _soundBank = value; }
    public SoundPosition Position { get => _position; set => _position = value; }
    public bool PlayOnStart { get => _onStart; set => _onStart = value; }
    public bool PlayOnEnable { get => _onEnable; set => _onEnable = value; }
    public bool SubsequentlyOnEnable { get => _subsequentlyOnEnable; set => _subsequentlyOnEnable = value; }
    public bool Loop { get => _loop; set => _loop = value; }
    public float FadeInDuration { get => _fadeInDuration; set => _fadeInDuration = value; }

    /// <summary>The sound of the last play, or none.</summary>
    public SoundInstance? LastSound { get; private set; }

    protected override void OnEnable()
    {
        if (!_onEnable) return;
        PlaySound();
        if (!_started) _playedBeforeStart = true;
    }

    protected override void Start()
    {
        _started = true;
        if (!_onStart) return;
        // The object's first activation already played through the enable hook: once is enough.
        if (!_playedBeforeStart) PlaySound();
        if (_subsequentlyOnEnable) _onEnable = true;
    }

    public void PlaySound()
    {
        SoundInstance? sound = _position switch
        {
            SoundPosition.TwoDimensional => SoundBankExtenstions.Play(_soundBank),
            SoundPosition.TransformPosition => SoundBankExtenstions.Play(_soundBank, transform.position),
            SoundPosition.FollowTransform => SoundBankExtenstions.Play(_soundBank, transform),
            _ => null,
        };
        LastSound = sound;
        if (_loop && sound is EffectSoundInstance effect) effect.SetLooping(true);
        if (sound != null && _fadeInDuration > 0f) sound.FadeIn(_fadeInDuration, true);
    }
}
