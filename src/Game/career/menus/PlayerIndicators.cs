using Engine.UI;

/// <summary>The co-op markers at the bottom of the screen, one per player number.</summary>
public class PlayerIndicators : SingletonBehaviour<PlayerIndicators>
{
    public List<RectTransform?> indicators = new();
}

/// <summary>
/// A hero's marker: while the hero is more than half a unit below the camera's view and another hero lives, the
/// marker shows at the bottom of the screen under the hero.
/// </summary>
public class OffScreenIndicators : Behaviour
{
    public CharacterMovement? _character;
    public RectTransform? _playerIndicator;

    protected override void Start()
    {
        if (!PlayerIndicators.HasInstance)
        {
            Destroy(this);
            return;
        }
        _character = GetComponent<CharacterMovement>();
        int number = CombatPlayers.NumberOf(GetComponent<PlayerInput>());
        var list = PlayerIndicators.Instance.indicators;
        _playerIndicator = number >= 0 && number < list.Count ? list[number] : null;
    }

    protected override void Update()
    {
        if (_playerIndicator == null || _character == null) return;
        float minY = CameraManager.HasInstance ? CameraManager.Instance.MinY : float.NegativeInfinity;
        int living = PlayerManager.HasInstance ? PlayerManager.Instance.players.Count : 1;
        var position = _character.Position;
        if (position.y < minY - 0.5f && living > 1 && Camera.main is { } cam)
        {
            _playerIndicator.gameObject.SetActive(true);
            var screen = cam.WorldToScreenPoint(position);
            var canvas = _playerIndicator.GetComponentInParent<Canvas>();
            float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
            // the marker's x in its canvas: screen pixels from the left edge, in reference units
            var p = _playerIndicator.anchoredPosition;
            float width = Screen.width / scale;
            p.x = screen.x / scale - width * _playerIndicator.anchorMin.x;
            _playerIndicator.anchoredPosition = p;
        }
        else _playerIndicator.gameObject.SetActive(false);
    }
}
