/// <summary>The mind moves on enemies with their brains: pointing makes those ahead flee, mob justice turns the floor on one of its own.</summary>
public sealed class SpecialMoveBrainTests : IDisposable
{
    const string Room = "Specials Brain Room";
    readonly HeadlessHost _host = new(1f / 60f);

    /// <summary>
    /// Three enemies stand to the right at 3, 5 and 7 and one to the left at -6. The room is only
    /// registered here; each test loads it.
    /// </summary>
    public SpecialMoveBrainTests() =>
        SceneManager.Register(Room, -1, scene => EnemyRoom.Build(scene,
            ("BasicEnemy", new Vector3(3f, 0f, 0f)), ("BasicEnemy", new Vector3(5f, 0f, 0f)), ("BasicEnemy", new Vector3(7f, 0f, 0f)),
            ("BasicEnemy", new Vector3(-6f, 0f, 0f))));

    public void Dispose() => Engine.Input.Input.ResetState();

    static SendAnimationMessages HeroEvents() => GameObject.Find("Hero")!.GetComponentInChildren<SendAnimationMessages>(true)!;

    /// <summary>
    /// Sorted from left to right, so index 0 is the one at -6 and index 3 the one at 7. ToList
    /// fixes the result: a unit whose faction changes later keeps its place.
    /// </summary>
    static List<Unit> Enemies() => UnitManager.Instance.AllUnits.Where(u => u.Faction != FactionType.Hero).OrderBy(u => u.Position.x).ToList();

    static AnimationMessageData Data(float time)
    {
        var d = DataAsset.CreateInstance<AnimationMessageData>();
        d.time = time;
        return d;
    }

    [Fact]
    public void Pointing_makes_the_enemies_ahead_flee_and_leaves_the_one_behind_alone()
    {
        SceneManager.LoadScene(Room);
        _host.RunSeconds(0.5f);
        var enemies = Enemies();
        Assert.Equal(4, enemies.Count);
        // The animation event is called directly, so no move has to play. No frame runs before the
        // checks either, so the enemies must change state within the call.
        HeroEvents().Point(Data(3f));
        // Skipping index 0 leaves the three ahead, at 3, 5 and 7.
        Assert.All(enemies.Skip(1), e => Assert.IsType<EnemyFleeingAIState>(e.AI!.CurrentState));
        Assert.IsNotType<EnemyFleeingAIState>(enemies[0].AI!.CurrentState);
    }

    [Fact]
    public void Mob_justice_turns_the_furthest_enemy_ahead_and_sets_the_others_on_it()
    {
        SceneManager.LoadScene(Room);
        _host.RunSeconds(0.5f);
        var enemies = Enemies();
        HeroEvents().CauseMobJustice(Data(5f));
        // The last in the sorted list, at x 7, is the furthest ahead. It becomes neutral and
        // flees.
        var target = enemies[3];
        Assert.Equal(FactionType.Neutral, target.Faction);
        Assert.IsType<EnemyFleeingAIState>(target.AI!.CurrentState);
        // The first three include the enemy behind the hero at -6: being turned depends on
        // standing ahead, joining the mob does not.
        Assert.All(enemies.Take(3), e =>
        {
            Assert.Equal(FactionType.Enemy, e.Faction);
            Assert.Same(target, e.AI!.TargetUnit);
        });
    }
}
