/// <summary>
/// A promotion door on a floor: lit and swung open when the experience bar chose it; a hero who walks in gets a
/// promotion.
/// </summary>
public class PromotionDoor : Behaviour, ICollectible
{
    public GameObject? _activeDoor;
    public GameObject? _activeDoorTrigger;
    public FloorHolder? _floorHolder;

    public bool IsOpen => _activeDoorTrigger && _activeDoorTrigger!.activeSelf;
    public FloorHolder? FloorHolder => _floorHolder;

    public void Activate() => throw new NotImplementedException();
    public void OpenDoor() => throw new NotImplementedException();
    public void CloseDoor() => throw new NotImplementedException();

    public void Use()
    {
        CloseDoor();
        if (Experience.HasInstance) Experience.Instance.EnterPromotionDoor(this);
    }

    public bool IsInFloor(FloorHolder? floorHolder) => _floorHolder == floorHolder;

    public void Collect(CharacterMovement character) => Use();
    public bool ImmediatelyCollect() => true;
    public bool ReadyForCollection() => true;
    public void AddToListOfCollectingCharacters(CharacterMovement character) { }
    public void RemoveFromListOfCollectingCharacters(CharacterMovement character) { }
    public float CollectRange() => 0.5f;
}
