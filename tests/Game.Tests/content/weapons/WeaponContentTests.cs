/// <summary>
/// Checks weapon content in two ways: templates loaded by path and inspected as they are, and the
/// firing range scene played on a headless host. The template tests follow references from weapon
/// to shot to damage kind, and tell the sides apart by the shot's layer. The range test loads the
/// scene, runs frames, then reads the hero and the enemies. xUnit builds a new instance for each
/// test, so each one has its own host.
/// </summary>
public class WeaponContentTests
{
    private readonly HeadlessHost _host = new(0.01f);

    [Fact]
    public void EveryWeaponTemplateBuildsWithItsShotAndTheRightSidesKind()
    {
        foreach (WeaponType type in Enum.GetValues<WeaponType>())
        {
            foreach (bool enemy in new[] { false, true })
            {
                var path = WeaponTemplates.PathOf(type, enemy);
                // A null path means that this type has no template for this side, so the pair is
                // skipped and does not fail.
                if (path == null) continue;
                var template = Resources.Load<GameObject>(path);
                Assert.True(template != null, path);
                var w = template!.GetComponent<Weapon>()!;
                Assert.NotNull(w.firePoint);
                // A weapon without a shot must leave its projectile null; the checks below would
                // dereference it.
                if (!WeaponTemplates.HasShot(type))
                {
                    Assert.Null(w.projectile);
                    continue;
                }
                Assert.True(w.projectile != null, path + " has a shot");
                var shot = w.projectile!;
                Assert.Equal(enemy ? Layer.EnemyProjectile : Layer.PlayerProjectile, shot.gameObject.layer);
                Assert.True(shot._damage != null, path + " shot has a damage kind");
                // The flag is the reverse of the loop value: enemy false expects isHeroDamage
                // true.
                Assert.Equal(!enemy, shot._damage!.isHeroDamage);
            }
        }
        var blast = Resources.Load<GameObject>(WeaponTemplates.ExplosionPath)!.GetComponent<Explosion>()!;
        Assert.NotNull(blast._damage);
        Assert.NotNull(blast._knockDamage);
        Assert.NotNull(blast._explosionLight);
    }

    [Fact]
    public void TheRangeArmsTheHeroWhoShootsAndBlastsTheEnemies()
    {
        SceneManager.LoadScene(WeaponRange.SceneName);
        _host.RunFrames(1);
        var hero = GameObject.Find("Hero")!;
        var visibility = hero.GetComponent<CharacterWeaponVisibility>()!;
        Assert.NotNull(visibility.pistol);
        Assert.NotNull(visibility.mailBomb);
        Assert.NotNull(visibility.chainSaw);
        Assert.False(visibility.pistol!.gameObject.activeSelf);
        Assert.Single(hero.GetComponentsInChildren<Weapon>(true), w => w._fireSound != null && w.name == "Pistol");

        // ToArray runs the lookups now, before the shooting starts; a lazy query would search for
        // the enemies only at the final check. Names count from 1, so index 0 finds "Enemy 1".
        var enemies = WeaponRange.EnemyXs.Select((_, i) => GameObject.Find("Enemy " + (i + 1))!.GetComponent<Health>()!).ToArray();
        _host.RunSeconds(2.5f);
        // turns at 0.8 s (pistol) and 2.0 s (machine gun): the pistol is put away for the next weapon
        Assert.Same(visibility.machineGun, visibility.CurrentWeapon);
        Assert.False(visibility.pistol.gameObject.activeSelf);
        Assert.Same(hero.GetComponent<CharacterMovement>(), visibility.pistol._character);
        Assert.All(enemies, e => Assert.True(e.CurrentHealth < e.maxHealth, e.name + " was hurt"));
    }

    [Fact]
    public void TheHumanoidTemplatesComeArmedForTheirSide()
    {
        var hero = Resources.Load<GameObject>(HumanoidTemplate.HeroPath)!.GetComponent<CharacterWeaponVisibility>()!;
        var enemy = Resources.Load<GameObject>(HumanoidTemplate.EnemyPath)!.GetComponent<CharacterWeaponVisibility>()!;
        Assert.Equal(Layer.PlayerProjectile, hero.pistol!.projectile!.gameObject.layer);
        Assert.Equal(Layer.EnemyProjectile, enemy.pistol!.projectile!.gameObject.layer);
        Assert.NotNull(enemy.axe);
        Assert.NotNull(hero.GetComponent<FallingDamager>());
        Assert.NotNull(hero.GetComponent<KillOutOfScreen>());
        Assert.NotNull(hero.GetComponent<CharacterOnFire>());
    }
}
