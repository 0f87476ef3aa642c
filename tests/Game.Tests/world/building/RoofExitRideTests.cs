/// <summary>The career roof's exit elevator played with the keyboard: the last fight, walking in, the prompt and the press.</summary>
public sealed class RoofExitRideTests
{
    // about the frame rate the window runs the building at
    private readonly HeadlessHost _host = new(1f / 30f);
    private readonly ScriptedInputSource _keys = new();

    public RoofExitRideTests()
    {
        Input.Source = _keys;
        AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;
    }

    private (FloorHolder roof, Elevator exit, CharacterMovement hero) OnTheRoof(float dx)
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(2);
        var g = LevelGenerator.Instance;
        g.GenerateBuildingUntil(g._endY);
        var roof = g._floors[^1];
        var hero = UnitManager.Instance.GetHero()!.Movement;
        hero.Health.SetInvulnerable(10000f);
        var exit = roof.Elevator!;
        hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(exit.transform.position.x + dx, roof.BaseY + 1.2f, 0f), true);
        return (roof, exit, hero);
    }

    private static void KillEnemies()
    {
        foreach (var u in UnitManager.Instance.AllUnits.ToArray())
            if (u && u.Faction != FactionType.Hero && u.Health && u.Health.IsAlive)
                u.Health.TakeDamage(new Damage(null, 1000f, DamageType.Melee, null, Vector3.zero, Vector3.zero, null, 0f, null));
    }

    [Fact]
    public void TheExitOpensOnlyOnceTheWholeLastFightHasComeOutOfIt()
    {
        var (_, exit, _) = OnTheRoof(-3f);
        var fight = exit.DelayedEnemies!;
        // every arrival is beaten at once, so the roof is empty between two of them
        for (int i = 0; i < 100 && !fight.HasFinished; i++)
        {
            KillEnemies();
            _host.RunSeconds(0.1f);
            Assert.False(exit.IsLevelExit && !fight.HasFinished, $"the exit opened with {fight._spawnCount} of {fight._enemyCount} arrivals out");
        }
        Assert.True(fight.HasFinished);
        for (int i = 0; i < 40 && !exit.IsLevelExit; i++)
        {
            KillEnemies();
            _host.RunSeconds(0.1f);
        }
        Assert.True(exit.IsLevelExit);
    }

    // stepping in from the right (the hero's torso settles back towards the door after it stops) and from the left
    [Theory]
    [InlineData(1.45f)]
    [InlineData(1.6f)]
    [InlineData(-1.45f)]
    public void AHeroWhoStepsInUntilThePromptShowsRidesOnThePress(float dx)
    {
        var (_, exit, hero) = OnTheRoof(dx);
        for (int i = 0; i < 120 && !(exit.IsLevelExit && exit.DelayedEnemies!.HasFinished && i > 60); i++)
        {
            KillEnemies();
            _host.RunSeconds(0.1f);
        }
        Assert.True(exit.IsLevelExit);
        _host.RunSeconds(2f);
        var trigger = exit._enterElevatorTrigger!.GetComponent<ElevatorEnterTrigger>()!;
        var sign = trigger._pressKeySign!;
        Assert.False(sign.activeSelf);

        // small steps towards the cabin's middle, each a quick tap, until the prompt shows
        var step = dx > 0 ? KeyCode.A : KeyCode.D;
        for (int i = 0; i < 40 && !sign.activeSelf; i++)
        {
            _keys.Tap(step);
            _host.RunFrames(5);
        }
        Assert.True(sign.activeSelf);

        // standing still, the prompt stays up and it is true: the hero counts as inside the whole time
        for (int f = 0; f < 30; f++)
        {
            _host.RunFrames(1);
            Assert.True(sign.activeSelf, $"the prompt went away with the hero standing at {hero.Torso.worldCenterOfMass.x - exit.transform.position.x:F2}");
            Assert.Single(trigger.CharactersInside);
        }

        _keys.Tap(KeyCode.C);
        _host.RunFrames(1);
        Assert.True(exit.IsRiding);
        _host.RunSeconds(1.5f);
        Assert.True(EngineObject.FindObjectOfType<GameOverUI>()!.isVictory);
    }
}
