/// <summary>Holds one frame-rate number for the screens that show it.</summary>
public class Fps : Behaviour
{
    public float fps;
}
