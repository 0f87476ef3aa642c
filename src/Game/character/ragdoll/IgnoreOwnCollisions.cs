/// <summary>The colliders of one character never collide with each other: joined or not, its limbs pass through one
/// another and only meet the world and other characters.</summary>
public class IgnoreOwnCollisions : Behaviour
{
    protected override void Awake()
    {
        var colliders = GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++)
            for (int k = i + 1; k < colliders.Length; k++)
                Physics.IgnoreCollision(colliders[i], colliders[k]);
    }
}
