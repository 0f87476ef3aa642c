/*
 * Runs the slow-motion power inside the loaded building scene, so that its labels, mixer and input
 * are the scene's own. One test fills the meter with hits, presses the key and follows the labels,
 * time scale and sound. The other starts the power directly and opens the menu on top of it, to
 * see control of time pass to the time manager. Keys come from a scripted source that the
 * constructor installs.
 */
using Engine.UI;

/// <summary>The slow-motion power as a building scene sets it up: its HUD labels, its mixer and the hero's button.</summary>
public sealed class SlowMotionInTheBuildingTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly ScriptedInputSource _keys = new();

    public SlowMotionInTheBuildingTests() => Input.Source = _keys;

    private static float Mixer(SpecialAbilities power, string parameter)
    {
        // Fails at once if the mixer does not know the parameter, instead of comparing a
        // meaningless value.
        Assert.True(power.audioMixer!.GetFloat(parameter, out float value));
        return value;
    }

    [Fact]
    public void HittingEnemiesFillsTheHudMeterAndTheSecondaryButtonThenSlowsTimeWithTheMixerMuffled()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        Assert.True(SpecialAbilities.HasInstance);
        var power = SpecialAbilities.Instance;
        Assert.NotNull(power.audioMixer);
        Assert.NotNull(power.Input);
        var percentage = power.specialPercentage!;
        Assert.Equal("0%", percentage.text);
        Assert.True(percentage.gameObject.activeInHierarchy);
        Assert.False(power.readyToUseText!.gameObject.activeInHierarchy);
        Assert.False(power.slowDownText!.gameObject.activeInHierarchy);

        // With 1000 health the dummy outlives the ten hits that fill the meter.
        var health = CombatFixture.MakeCharacter("Enemy Dummy", FactionType.Enemy, new Vector3(30f, 0f, 0f), 1000f).GetComponent<Health>()!;
        _host.RunFrames(1);
        for (int i = 1; i <= 10; i++) health.TakeDamage(CombatFixture.Hit(1f));
        _host.RunFrames(1);
        Assert.True(power.canUse);
        Assert.False(percentage.gameObject.activeInHierarchy);
        Assert.True(power.readyToUseText.gameObject.activeInHierarchy);
        Assert.Equal("Press X", power.readyToUseInputText!.text);

        _keys.Press(KeyCode.X);
        // The key stays down for two frames so that the press is seen before it is released.
        _host.RunFrames(2);
        _keys.Release(KeyCode.X);
        Assert.True(power.IsInSlowMo);
        _host.RunSeconds(1f);
        Assert.Equal(SpecialAbilities.SlowScale, Time.timeScale, 3);
        Assert.True(power.slowDownText.gameObject.activeInHierarchy);
        Assert.Equal(400f, Mixer(power, "LowPassFrequency"), 1);
        Assert.Equal(0.75f, Mixer(power, "SFXPitchShift"), 2);
    }

    [Fact]
    public void OpeningTheUpgradeScreenEndsSlowMotionAndTimeFollowsTheScreen()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        var power = SpecialAbilities.Instance;
        power.CocaineTimeSlow(5f);
        // The power was asked for 5 s, so it is far from over when the menu opens.
        _host.RunSeconds(0.2f);   // still easing down
        PauseMenuContoller.Instance.ToggleMenu(true);
        Assert.False(power.IsInSlowMo);
        Assert.True(TimeManager.Instance.enabled);
        // The low-pass value is back at 50000, from the 400 it has while time is slow.
        Assert.Equal(50000f, Mixer(power, "LowPassFrequency"), 1);
        _host.RunSeconds(8f);
        // The screen's own target of 0.02 is reached, so the ended power no longer holds the
        // scale.
        Assert.Equal(0.02f, Time.timeScale, 3);
    }
}
