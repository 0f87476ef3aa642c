/// <summary>
/// Drives a ComboCounter directly and checks its level, double damage window, break flash and ammo
/// grants. Calls change the count at once or leave work for the next update, so the tests run a
/// frame between changing the count and reading what follows from it. MakeCounter supplies the
/// counter with its label, and a hero is added where a combo is broken.
/// </summary>
public class ComboCounterTests
{
    private readonly HeadlessHost _host = new();

    private static ComboCounter MakeCounter(float rate = 0.1f)
    {
        var go = new GameObject("Counter");
        // Kept inactive until label and rate are set, so the counter wakes with both.
        go.SetActive(false);
        var label = new GameObject("Label");
        label.transform.SetParent(go.transform);
        var counter = go.AddComponent<ComboCounter>();
        counter.text = label.AddComponent<TextLabel>();
        counter.comboMultiplier = rate;
        go.SetActive(true);
        return counter;
    }

    /// <summary>
    /// The level is hits times rate, rounded down: 6 at 0.15 gives 0.9 and level 0, 7 gives 1.05
    /// and level 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 9, 0)]
    [InlineData(0.1f, 10, 1)]
    [InlineData(0.15f, 6, 0)]
    [InlineData(0.15f, 7, 1)]
    [InlineData(0.1f, 39, 3)]
    [InlineData(0.1f, 45, 4)]
    public void LevelFollowsHitsAtTheRateInTheNextFrame(float rate, int hits, int level)
    {
        var counter = MakeCounter(rate);
        counter.IncreaseComboCount(hits);
        Assert.Equal(0, counter.ComboLevel);
        _host.RunFrames(1);
        Assert.Equal(level, counter.ComboLevel);
        Assert.Equal(hits, counter.CurrentCombo);
        Assert.Equal(hits.ToString(), counter.text!.text);
    }

    /// <summary>
    /// The window follows the hit count: opened at 5 for 2 hits, it still doubles at 7 and is
    /// closed at 8.
    /// </summary>
    [Fact]
    public void DoubleDamageLastsAGivenNumberOfHitsAndClosesWhenTheCountFalls()
    {
        var counter = MakeCounter();
        counter.IncreaseComboCount(5);
        _host.RunFrames(1);
        counter.SetDoubleDamageFor(2);
        var byCount = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            byCount.Add((counter.CurrentCombo, counter.GetDamageMultiplier()));
            counter.IncreaseComboCount(1);
            _host.RunFrames(1);
        }
        Assert.Equal(new[] { (5, 2), (6, 2), (7, 2), (8, 1) }, byCount);

        // The loop has left the count at 9, so this window would last well beyond the next frame
        // if the count did not fall to 7.
        counter.SetDoubleDamageFor(10);
        counter.IncreaseComboCount(-2); // the shown count falls: the window closes with it
        _host.RunFrames(1);
        Assert.Equal(1, counter.GetDamageMultiplier());

        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, Vector3.zero, playerNumber: 0);
        counter.SetDoubleDamageFor(3);
        // A reset closes the window within the call; no frame runs before the check.
        counter.ResetComboCount(hero);
        Assert.Equal(1, counter.GetDamageMultiplier());
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void ABreakFlashesTheHeroOnlyAboveNineHits(int hits, bool flashes)
    {
        var counter = MakeCounter();
        var hero = CombatFixture.MakeCharacter("Hero", FactionType.Hero, Vector3.zero, playerNumber: 0);
        counter.IncreaseComboCount(hits);
        _host.RunFrames(1);
        counter.ResetComboCount(hero);
        Assert.Equal(flashes, hero.CharacterColors!.FlashTimeLeft > 0f);
        _host.RunFrames(1);
        Assert.Equal(0, counter.CurrentCombo);
        Assert.Equal(0, counter.ComboLevel);
    }

    /// <summary>
    /// The flash runs on scaled time, so frames at time scale 0 leave its remaining time exactly
    /// equal.
    /// </summary>
    [Fact]
    public void TheFlashHoldsWhileTimeStandsStill()
    {
        var counter = MakeCounter();
        counter.IncreaseComboCount(1);
        _host.RunFrames(1);
        float flash = counter.FlashTime;
        Assert.True(flash > 0f);
        Time.timeScale = 0f;
        _host.RunFrames(5);
        Assert.Equal(flash, counter.FlashTime);
        Time.timeScale = 1f;
        _host.RunFrames(20);
        Assert.Equal(0f, counter.FlashTime);
    }

    [Fact]
    public void AGrantOfUpgradedAmmoGivesThatManyMoves()
    {
        var counter = MakeCounter();
        Assert.False(counter.HasUpgradedAmmo());
        counter.SetUpgradedAmmoFor(1);
        Assert.True(counter.HasUpgradedAmmo());
        counter.UseUpgradedAmmo();
        Assert.False(counter.HasUpgradedAmmo());
        counter.SetUpgradedAmmoFor(2);
        Assert.Equal(2, counter.UpgradedMovesLeft);
    }
}
