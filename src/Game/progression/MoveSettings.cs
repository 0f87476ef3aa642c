using Engine.UI;

/// <summary>
/// The check box of the setting that lets a player place a won move by hand instead of appending it. The
/// choice is static (it holds for every later scene) and kept in the preference store.
/// </summary>
public class MoveSettings : Behaviour
{
    public const string PreferenceKey = "Settings__canPlaceMoves";

    public static bool _canPlaceMoves;

    public Sprite? _checkedIcon;
    public Sprite? _uncheckedIcon;
    public Image? _buttonImage;

    static MoveSettings()
    {
        EngineLoop.ResetState += () => _canPlaceMoves = false;
    }

    protected override void Start()
    {
        _canPlaceMoves = PlayerPrefs.GetInt(PreferenceKey, 0) > 0;
        ShowIcon();
    }

    /// <summary>Flips the setting, stores and saves it, and shows it on the check box.</summary>
    public void CanPlaceMoves()
    {
        _canPlaceMoves = !_canPlaceMoves;
        PlayerPrefs.SetInt(PreferenceKey, _canPlaceMoves ? 1 : 0);
        PlayerPrefs.Save();
        ShowIcon();
    }

    private void ShowIcon()
    {
        if (_buttonImage) _buttonImage!.sprite = _canPlaceMoves ? _checkedIcon : _uncheckedIcon;
    }
}
