public class ComboEndingTests
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly ComboCounter _counter;

    public ComboEndingTests()
    {
        Debug.Sink = new CapturingLogSink();
        var managers = new GameObject("managers");
        managers.AddComponent<UnitManager>();
        var combo = managers.AddComponent<ComboManager>();
        _counter = new GameObject("counter").AddComponent<ComboCounter>();
        combo.comboCounters = new ComboCounter?[] { _counter };
    }

    /// <summary>The hero plays a move that may end the combo, for 0.3 s, then it ends; true when the combo survived.</summary>
    private bool Miss(CharacterMovement hero, bool hit = false)
    {
        _counter.IncreaseComboCount(3);
        var move = CharacterFixture.State("Punch", s => s.canEndCombo = true);
        hero.PlayMovementState(move, true, -1);
        _host.RunSeconds(0.3f);
        if (hit) hero.HasDealtDamageTo(null);
        hero.ExitState();
        _host.RunSeconds(0.3f); // the miss is judged 0.22 s after the move
        return _counter.ComboCount > 0;
    }

    private static CharacterMovement Hero() => CharacterFixture.Make(FactionType.Hero, gravity: false, playerInput: true);

    [Fact]
    public void AMissWithEnemiesAroundEndsTheComboAndAHitKeepsIt()
    {
        var hero = Hero();
        CharacterFixture.Make(FactionType.Enemy, at: new Vector3(3f, 0f, 0f), gravity: false);
        _host.RunSeconds(1f); // the last hit counts from the start of play
        Assert.True(Miss(hero, hit: true));
        Assert.False(Miss(hero));
    }

    [Fact]
    public void OnAnEmptyStoreyAMissKeepsTheCombo()
    {
        var hero = Hero();
        CharacterFixture.Make(FactionType.Enemy, at: new Vector3(3f, 8f, 0f), gravity: false); // two storeys up
        _host.RunSeconds(1f); // the last hit counts from the start of play
        Assert.True(Miss(hero));
    }

    [Fact]
    public void TheMissOneMovePerkForgivesTheFirstMissOfAStorey()
    {
        var perks = new GameObject("perks").AddComponent<PassiveManager>();
        perks.Give(0, TestPerks.Make("Miss One Move", c => c.canMissAttackWithoutBreakingCombo = true));
        var hero = Hero();
        CharacterFixture.Make(FactionType.Enemy, at: new Vector3(3f, 0f, 0f), gravity: false);
        _host.RunSeconds(1f); // the last hit counts from the start of play
        Assert.True(Miss(hero));
        Assert.Equal(1, hero.MissedAttacks);
        Assert.False(Miss(hero));
    }
}
