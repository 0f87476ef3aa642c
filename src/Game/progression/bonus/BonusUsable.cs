/// <summary>
/// A usable object that plays a move on the user, or adds a move (kept or temporary) at the user's place in its
/// move list; used once (it hides itself), it may show another object after a delay and hide a third.
/// </summary>
public class BonusUsable : Behaviour, IUsable
{
    public CharacterMovementState? _playMovementState;
    public CharacterMovementState? _addMovementState;
    public CharacterMovementState? _addTemporaryMovementState;
    public float _delay = 0.25f;
    public GameObject? _activateAfterDelay;
    public GameObject? _deactivateObject;

    public void Use(CharacterMovement character)
    {
        gameObject.SetActive(false);
        if (_playMovementState != null) character.PlayMovementState(_playMovementState, true, -1);
        if (MoveManager.HasInstance)
        {
            if (_addMovementState != null) MoveManager.Instance.AddMoveToListAtCurrentPosition(_addMovementState, character, false);
            if (_addTemporaryMovementState != null) MoveManager.Instance.AddMoveToListAtCurrentPosition(_addTemporaryMovementState, character, true);
        }
        if (_activateAfterDelay != null && _delay <= 0f) _activateAfterDelay.SetActive(true);
        if (_deactivateObject != null) _deactivateObject.SetActive(false);
    }

    public bool CanUse() => gameObject.activeSelf;

    protected override void Update()
    {
        if (_activateAfterDelay == null || _activateAfterDelay.activeSelf) return;
        _delay -= Time.deltaTime;
        if (_delay <= 0f) _activateAfterDelay.SetActive(true);
    }
}
