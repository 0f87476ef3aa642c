/// <summary>
/// Exercises BreakableProp from contact test to aftermath: when it breaks, what happens to its
/// pieces and present, and what damage it deals. Prop() builds a box of mass 2 with two pieces
/// under a parent, and Body() supplies something to hit. Most rules are tested by calling
/// BreaksOnContact, OnImpact, TakeDamage or MakeDamage directly with chosen velocities, and the
/// floor test alone relies on a real fall. Breaking destroys the prop, so tests fetch the holder or
/// parent beforehand when they need it later.
/// </summary>
public class BreakablePropTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>A 1-unit box prop with a holder of two pieces, inside a parent.</summary>
    private static BreakableProp Prop(Vector3 at, Action<BreakableProp>? configure = null, bool gravity = false)
    {
        var parent = new GameObject("Shelf");
        var go = new GameObject("Prop");
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 2f;
        body.useGravity = gravity;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var holder = new GameObject("Pieces");
        holder.transform.SetParent(go.transform, false);
        for (int i = 0; i < 2; i++)
        {
            var piece = new GameObject("Piece " + i);
            piece.transform.SetParent(holder.transform, false);
            // Puts the pieces at x = -0.1 and 0.1, so the two 0.2-wide boxes meet at the middle of
            // the prop.
            piece.transform.localPosition = new Vector3(i * 0.2f - 0.1f, 0f, 0f);
            piece.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
            piece.AddComponent<Rigidbody>().useGravity = false;
        }
        var prop = go.AddComponent<BreakableProp>();
        prop.PiecesHolder = holder;
        // Runs while the prop is still inactive, so the settings are in place before the component
        // wakes.
        configure?.Invoke(prop);
        go.SetActive(true);
        return prop;
    }

    private static Rigidbody Body(float mass)
    {
        var go = new GameObject("Other");
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        // Kinematic, so the body supplies a mass to the calculation without falling or being
        // pushed.
        body.isKinematic = true;
        return body;
    }

    [Theory]
    [InlineData(false, 2f, 4f, false)]      // mass × speed equal to the break force does not break it
    [InlineData(false, 2f, 4.01f, true)]
    [InlineData(false, 0f, 100f, false)]    // no other body: a static collider never breaks it
    [InlineData(true, 0f, 0.01f, true)]     // set to break on any contact
    public void TheBreakTestIsStrictAndNeedsAnotherBody(bool onGround, float otherMass, float speed, bool breaks)
    {
        var prop = Prop(Vector3.zero, p => { p.CanBreakOnGround = onGround; p.BreakForce = 8f; });
        // An otherMass of 0 stands for having no body at all. With a break force of 8, mass 2 at
        // speed 4 gives exactly 8 and holds, while speed 4.01 gives 8.02 and breaks.
        var other = otherMass > 0f ? Body(otherMass) : null;
        Assert.Equal(breaks, prop.BreaksOnContact(other, new Vector3(speed, 0f, 0f)));
    }

    [Fact]
    public void AFallOntoTheFloorBreaksOnlyAPropSetToBreakOnTheGround()
    {
        var floor = new GameObject("Floor") { layer = Layer.Ground };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 4f);
        // The floor's top is at y = 0 and the box reaches 0.25 below its centre, so this prop
        // falls 2.75 units and the fragile one just 0.25. The harder fall is the one that must do
        // no harm.
        var sturdy = Prop(new Vector3(-2f, 3f, 0f), gravity: true);
        var fragile = Prop(new Vector3(2f, 0.5f, 0f), p => p.CanBreakOnGround = true, gravity: true);
        _host.RunSeconds(2f);
        // An engine object converts to false once destroyed, so this asks whether the prop still
        // exists.
        Assert.True(sturdy, "a prop falling on a static floor stays whole");
        Assert.False(sturdy.IsBroken);
        Assert.False(fragile, "a ground-breaking prop breaks on its first, gentle contact");
    }

    [Fact]
    public void BreakingReleasesThePiecesUnderThePropsParentAndDestroysTheProp()
    {
        var prop = Prop(new Vector3(1f, 2f, 0f));
        var holder = prop.PiecesHolder!;
        var parent = prop.transform.parent;
        // The holder was created active, so the prop itself has hidden it on waking.
        Assert.False(holder.activeSelf);
        prop.BreakApart(new Vector3(4f, 0f, 0f), new Vector3(0.9f, 2f, 0f));
        Assert.True(holder.activeSelf);
        // The holder has to leave the prop before the prop is destroyed, or the pieces would be
        // destroyed with it.
        Assert.Same(parent, holder.transform.parent);
        _host.RunFrames(2);
        Assert.False(prop);
        Assert.True(holder);
        foreach (var body in holder.GetComponentsInChildren<Rigidbody>())
            Assert.True(body.angularVelocity.magnitude > 1f, "pieces spin away");
    }

    [Fact]
    public void DamageBreaksAPropAtOnceAndNeverDropsAPresent()
    {
        new GameObject("Experience").AddComponent<Experience>();
        var present = new GameObject("Present");
        // A certain drop chance and a break force of 1000 leave no doubt: the prop breaks because
        // of the damage, not the force, and a missing present is not bad luck.
        var prop = Prop(Vector3.zero, p => { p.PresentPrefab = present; p.ChanceToSpawnPresent = 1f; p.BreakForce = 1000f; });
        prop.TakeDamage(new Damage(null, 1f, DamageType.Melee) { damageVelocity = Vector3.right, damagePoint = Vector3.zero });
        _host.RunFrames(1);
        Assert.False(prop);
        // The single match is the prefab object itself, since a dropped copy would also have a
        // name starting with Present.
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.name.StartsWith("Present"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void APresentDropsOnlyWhileThePromotionDoorsCanOpen(bool canActivate, int presents)
    {
        var xp = new GameObject("Experience").AddComponent<Experience>();
        xp._canActivatePromotionDoor = canActivate;
        var template = new GameObject("Present");
        template.SetActive(false);
        template.AddComponent<Rigidbody>().useGravity = false;
        var prop = Prop(new Vector3(3f, 1f, 0.7f), p => { p.PresentPrefab = template; p.ChanceToSpawnPresent = 1f; p.CanBreakOnGround = true; });
        var parent = prop.transform.parent!;
        // No body is passed, so the prop breaks because CanBreakOnGround is set.
        prop.OnImpact(null, Vector3.one, Vector3.zero);
        // The search includes inactive objects and starts at the prop's parent. The template has
        // no parent, so it is not counted.
        var copies = parent.GetComponentsInChildren<Rigidbody>(true).Where(b => b.name.StartsWith("Present")).ToList();
        Assert.Equal(presents, copies.Count);
        if (presents == 0) return;
        // The prop stood at z = 0.7, but the present is placed at z = 0, in the plane where the
        // fighting takes place.
        Assert.Equal(new Vector3(3f, 1f, 0f), copies[0].transform.position);
        Assert.Equal(new Vector3(0f, 2f, 0f), copies[0].velocity);
    }

    [Fact]
    public void AHeroesThrownPropOwnsItsHitAndCountsForTheCombo()
    {
        WorldFixture.Units();
        var combos = new GameObject("Combos").AddComponent<ComboManager>();
        var counter = new GameObject("Counter").AddComponent<ComboCounter>();
        combos.comboCounters = new ComboCounter?[] { counter };
        var hero = WorldFixture.Hero(new Vector3(-3f, 0f, 0f));
        var data = Resources.Load<DamageData>("DamageData/Box Deliver Damage")!;
        var prop = Prop(Vector3.zero, p => p.DamageData = data);
        prop.SetUp(hero);
        // No physics step runs, so the flight speed is handed over directly. The x part of the
        // damage becomes -12 × 2 × 1.2 = -28.8, and extraForce.x is then subtracted because the
        // prop flew to the left.
        prop.SetLastVelocity(new Vector3(-12f, 0f, 0f));
        var struck = Body(5f);
        var damage = prop.MakeDamage(struck, new Vector3(0.2f, 0f, 0f));
        Assert.Same(hero.Unit, damage.owner);
        Assert.Equal(1, counter.ComboCount);
        Assert.Equal(DamageType.Force, damage.damageType);
        Assert.Same(struck, damage.damagedRigidbody);
        // velocity × mass × 1.2 plus the kind's extra force turned the way the prop flew
        Assert.Equal(new Vector3(-12f * 2f * 1.2f - data.extraForce.x, data.extraForce.y, data.extraForce.z), damage.damageVelocity);
        Assert.Equal(1.2f, damage.explosionForce, 4);
    }

    [Fact]
    public void APropLyingInTheOfficeDealsOwnerlessDamage()
    {
        var data = Resources.Load<DamageData>("DamageData/Box Deliver Damage")!;
        var lying = Prop(Vector3.zero, p => p.DamageData = data);
        var plain = Prop(Vector3.zero);
        // With damage data the amount comes from GetDamage(0). Without it the prop falls back to
        // an amount of 1, and at rest it adds no velocity.
        var withKind = lying.MakeDamage(Body(1f), Vector3.zero);
        var withoutKind = plain.MakeDamage(Body(1f), Vector3.zero);
        Assert.Null(withKind.owner);
        Assert.Equal(data.GetDamage(0), withKind.damageAmount);
        Assert.Null(withoutKind.owner);
        Assert.Equal(1f, withoutKind.damageAmount);
        Assert.Equal(Vector3.zero, withoutKind.damageVelocity);
    }

    [Theory]
    [InlineData(11f, false)]
    [InlineData(11.5f, true)]
    public void OnlyAFastPropHurtsTheCharacterItStrikes(float speed, bool hurts)
    {
        WorldFixture.Units();
        var enemy = CharacterFixture.Make(FactionType.Enemy, new Vector3(0f, 0f, 0f), gravity: false);
        // CanBreakOnGround makes the prop break at both speeds, so the enemy's health is the sole
        // thing that depends on speed. The limit lies from 11 up to below 11.5.
        var prop = Prop(new Vector3(-1f, 1f, 0f), p => { p.CanCauseDamage = true; p.CanBreakOnGround = true; });
        prop.SetLastVelocity(new Vector3(speed, 0f, 0f));
        float before = enemy.Health.CurrentHealth;
        prop.OnImpact(enemy.Torso, new Vector3(speed, 0f, 0f), new Vector3(-0.3f, 1f, 0f));
        Assert.True(prop.IsBroken);
        Assert.Equal(hurts, enemy.Health.CurrentHealth < before);
    }
}
