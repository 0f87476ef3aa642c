/// <summary>
/// Tests the life of a GlassShatter pane: a short unbreakable start, the recording of impacts, and
/// shattering through TakeDamage. Pane() builds a hinged pane with four kinematic shards, and the
/// host's clock decides which phase the pane is in. OnImpact only notes a collision, while damage
/// breaks the pane at once, with multipliers that depend on the damage type.
/// </summary>
public class GlassShatterTests
{
    private readonly HeadlessHost _host = new();

    private static GlassShatter Pane(float breakForce = 50f)
    {
        var go = new GameObject("Pane");
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(1.6f, 2f, 0.05f);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(1.6f, 2f, 0.05f));
        go.AddComponent<MeshRenderer>();
        var hinge = go.AddComponent<ConfigurableJoint>();
        // Set before the pane wakes, because the pane remembers this value as JointStrength and
        // then raises the hinge's own limit to infinity.
        hinge.breakForce = breakForce;
        var shards = new GameObject("Shards");
        shards.transform.SetParent(go.transform, false);
        for (int i = 0; i < 4; i++)
        {
            var shard = new GameObject("Shard " + i);
            shard.transform.SetParent(shards.transform, false);
            // Spreads the shards along x at -0.6, -0.2, 0.2 and 0.6, so their distance from a hit
            // is known.
            shard.transform.localPosition = new Vector3(i * 0.4f - 0.6f, 0f, 0f);
            shard.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.03f);
            shard.AddComponent<Rigidbody>().isKinematic = true;
        }
        var glass = go.AddComponent<GlassShatter>();
        glass.piecesObject = shards;
        glass.hinge = hinge;
        go.SetActive(true);
        return glass;
    }

    private static Rigidbody Other()
    {
        var body = new GameObject("Fist").AddComponent<Rigidbody>();
        body.isKinematic = true;
        return body;
    }

    [Fact]
    public void APaneIsHeldUnbreakableForItsFirstMomentsThenArmed()
    {
        var glass = Pane(breakForce: 50f);
        Assert.Equal(50f, glass.JointStrength);
        Assert.Equal(float.PositiveInfinity, glass.hinge!.breakForce);
        // Skip(1) leaves out the holder's own transform, which the search returns first; the
        // shards below it must be hidden.
        Assert.All(glass.piecesObject!.GetComponentsInChildren<Transform>(true).Skip(1), t => Assert.False(t.gameObject.activeSelf));
        _host.RunSeconds(0.2f);
        Assert.Equal(float.PositiveInfinity, glass.hinge.breakForce);
        // The total is now 0.4 seconds, and somewhere after 0.2 the stored strength returns to the
        // hinge.
        _host.RunSeconds(0.2f);
        Assert.Equal(50f, glass.hinge.breakForce);
    }

    [Fact]
    public void ImpactsAreRecordedOnlyOnceThePaneIsArmedAndTheSceneSettled()
    {
        var glass = Pane();
        // After 0.4 seconds the hinge is armed, so the impact can only be ignored because the
        // scene is still younger than 0.6 seconds. The next wait brings it to 0.8.
        _host.RunSeconds(0.4f);
        glass.OnImpact(Other(), Vector3.one, new Vector3(3f, 0f, 0f));
        Assert.False(glass.HasCollided, "within 0.6 s of the scene's start");
        _host.RunSeconds(0.4f);
        glass.OnImpact(null, Vector3.one, new Vector3(3f, 0f, 0f));
        Assert.False(glass.HasCollided, "a touch without a body");
        glass.OnImpact(Other(), Vector3.one, new Vector3(3f, 4f, 0f));
        Assert.True(glass.HasCollided);
        // The speed is the length of the last vector passed: (3, 4, 0) gives 5.
        Assert.Equal(5f, glass.CollisionSpeed, 4);
        Assert.False(glass.HasShattered, "a contact alone never shatters the pane");
    }

    [Fact]
    public void ABulletShattersAPaneGently()
    {
        var glass = Pane();
        glass.TakeDamage(new Damage(null, 1f, DamageType.Bullet) { damagePoint = Vector3.zero, damageVelocity = new Vector3(20f, 0f, 0f) });
        Assert.True(glass.HasShattered);
        Assert.Equal(0.2f, glass.RandomForceM);
        Assert.Equal(0.45f, glass.ShardsAffectDistM);
        Assert.Equal(0.17f, glass.ShardsSpinM);
        Assert.False(glass.GetComponent<BoxCollider>()!.enabled);
        // The renderer is removed by the next frame, whereas the collider is already off when
        // TakeDamage returns.
        _host.RunFrames(1);
        Assert.Null(glass.GetComponent<MeshRenderer>());
        Assert.True(glass, "the pane keeps its object");
        Assert.All(glass.GetComponentsInChildren<Rigidbody>(true).Skip(1), b => Assert.False(b.isKinematic));
    }

    [Fact]
    public void APunchSetsThePaneMovingAtATenthOfTheHitAndShattersItOnce()
    {
        // Gives the pane a parent, because the shards leave piecesObject when it breaks and are
        // looked up under this object.
        var holder = new GameObject("Window");
        var glass = Pane();
        glass.transform.SetParent(holder.transform, false);
        var hit = new Damage(null, 1f, DamageType.Melee) { damagePoint = new Vector3(-0.7f, 0f, 0f), damageVelocity = new Vector3(10f, 5f, 0f) };
        glass.TakeDamage(hit);
        // A tenth of the hit's 10 along x gives 1, and its upward 5 is not passed on.
        Assert.Equal(new Vector3(1f, 0f, 0f), glass.GetComponent<Rigidbody>()!.velocity);
        Assert.Equal(1f, glass.RandomForceM);
        Assert.Equal(0, glass.piecesObject!.transform.childCount);
        var shards = holder.GetComponentsInChildren<Rigidbody>().Where(b => b.name.StartsWith("Shard")).ToList();
        Assert.Equal(4, shards.Count);
        Assert.All(shards, b => Assert.True(b.gameObject.activeSelf && !b.isKinematic && b.useGravity));
        // the shard at the impact point is pushed away hardest; the one 1.2 beyond it is out of reach
        Assert.True(shards[0].velocity.magnitude > shards[3].velocity.magnitude);
        // A second hit on a broken pane must be harmless, although its shards have already been
        // moved out.
        glass.TakeDamage(hit);
        Assert.True(glass.HasShattered);
    }

    [Fact]
    public void AShardRightAtTheImpactPointGetsNoPushInsteadOfAnEndlessOne()
    {
        var glass = Pane();
        // Taken before the hit, so the damage point matches the shard's position exactly. The
        // direction from hit to shard then has zero length, and dividing by that distance would
        // give infinite or undefined velocities.
        var shardAt = glass.piecesObject!.transform.GetChild(0).position;
        glass.TakeDamage(new Damage(null, 1f, DamageType.Melee) { damagePoint = shardAt, damageVelocity = new Vector3(10f, 0f, 0f) });
        // Lets physics move the shards, so a bad velocity would also reach their positions.
        _host.RunFrames(2);
        foreach (var b in EngineObject.FindObjectsOfType<Rigidbody>().Where(b => b.name.StartsWith("Shard")))
        {
            Assert.True(float.IsFinite(b.velocity.x) && float.IsFinite(b.velocity.y), b.name + " " + b.velocity);
            Assert.True(float.IsFinite(b.transform.position.x), b.name + " " + b.transform.position);
        }
    }
}
