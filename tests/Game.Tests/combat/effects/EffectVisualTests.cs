public class EffectVisualTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withEffects: true);

    [Fact]
    public void AMindRingGrowsAndFadesButNeverGrowsTallerThanItsSprite()
    {
        var ring = EngineObject.Instantiate(Resources.Load<GameObject>(EffectVisualTemplates.MindAttackRingPath)!).GetComponent<MindAttackRing>()!;
        ring._fadeSpeed = 0.2f;
        ring.Setup(new Vector3(1f, 5f, 0f), 1);
        Assert.Equal(new Vector3(0f, 5.5f, 0f), ring._maskTransform!.position);
        Assert.Equal(0.5f / MindAttackRing.SpriteSize, ring._ringTransform!.localScale.x, 4);
        float lastSize = ring._ringSize;
        for (int i = 0; i < 60 && ring != null; i++)
        {
            _host.RunFrames(5);
            if (ring == null) break;
            Assert.True(ring._ringSize > lastSize);
            lastSize = ring._ringSize;
            float tall = ring._ring!.size.y * ring._ringTransform!.localScale.y;
            Assert.True(tall <= MindAttackRing.SpriteSize + 1e-3f, "the ring is " + tall + " tall");
        }
        Assert.True(lastSize > MindAttackRing.SpriteSize, "the ring widened past its sprite");
    }

    [Fact]
    public void ADelayedDustPuffHoldsItsFirstLookThenRisesAndGoes()
    {
        var puff = EngineObject.Instantiate(Resources.Load<GameObject>(EffectVisualTemplates.EarthquakeDustPath)!).GetComponent<ShockwaveDustPuff>()!;
        puff.speedM = 1f;
        puff.delay = 0.2f;
        _host.RunFrames(1);
        float first = puff.transform.localScale.y;
        Assert.Equal(puff._scaleCurve!.Evaluate(0f) * puff._startingScale.y, first, 4);
        _host.RunSeconds(0.15f);
        Assert.Equal(first, puff.transform.localScale.y, 4);
        _host.RunSeconds(0.2f);
        Assert.NotEqual(first, puff.transform.localScale.y);
        _host.RunSeconds(0.5f);
        Assert.True(puff == null);
    }

    [Fact]
    public void TheChannelWeightsOfAnAnimatedExplosionAlwaysSumToOne()
    {
        foreach (float t in new[] { 0f, 0.1f, 0.33f, 0.5f, 0.9f })
        {
            var f = AnimateExplosion.Factors(t, 1.3f);
            Assert.Equal(1f, f.x + f.y + f.z, 4);
            Assert.Equal(0f, f.w);
        }
    }

    [Fact]
    public void APooShotFliesForItsCharacterAndHitsPointBlank()
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var enemy = WeaponFixture.Character("Enemy", FactionType.Enemy, 0.3f);
        _host.RunFrames(1);
        var shot = _fx.effects!.MakePooProjectile(hero, new Vector3(0.3f, 1f, 0f), new Vector3(5f, 0f, 0f));
        Assert.NotNull(shot);
        Assert.Equal(FactionType.Hero, shot!.Faction);
        Assert.True(enemy.Health.CurrentHealth < 20f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnIndicatorStopsItsTrailWhenItsDamagerIsSwitchedOffButNotWhenItIsDestroyed(bool destroyDamager, bool emitting)
    {
        var hero = WeaponFixture.Character("Hero", FactionType.Hero, 0f, player: 0);
        var limb = new GameObject("Fist");
        limb.SetActive(false);
        limb.transform.SetParent(hero.transform, false);
        limb.AddComponent<Rigidbody>().useGravity = false;
        var damager = limb.AddComponent<CollisionDamager>();
        limb.SetActive(true);
        _host.RunFrames(1);
        var indicator = EngineObject.Instantiate(Resources.Load<GameObject>(CombatEffects.AttackIndicatorPath)!).GetComponent<AttackIndicator>()!;
        indicator.Setup(damager, hero.Unit, 0f);
        damager.Enable(1f);
        indicator.Appear();
        var trail = indicator.GetComponentInChildren<TrailRenderer>(true)!;
        Assert.True(trail.emitting);
        if (destroyDamager) EngineObject.Destroy(damager);
        else damager.Disable();
        _host.RunFrames(2);
        Assert.Equal(emitting, trail.emitting);
        Assert.True(indicator.gameObject.activeSelf, "an untimed indicator stays shown");
    }
}
