/// <summary>
/// Checks the enemy assets as loaded: that the named kinds are listed, that the character kinds
/// carry a prefab with a brain, the enemy input and a matching boss flag, and that the pictures and
/// sounds come out with content. Wait is the exception among the kinds, being listed without a
/// prefab but still needing pictures. The lookup test relies on order: it takes the list of all
/// kinds before destroying one asset, then shows that the list stays while the single lookup is
/// made afresh.
/// </summary>
public class EnemyTypeTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void Every_named_kind_exists_and_each_character_kind_builds_its_enemy_template()
    {
        var all = EnemyType.AllEnemyTypes;
        foreach (var name in EnemyType.NamedKinds) Assert.Contains(all, t => t.name == name);
        Assert.Contains(EnemyType.Wait, all);
        Assert.Null(EnemyType.Wait.prefab);
        foreach (var type in all.Where(t => t != EnemyType.Wait))
        {
            Assert.NotNull(type.prefab);
            Assert.NotNull(type.prefab!.GetComponent<EnemyAI>());
            Assert.IsType<EnemyInput>(type.prefab.GetComponent<CharacterInput>());
            Assert.Equal(type.isBoss, type.prefab.GetComponent<Unit>()!.IsBoss);
            Assert.NotNull(type.prefab.attackState);
        }
    }

    [Fact]
    public void Every_kind_has_its_own_portrait_and_full_body_picture()
    {
        foreach (var type in EnemyType.AllEnemyTypes)
        {
            foreach (var icon in new[] { type.portraitIcon, type.fullBodyIcon })
            {
                Assert.True(icon != null, type.name + " has both pictures");
                var tex = icon!.texture!;
                Assert.Equal((EnemyIcons.Width, EnemyIcons.Height), (tex.width, tex.height));
                Assert.Contains(Pixels(tex), c => c.a > 0.9f);
                Assert.Contains(Pixels(tex), c => c.a < 0.1f); // a figure on a clear ground, not a filled box
            }
        }
        // a kind's two pictures differ, and the weapon tells kinds of the same build apart
        Assert.False(Same(EnemyType.AxeEnemy.portraitIcon!.texture!, EnemyType.BasicEnemy.portraitIcon!.texture!));
        Assert.False(Same(EnemyType.BasicEnemy.portraitIcon!.texture!, EnemyType.BasicEnemy.fullBodyIcon!.texture!));
    }

    /// <summary>
    /// Yielded one by one, so Contains can stop at the first pixel that fits and SequenceEqual at
    /// the first difference.
    /// </summary>
    private static IEnumerable<Color> Pixels(Texture2D t)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++) yield return t.GetPixel(x, y);
    }

    private static bool Same(Texture2D a, Texture2D b) => Pixels(a).SequenceEqual(Pixels(b));

    [Fact]
    public void Named_lookups_cache_and_look_again_after_the_asset_is_destroyed()
    {
        var first = EnemyType.BasicEnemy;
        Assert.Same(first, EnemyType.BasicEnemy);
        Assert.Equal(SpawnLocationType.Random, first.DefaultSpawnLocation);
        var all = EnemyType.AllEnemyTypes;
        // DestroyImmediate takes effect before the next line, whereas Destroy would leave the
        // asset alive to the end of the frame and the lookup could still return it.
        EngineObject.DestroyImmediate(first);
        Assert.Same(all, EnemyType.AllEnemyTypes); // the list of all kinds is built once
        var again = EnemyType.BasicEnemy; // the destroyed asset is not handed out: it is looked up afresh
        Assert.NotSame(first, again);
        // Compares with the engine's own equality, so a new reference to a destroyed object would
        // fail here though NotSame let it pass.
        Assert.True(again != null);
        Assert.Equal("BasicEnemy", again.name);
        Assert.Same(again, EnemyType.BasicEnemy);
    }
}

public class EnemySoundTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void The_enemies_voices_and_the_cradles_winch_load_and_render()
    {
        foreach (var path in new[] { "Sounds/Enemies/Hurt", "Sounds/Enemies/Scream", "Sounds/Enemies/Phew", "Sounds/Enemies/Winch", "Sounds/Enemies/WinchUp" })
        {
            var bank = Resources.Load<EffectSoundBank>(path);
            Assert.NotNull(bank);
            // A bank could load and still give nothing to play, so Play is called and its result
            // checked too.
            Assert.NotNull(bank!.Play(Vector3.zero));
        }
        var brain = Resources.Load<EnemyAI>(EnemyTemplates.PathOf("BasicEnemy"))!;
        Assert.NotNull(brain._hurtSound);
        Assert.NotNull(brain._deathScream);
        Assert.NotNull(brain._stopFleeingSound);
    }
}
