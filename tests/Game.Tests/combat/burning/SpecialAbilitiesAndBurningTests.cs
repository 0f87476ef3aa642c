using Engine.UI;

public class SpecialAbilitiesAndBurningTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly CombatFixture _fx = new();
    private readonly ScriptedInputSource _keys = new();

    public SpecialAbilitiesAndBurningTests() => Engine.Input.Input.Source = _keys;

    private sealed class Power
    {
        public SpecialAbilities abilities = null!;
        public Text percentage = null!, ready = null!, hint = null!, slow = null!;
        public CharacterInput input = null!;
        public TimeManager time = null!;
    }

    private Power MakePower()
    {
        var p = new Power();
        Text Label(string name) => new GameObject(name).AddComponent<Text>();
        p.percentage = Label("Percentage");
        p.ready = Label("Ready");
        p.hint = Label("Hint");
        p.slow = Label("Slow");
        p.time = _fx.managers.AddComponent<TimeManager>();
        p.abilities = _fx.managers.AddComponent<SpecialAbilities>();
        p.abilities.specialPercentage = p.percentage;
        p.abilities.readyToUseText = p.ready;
        p.abilities.readyToUseInputText = p.hint;
        p.abilities.slowDownText = p.slow;
        p.input = new GameObject("Hero Input").AddComponent<CharacterInput>();
        _host.RunFrames(1);
        p.abilities._input = p.input;
        p.time.SnapTimeScaleTo(1f);
        return p;
    }

    private void PressSecondary(Power p)
    {
        var reader = p.input.GetComponent<SecondaryPresser>() ?? p.input.gameObject.AddComponent<SecondaryPresser>();
        reader.press = true;
        _host.RunFrames(2);
    }

    [Theory]
    [InlineData(false, "Press X")]
    [InlineData(true, "Press Y")]
    public void TenGainsCountUpInTensThenTheReadyTextShowsTheButton(bool pad, string hint)
    {
        if (pad) _keys.ConnectPad(0);
        var p = MakePower();
        _host.RunFrames(1);
        for (int i = 1; i <= 9; i++)
        {
            p.abilities.UpdateAbilityBar(0.1f);
            Assert.Equal(i * 10 + "%", p.percentage.text);
            Assert.False(p.abilities.canUse);
        }
        p.abilities.UpdateAbilityBar(0.1f);
        Assert.True(p.abilities.canUse);
        Assert.Equal(1f, p.abilities.specialAbilityAmount);
        Assert.True(p.ready.gameObject.activeSelf);
        Assert.False(p.percentage.gameObject.activeSelf);
        Assert.Equal(hint, p.hint.text);
        p.abilities.UpdateAbilityBar(0.1f);
        Assert.Equal(1f, p.abilities.specialAbilityAmount);
    }

    [Fact]
    public void ThePowerSlowsTimeToFourTenthsForFiveRealSecondsAndEasesBack()
    {
        var p = MakePower();
        p.abilities.UpdateAbilityBar(1f);
        PressSecondary(p);
        Assert.True(p.abilities.IsInSlowMo);
        Assert.Equal("0%", p.percentage.text);
        Assert.True(p.slow.gameObject.activeSelf);
        _host.RunUntil(() => Time.timeScale <= 0.4f, 200);
        float reached = Time.realtimeSinceStartup;
        Assert.False(p.time.enabled);
        Assert.Equal(0.004f, Time.fixedDeltaTime, 4);
        p.abilities.UpdateAbilityBar(0.1f);
        Assert.Equal(0f, p.abilities.specialAbilityAmount); // gains in slow motion are dropped
        _host.RunUntil(() => !p.abilities.IsInSlowMo, 1000);
        float took = Time.realtimeSinceStartup - reached;
        Assert.InRange(took, 5.3f, 5.6f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(p.time.enabled);
        Assert.False(p.abilities.canUse);
        Assert.False(p.slow.gameObject.activeSelf);
    }

    [Fact]
    public void APauseDuringTheHoldEndsThePowerWithoutRaisingTime()
    {
        var p = MakePower();
        p.abilities.UpdateAbilityBar(1f);
        PressSecondary(p);
        _host.RunUntil(() => Time.timeScale <= 0.4f, 200);
        p.time.LerpTimeScaleTo(0.02f);
        _host.RunUntil(() => !p.abilities.IsInSlowMo, 1000);
        Assert.Equal(0.4f, Time.timeScale, 3);
        Assert.True(p.time.enabled);
    }

    [Fact]
    public void ThePowerWaitsForAFullMeterAndAnUnpausedGame()
    {
        var p = MakePower();
        p.abilities.UpdateAbilityBar(0.5f);
        PressSecondary(p);
        Assert.False(p.abilities.IsInSlowMo);
        p.abilities.UpdateAbilityBar(0.5f);
        p.time.LerpTimeScaleTo(0.02f); // the promotion screen
        PressSecondary(p);
        Assert.False(p.abilities.IsInSlowMo);
    }

    [Fact]
    public void AMovesSlowMotionLeavesAFullMeterUnready()
    {
        var p = MakePower();
        p.abilities.UpdateAbilityBar(1f);
        p.abilities.CocaineTimeSlow(4f);
        Assert.True(p.abilities.IsInSlowMo);
        _host.RunUntil(() => !p.abilities.IsInSlowMo, 1000);
        Assert.Equal(1f, p.abilities.specialAbilityAmount);
        Assert.False(p.abilities.canUse);
        Assert.Equal("100%", p.percentage.text);
        Assert.False(p.ready.gameObject.activeSelf);
    }

    private CharacterOnFire Burner(out GameObject flame)
    {
        var c = CombatFixture.MakeCharacter("Burner", FactionType.Enemy, Vector3.zero);
        EngineObject.DestroyImmediate(c.GetComponent<CharacterOnFire>()!);
        _host.RunFrames(1);
        c.gameObject.SetActive(false);
        flame = new GameObject("Flame");
        flame.transform.SetParent(c.transform, false);
        flame.AddComponent<BurningObject>();
        var fire = c.gameObject.AddComponent<CharacterOnFire>();
        c.gameObject.SetActive(true);
        return fire;
    }

    [Fact]
    public void ASecondFireHitRestartsTheBurnAndTheFlamesGoWhenItEnds()
    {
        var fire = Burner(out var flame);
        Assert.False(flame.activeSelf);
        fire.StartBurning(2f);
        Assert.True(flame.activeSelf);
        _host.RunSeconds(1f);
        fire.StartBurning(1.6f);
        Assert.InRange(fire.BurnTimeLeft, 1.59f, 1.61f);
        _host.RunSeconds(1.5f);
        Assert.True(fire.IsBurning && flame.activeSelf);
        _host.RunSeconds(0.2f);
        Assert.False(fire.IsBurning);
        Assert.False(flame.activeSelf);
    }

    [Fact]
    public void TheBurnDoesNotRunDownWhileTimeStandsStill()
    {
        var fire = Burner(out _);
        fire.StartBurning(1f);
        Time.timeScale = 0f;
        _host.RunSeconds(2f);
        Assert.Equal(1f, fire.BurnTimeLeft);
        Time.timeScale = 1f;
    }
}

/// <summary>Writes a secondary press into a record the way a reader does: after the record's own step.</summary>
[ExecutionOrder(-50)]
public class SecondaryPresser : Behaviour
{
    public bool press;

    protected override void Update()
    {
        var input = GetComponent<CharacterInput>();
        if (input == null) return;
        input.secondary = press;
        press = false;
    }
}
