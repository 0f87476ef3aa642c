/// <summary>
/// The trigger inside an elevator opened for the heroes: it collects the heroes who step in, shows the press sign
/// once every player is inside, and starts the ride when one of them presses melee.
/// </summary>
public class ElevatorEnterTrigger : Behaviour, ICollectible
{
    public Elevator? _elevator;
    public GameObject? _pressKeySign;
    private readonly List<CharacterMovement> _charactersTryingToCollect = new(4); // room from the start: a hero steps in, in play
    private float _pressKeySignTime;

    public IReadOnlyList<CharacterMovement> CharactersInside => _charactersTryingToCollect;

    private static int PlayerCount => PlayerManager.HasInstance ? PlayerManager.Instance.players.Count : 1;

    public float CollectRange() => 1.2f;

    public bool ImmediatelyCollect() => false;

    public bool ReadyForCollection() => _charactersTryingToCollect.Count == PlayerCount;

    public void AddToListOfCollectingCharacters(CharacterMovement character)
    {
        if (ButtonFlashing.HasInstance) ButtonFlashing.Instance.StartCoroutine("BlinkPress");
        if (!_charactersTryingToCollect.Contains(character)) _charactersTryingToCollect.Add(character);
        if (_charactersTryingToCollect.Count == PlayerCount)
        {
            if (_pressKeySign != null) _pressKeySign.SetActive(true);
            _pressKeySignTime = Time.time;
        }
    }

    public void RemoveFromListOfCollectingCharacters(CharacterMovement character)
    {
        if (ButtonFlashing.HasInstance) ButtonFlashing.Instance.Reset();
        _charactersTryingToCollect.Remove(character);
    }

    protected override void Update()
    {
        if (_pressKeySign == null || !_pressKeySign.activeSelf) return;
        if (_charactersTryingToCollect.Count == PlayerCount) _pressKeySignTime = Time.time;
        if (Time.time - _pressKeySignTime > 0.2f) _pressKeySign.SetActive(false);
    }

    public void Collect(CharacterMovement character)
    {
        if (_elevator == null) return;
        _elevator.CloseDoors(1f);
        _elevator.ResetMaterials();
        float x = transform.position.x;
        foreach (var c in _charactersTryingToCollect)
        {
            if (!c) continue;
            c.CharacterPhysics.TeleportPosition(new Vector3(0f, 0f, Elevator.CabinDepth), true);
            if (c.Health) c.Health.RemoveEmbeddedObjects();
            c.PlayIdleState();
            c.enabled = false;
            c.CharacterPhysics.SetLegCorrection(true, x);
        }
        _elevator.TriggerElevatorTranstion(_charactersTryingToCollect, 1.2f);
        if (_pressKeySign != null) _pressKeySign.SetActive(false);
        _charactersTryingToCollect.Clear();
        // everyone has left the entering list by riding: the action button stops blinking
        if (ButtonFlashing.HasInstance) ButtonFlashing.Instance.Reset();
        gameObject.SetActive(false);
    }
}
