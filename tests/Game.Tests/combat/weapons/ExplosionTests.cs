public class ExplosionTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);

    private static Explosion Template()
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var go = new GameObject("Blast");
        go.transform.SetParent(holder.transform, false);
        var light = new GameObject("Flash");
        light.transform.SetParent(go.transform, false);
        var e = go.AddComponent<Explosion>();
        e._damage = WeaponFixture.Kind(5f, DamageType.Force);
        e._knockDamage = WeaponFixture.Kind(1f, DamageType.Force);
        e._explosionLight = light.AddComponent<Light>();
        e._explosionLight.intensity = 6f;
        return e;
    }

    [Fact]
    public void TheInnerRangeTakesTheDamageKindTheKnockRangeTheWeakerOneAndBeyondNothing()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, -10f, player: 0);
        var near = WeaponFixture.Character("Near", FactionType.Enemy, 2f);
        var middle = WeaponFixture.Character("Middle", FactionType.Enemy, 4f);
        var far = WeaponFixture.Character("Far", FactionType.Enemy, 6f);
        _host.RunFrames(2);
        Explosion.Spawn(Template(), new Vector3(0f, 1f, 0f), hero);
        Assert.Equal(15f, near.Health.CurrentHealth);
        Assert.Equal(19f, middle.Health.CurrentHealth);
        Assert.Equal(20f, far.Health.CurrentHealth);
    }

    [Fact]
    public void AnEnemysBlastSparesEnemiesAndHurtsHeroesAndNeutrals()
    {
        var bomber = WeaponFixture.Character("Bomber", FactionType.Enemy, -10f);
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 1f);
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, -1f, player: 0);
        var bystander = WeaponFixture.Character("Bystander", FactionType.Neutral, 0.5f, y: 2f);
        _host.RunFrames(2);
        Explosion.Spawn(Template(), new Vector3(0f, 1f, 0f), bomber);
        Assert.Equal(20f, enemy.Health.CurrentHealth);
        Assert.Equal(15f, hero.Health.CurrentHealth);
        Assert.Equal(15f, bystander.Health.CurrentHealth);
    }

    [Fact]
    public void TheGroundSlabCoversAnEnemyOnTheFloorAbove()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, -10f, player: 0);
        var above = WeaponFixture.Character("Above", FactionType.Enemy, 0.5f, y: 3.2f);
        var slab = new GameObject("Slab") { layer = Layer.Ground };
        slab.transform.position = new Vector3(0f, 2.2f, 0f);
        slab.AddComponent<BoxCollider>().size = new Vector3(20f, 0.4f, 4f);
        _host.RunFrames(2);
        var blast = Explosion.Spawn(Template(), new Vector3(0f, 1f, 0f), hero);
        Assert.Equal(20f, above.Health.CurrentHealth);
        Assert.Contains(above.Health, blast._alreadyHitHealths);
    }

    [Fact]
    public void ALooseCrateIsThrownLessFarThanOneAtTheCentre()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, -10f, player: 0);
        Rigidbody Crate(float x)
        {
            var go = new GameObject("Crate");
            go.transform.position = new Vector3(x, 1f, 0f);
            go.AddComponent<BoxCollider>().size = Vector3.one * 0.4f;
            var b = go.AddComponent<Rigidbody>();
            b.useGravity = false;
            return b;
        }
        var close = Crate(1f);
        var away = Crate(4f);
        _host.RunFrames(2);
        var t = Template();
        t._knockDamage!.explosionForce = 2f;
        Explosion.Spawn(t, new Vector3(0f, 1f, 0f), hero);
        _host.RunFrames(2);
        Assert.True(away.velocity.magnitude > 0.01f);
        Assert.True(close.velocity.magnitude > away.velocity.magnitude);
        Assert.True(away.velocity.x > 0f);
    }

    [Fact]
    public void TheFlashDimsThenGoesOutOnRealTimeEvenWhilePausedAndTheBlastGoesAfterItsTime()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, -10f, player: 0);
        _host.RunFrames(1);
        var blast = Explosion.Spawn(Template(), new Vector3(0f, 1f, 0f), hero);
        var light = blast._explosionLight!;
        Time.timeScale = 0f;
        _host.RunSeconds(0.05f);
        Assert.Equal(6f, light.intensity);
        _host.RunSeconds(0.1f);
        Assert.Equal(1f, light.intensity);
        Assert.True(light.enabled);
        _host.RunSeconds(0.3f);
        Assert.False(light.enabled);
        Assert.True(blast != null, "the blast waits for its time on the game clock");
        Time.timeScale = 1f;
        _host.RunSeconds(1.1f);
        Assert.True(blast == null);
    }
}
