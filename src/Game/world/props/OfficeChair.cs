/// <summary>A chair prop, alone or at a table.</summary>
public class OfficeChair : Behaviour
{
    /// <summary>The table the chair belongs to, or none.</summary>
    public Transform? table;
    /// <summary>The chair position of the table: the way a seated worker faces.</summary>
    public Transform? tableChairPosition;

    /// <summary>A chair without a table, or one turned the way of its table's chair position.</summary>
    public bool CanSitBeSatOn()
    {
        if (!table || !tableChairPosition) return true;
        return Vector3.Dot(transform.forward, tableChairPosition!.forward) > 0.5f;
    }
}
