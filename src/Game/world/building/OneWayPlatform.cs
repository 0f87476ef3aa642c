/// <summary>
/// A platform a character can stand on and jump up through: its collider sits on the one-way platform layer,
/// which meets only bodies on the layer that collides with one-way platforms.
/// </summary>
public class OneWayPlatform : Behaviour
{
    protected override void Awake()
    {
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.gameObject.layer = Layer.OneWayPlatform;
    }
}
