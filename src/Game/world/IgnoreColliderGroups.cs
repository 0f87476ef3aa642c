/// <summary>
/// Switches the physics engine's per-pair collision off (or on again) for every pair across two groups of
/// objects' colliders, at creation or when first enabled; its static forms serve the projectiles, the seating move
/// and the character set-up.
/// </summary>
public class IgnoreColliderGroups : Behaviour
{
    public GameObject?[] colliderGroup1 = Array.Empty<GameObject?>();
    public GameObject?[] colliderGroup2 = Array.Empty<GameObject?>();
    public bool ignoreOnStart = true;
    public bool ignoreOnAwake;
    public bool setToIgnore = true;
    private bool _started;

    protected override void Awake()
    {
        if (ignoreOnAwake) IgnoreColliders();
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        if (ignoreOnStart) IgnoreColliders();
    }

    /// <summary>Every pair of colliders across the two groups set to <see cref="setToIgnore"/>.</summary>
    public void IgnoreColliders() => SetGroups(setToIgnore);

    /// <summary>As <see cref="IgnoreColliders()"/>, but every pair collides again.</summary>
    public void UnignoreColliders() => SetGroups(false);

    /// <summary>Every pair (own collider, given collider) set to <see cref="setToIgnore"/>.</summary>
    public void IgnoreColliders(Collider[] collidersToIgnore) =>
        IgnoreColliders(CollidersOf(gameObject), collidersToIgnore, setToIgnore);

    /// <summary>Every pair (own collider, given collider) collides again.</summary>
    public void UnignoreColliders(Collider[] collidersToUnignore) =>
        IgnoreColliders(CollidersOf(gameObject), collidersToUnignore, false);

    private void SetGroups(bool ignore)
    {
        foreach (var a in colliderGroup1)
        {
            if (!a) continue;
            var first = CollidersOf(a!);
            foreach (var b in colliderGroup2)
                if (b) IgnoreColliders(first, CollidersOf(b!), ignore);
        }
    }

    /// <summary>The colliders on the object and its active descendants.</summary>
    public static Collider[] CollidersOf(GameObject go) => go.GetComponentsInChildren<Collider>(false);

    /// <summary>For every collider of the first group and every one of the second, ignore (or restore) their collisions.</summary>
    public static void IgnoreColliders(Collider?[] group1, Collider?[] group2, bool ignore)
    {
        foreach (var a in group1)
        {
            if (!a) continue;
            foreach (var b in group2)
                if (b && !ReferenceEquals(a, b)) Physics.IgnoreCollision(a!, b!, ignore);
        }
    }

    /// <summary>Every pair of colliders of the two objects set to <paramref name="ignore"/>.</summary>
    public static void IgnoreColliders(GameObject group1, GameObject group2, bool ignore) =>
        IgnoreColliders(CollidersOf(group1), CollidersOf(group2), ignore);
}
