/// <summary>A chair prop, alone or at a table.</summary>
public class OfficeChair : Behaviour
{
    /// <summary>The table the chair belongs to, or none.</summary>
    public Transform? table;
    /// <summary>The chair position of the table: the way a seated worker faces.</summary>
    public Transform? tableChairPosition;

    /// <summary>The seat point a sitter's torso is placed at (its forward is the way the sitter faces); none: the chair's own pose raised 0.55.</summary>
    public Transform? butt;

    public Vector3 ButtPosition => butt ? butt!.position : transform.position + Vector3.up * 0.55f;
    public Vector3 ButtForward => butt ? butt!.forward : transform.forward;
    public Quaternion ButtRotation => butt ? butt!.rotation : transform.rotation;

    /// <summary>A chair without a table, or one turned the way of its table's chair position.</summary>
    public bool CanSitBeSatOn()
    {
        if (!table || !tableChairPosition) return true;
        return Vector3.Dot(transform.forward, tableChairPosition!.forward) > 0.5f;
    }
}
