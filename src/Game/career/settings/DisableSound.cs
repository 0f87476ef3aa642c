/*
 * Keeps a mixer parameter, a UI toggle and a saved float in step, one set for music and one for
 * effects. At scene start each saved float goes through Apply to the mixer and the toggle.
 * ToggleMusic and ToggleSound flip a flag, pick a value and hand it to Store, which updates the
 * toggle and the mixer and then saves. A missing toggle or mixer group is passed over.
 */
using Engine.UI;

/// <summary>Applies the stored music and effects volumes to the mixer when a scene starts; its switches change them.</summary>
public class DisableSound : SingletonBehaviour<DisableSound>
{
    public const string MusicKey = "Settings_musicVolume";
    public const string SoundKey = "Settings_SoundVolume";
    public const string MusicParameter = "MusicVolume";
    public const string SoundParameter = "SFX";
    /// <summary>
    /// Shared by both parameters and also compared exactly: a toggle shows off when the value is
    /// -80, while a stored -79 would show as on.
    /// </summary>
    public const float Off = -80f;
    public const float MusicOn = 3f;
    public const float SoundOn = 22000f;

    [SerializeField] private bool _musicOff;
    [SerializeField] private bool _SoundOff;
    [SerializeField] private Toggle? _buttonToongle;
    [SerializeField] private Toggle? _SoundToongle;
    [SerializeField] private AudioMixerGroup? _musicMixer;
    [SerializeField] private AudioMixerGroup? _soundMixer;

    public bool MusicOff { get => _musicOff; set => _musicOff = value; }
    public bool SoundOff { get => _SoundOff; set => _SoundOff = value; }
    public Toggle? MusicToggle { get => _buttonToongle; set => _buttonToongle = value; }
    public Toggle? SoundToggle { get => _SoundToongle; set => _SoundToongle = value; }
    public AudioMixerGroup? MusicMixer { get => _musicMixer; set => _musicMixer = value; }
    public AudioMixerGroup? SoundMixer { get => _soundMixer; set => _soundMixer = value; }

    protected override void Start()
    {
        SetMusicVolume();
        SetSoundVolume();
    }

    public void SetMusicVolume() => Apply(MusicKey, _musicMixer, MusicParameter, _buttonToongle);

    public void SetSoundVolume() => Apply(SoundKey, _soundMixer, SoundParameter, _SoundToongle);

    // a stored 0 counts as nothing stored: the mixer keeps its authored value
    private static void Apply(string key, AudioMixerGroup? group, string parameter, Toggle? toggle)
    {
        float value = PlayerPrefs.GetFloat(key, 0f);
        if (value == 0f) return;
        if (group != null && group.audioMixer != null) group.audioMixer.SetFloat(parameter, value);
        // Set without notifying, so restoring the switch does not run its change listeners as if
        // the player had pressed it.
        if (toggle != null) toggle.SetIsOnWithoutNotify(value != Off);
    }

    public void ToggleMusic()
    {
        bool wasOff = _musicOff;
        _musicOff = !wasOff;
        float value = wasOff ? Off : MusicOn;
        Store(MusicKey, _musicMixer, MusicParameter, _buttonToongle, value);
    }

    public void ToggleSound()
    {
        bool wasOff = _SoundOff;
        _SoundOff = !wasOff;
        float value = wasOff ? Off : SoundOn;
        Store(SoundKey, _soundMixer, SoundParameter, _SoundToongle, value);
    }

    private static void Store(string key, AudioMixerGroup? group, string parameter, Toggle? toggle, float value)
    {
        // the toggle shows on exactly when the value is the audible one
        if (toggle != null) toggle.SetIsOnWithoutNotify(value != Off);
        if (group != null && group.audioMixer != null) group.audioMixer.SetFloat(parameter, value);
        // Saved even when the mixer group is missing, so the choice can still be applied at a
        // later start.
        PlayerPrefs.SetFloat(key, value);
        // Written out at once, so the choice does not depend on a normal quit.
        PlayerPrefs.Save();
    }
}
