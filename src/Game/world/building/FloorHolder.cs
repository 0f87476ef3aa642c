/// <summary>One created building floor.</summary>
public class FloorHolder : Behaviour
{
    public int floorNumber;
    /// <summary>Height of the floor template (4 per storey).</summary>
    public float height = 4f;
}
