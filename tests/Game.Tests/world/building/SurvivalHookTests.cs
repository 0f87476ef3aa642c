/// <summary>The survival roof's elevator: a cleared wave calls the next one instead of opening the exit.</summary>
public sealed class SurvivalHookTests : MobileTestBase
{
    private void KillEnemies()
    {
        // ToArray takes a snapshot, so a death that changes AllUnits during the loop cannot upset
        // the enumeration.
        foreach (var u in UnitManager.Instance.AllUnits.ToArray())
            if (u && u.Faction != FactionType.Hero && u.Health && u.Health.IsAlive)
                u.Health.TakeDamage(new Damage(null, 1000f, DamageType.Melee, null, Vector3.zero, Vector3.zero, null, 0f, null));
    }

    [Fact]
    public void ClearingAWaveOnTheRoofCallsTheNextWaveTwoSecondsLaterOnceAndOnlyAgainAfterThePauseClosed()
    {
        GameProgressManager.gameState = new GameState();
        SceneManager.LoadScene(SceneNames.Chewing);
        Host.RunFrames(10);
        var roof = LevelGenerator.Instance._floors[0].Elevator!;
        var survival = Chewing_Controler.Instance;
        var pause = PauseMenu.Instance;
        var setup = EngineObject.FindObjectOfType<SurvivalSetup>()!;
        UnitManager.Instance.GetHero()!.Health.SetInvulnerable(1000f);
        setup.PlayWave();
        int wave = survival.Wave;
        // Enemies are killed again on each pass because one sweep only reaches those already out.
        // The loop gives up after 200 passes of 0.1 s, about 20 s of game time, and the assertion
        // below then fails.
        for (int i = 0; i < 200 && !roof.Sur; i++)
        {
            KillEnemies();
            Host.RunSeconds(0.1f);
        }
        Assert.True(roof.Sur);
        Assert.Equal(wave, survival.Wave);
        // The two waits bracket the two-second delay. Sur may have been set up to 0.1 s before the
        // loop noticed, so 1.8 s means at most about 1.9 s have passed, and the further 0.4 s
        // brings it to at least 2.2 s.
        Host.RunSeconds(1.8f);
        Assert.Equal(wave, survival.Wave);
        Host.RunSeconds(0.4f);
        Assert.Equal(wave + 1, survival.Wave);
        Assert.True(pause.isPaused);
        Assert.False(roof.Sur);
        Assert.False(roof.IsLevelExit);
        // while the between-waves screen is up no further hook is scheduled
        Host.RunSeconds(3f);
        Assert.Equal(wave + 1, survival.Wave);
        Assert.False(roof.Sur);
    }
}
