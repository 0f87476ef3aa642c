/// <summary>Opens an elevator for the heroes the moment a hero touches it.</summary>
public class ElevatorOpenTrigger : Behaviour, ICollectible
{
    public Elevator? _elevator;
    /// <summary>Where the ride of the opened elevator arrives.</summary>
    public Elevator? _otherElevator;

    public float CollectRange() => 2f;
    public bool ImmediatelyCollect() => true;
    public bool ReadyForCollection() => true;
    public void AddToListOfCollectingCharacters(CharacterMovement character) => throw new NotImplementedException();
    public void RemoveFromListOfCollectingCharacters(CharacterMovement character) => throw new NotImplementedException();

    public void Collect(CharacterMovement character)
    {
        if (_elevator != null)
        {
            _elevator.SetFloorUpElevator(_otherElevator);
            _elevator.OpenGlowingElevator();
        }
        gameObject.SetActive(false);
    }
}
