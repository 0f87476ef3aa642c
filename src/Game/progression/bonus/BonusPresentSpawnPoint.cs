/// <summary>A place on a floor where the present spawner may put a present.</summary>
public class BonusPresentSpawnPoint : Behaviour
{
    public FloorHolder? _floorHolder;

    public FloorHolder? FloorHolder => _floorHolder ? _floorHolder : null;

    protected override void Start()
    {
        _floorHolder = GetComponentInParent<FloorHolder>(true);
        if (PresentSpawner.HasInstance) PresentSpawner.Instance.RegisterPresentSpawnPoint(this);
    }
}
