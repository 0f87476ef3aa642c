/// <summary>Spins a loading icon about its forward axis at the same speed whether or not the game is paused.</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 108.00001f;

    protected override void Update() => transform.Rotate(0f, 0f, DegreesPerSecond * Time.unscaledDeltaTime);
}
