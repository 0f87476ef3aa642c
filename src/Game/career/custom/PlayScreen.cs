/*
 * Passes the game being edited to CustomGameSetupUI to be played when the page's button is
 * clicked.
 */
using Engine.UI;

/// <summary>The editor's last page: its one button plays the game.</summary>
public class PlayScreen : CustomGameScreen
{
    [SerializeField] private Button? _playButton;
    [SerializeField] private EffectSoundBank? _playButtonSound;

    public Button? PlayButton { get => _playButton; set => _playButton = value; }
    public EffectSoundBank? PlayButtonSound { get => _playButtonSound; set => _playButtonSound = value; }

    public override GameObject? FindFirstSelectedObject() => _playButton != null ? _playButton.gameObject : base.FindFirstSelectedObject();

    public void HandlePlayButtonClicked()
    {
        _playButtonSound.Play();
        // Without loaded data or a CustomGameSetupUI instance, the click only makes its sound;
        // HasInstance is tested before Instance is read.
        if (_customGameData != null && CustomGameSetupUI.HasInstance) CustomGameSetupUI.Instance.PlayGame(_customGameData);
    }
}
