/// <summary>A desk: where a chair belongs at it, facing the way a seated person faces the desk.</summary>
public class OfficeTable : Behaviour
{
    [SerializeField] private Transform? _chairPositionDummy;

    public Transform? ChairPositionDummy { get => _chairPositionDummy ? _chairPositionDummy : null; set => _chairPositionDummy = value; }
    public Vector3 ChairPosition => ChairPositionDummy is { } d ? d.position : transform.position;
    public Vector3 ChairForward => ChairPositionDummy is { } d ? d.forward : transform.forward;
}
