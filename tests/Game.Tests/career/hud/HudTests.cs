/*
 * Checks the HUD pieces one by one on bare objects built in code: the health bar, the run clock,
 * the lunch break countdown, the sliding HUD holder and the enemy bar. The host advances 0.01
 * seconds a frame, so frame counts and seconds convert directly and most ranges allow for a frame
 * or so of drift. Several tests set Time.timeScale to zero to tell real time from game time, and
 * put it back to 1 at the end because it is global.
 */
using Engine.UI;

public sealed class HealthBarTests
{
    private readonly HeadlessHost _host = new(0.01f);
    /// <summary>
    /// The two materials share a shader but are separate instances, and the tests compare them by
    /// reference to tell the normal look from the flash.
    /// </summary>
    private readonly Material _normal = new Material(Shader.Find("UI/Default"));
    private readonly Material _glow = new Material(Shader.Find("UI/Default"));
    private readonly Color _fill = new(0.2f, 0.8f, 0.3f, 1f);
    private readonly Color _back = new(0.1f, 0.1f, 0.1f, 1f);

    /// <summary>
    /// Builds the bar under an inactive root, so HealthBar wakes only at SetActive(true), when its
    /// arrays and glow material are filled in. Activating earlier would start it with nothing to
    /// read its normal colours and material from.
    /// </summary>
    private HealthBar Make(out Image fill, out Image back, out Text current, out Text max)
    {
        var root = new GameObject("HUD");
        root.SetActive(false);
        var bar = new GameObject("Bar");
        bar.transform.SetParent(root.transform);
        fill = new GameObject("Fill").AddComponent<Image>();
        fill.material = _normal;
        fill.color = _fill;
        back = new GameObject("Back").AddComponent<Image>();
        back.color = _back;
        current = new GameObject("Current").AddComponent<Text>();
        max = new GameObject("Max").AddComponent<Text>();
        var hb = root.AddComponent<HealthBar>();
        hb.Bars = new[] { bar.transform };
        hb.Fills = new[] { fill };
        hb.Backgrounds = new[] { back };
        hb.HealthTexts = new[] { current };
        hb.MaxHealthTexts = new[] { max };
        hb.GlowMaterial = _glow;
        root.SetActive(true);
        return hb;
    }

    [Fact]
    public void ADropBelowFortyPercentFlashesForAMomentOfRealTimeThenTheNormalLookReturns()
    {
        var hb = Make(out var fill, out var back, out var current, out var max);
        // 5 of 10 is 50 percent and must not flash; the next call, 3 of 10, crosses the 40 percent
        // line and does.
        hb.UpdateHealthBar(5f, 10f, 0);
        Assert.Same(_normal, fill.material);
        hb.UpdateHealthBar(3f, 10f, 0);
        Assert.Same(_glow, fill.material);
        Assert.Equal(Color.white, fill.color);
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 1f), back.color);
        Assert.Equal("3", current.text);
        Assert.Equal("10", max.text);
        Time.timeScale = 0f; // paused: the flash still ends on real time
        // 16 frames are 0.16 seconds, so the flash has to be over within that time even though
        // game time stands still.
        _host.RunFrames(16);
        Assert.Same(_normal, fill.material);
        Assert.Equal(_fill, fill.color);
        Assert.Equal(_back, back.color);
        Time.timeScale = 1f;
    }

    [Fact]
    public void HealingUnderFortyPercentChangesNothingAndHealingAboveRestoresTheColours()
    {
        var hb = Make(out var fill, out var back, out _, out _);
        hb.UpdateHealthBar(2f, 10f, 0);
        // Red serves as a marker: going from 20 to 30 percent stays under the line and must leave
        // it alone, while 60 percent crosses back and restores the stored colours.
        fill.color = Color.red; // whatever the flash left
        hb.UpdateHealthBar(3f, 10f, 0);
        Assert.Equal(Color.red, fill.color);
        hb.UpdateHealthBar(6f, 10f, 0);
        Assert.Equal(_fill, fill.color);
        Assert.Equal(_back, back.color);
    }

    [Fact]
    public void TheBarEasesOnRealTimeAndAZeroMaximumKeepsTheTargetButWritesTheLabels()
    {
        var hb = Make(out _, out _, out var current, out var max);
        var bar = hb.Bars[0];
        hb.UpdateHealthBar(-0.5f, 10f, 0);
        Assert.Equal("0", current.text); // below empty reads as empty
        Time.timeScale = 0f;
        _host.RunSeconds(1f);
        Assert.InRange(bar.localScale.x, 0.49f, 0.51f); // 0.5 per second of real time
        // At 0.5 per second the remaining half would overshoot to about -0.05 in 1.1 seconds, so
        // the exact zero below shows that the easing stops at its target.
        _host.RunSeconds(1.1f);
        Assert.Equal(0f, bar.localScale.x);
        Time.timeScale = 1f;
        // With a maximum of zero there is no ratio to compute, so the target stays at the 0 left
        // by the first update. The label drops the fraction: 7.9 reads as 7.
        hb.UpdateHealthBar(7.9f, 0f, 0);
        Assert.Equal(0f, hb.TargetFillOf(0));
        Assert.Equal("7", current.text);
        Assert.Equal("0", max.text);
    }
}

public sealed class HudTimerTests
{
    private readonly HeadlessHost _host = new(0.01f);

    /// <summary>
    /// Minutes don't roll over into hours: 3725 seconds are 62 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:000")]
    [InlineData(83.25f, "01:23:250")]
    [InlineData(600f, "10:00:000")]
    [InlineData(3725f, "62:05:000")]
    public void TheRunClockShowsMinutesSecondsAndMilliseconds(float time, string text) =>
        Assert.Equal(text, SpeedRunTimer.FormatTime(time));

    /// <summary>
    /// Any started second counts whole: 61.2 becomes 62 and reads 01:02, and 0.3 still reads 00:01.
    /// </summary>
    [Theory]
    [InlineData(61.2f, "01:02")]
    [InlineData(0.3f, "00:01")]
    [InlineData(3600f, "60:00")]
    public void TheLunchBreakCountDownRoundsUp(float time, string text) => Assert.Equal(text, LunchBreakTimer.FormatTime(time));

    [Fact]
    public void TheLunchBreakCountDownShowsAndHidesItsContainer()
    {
        var go = new GameObject("Lunch");
        var container = new GameObject("Container");
        var timer = go.AddComponent<LunchBreakTimer>();
        timer.Container = container;
        timer.TimerText = new GameObject("Text").AddComponent<Text>();
        _host.RunFrames(1);
        Assert.False(container.activeSelf);
        timer.ShowTime(0f);
        Assert.False(container.activeSelf);
        timer.ShowTime(61.2f);
        Assert.True(container.activeSelf);
        Assert.Equal("01:02", timer.TimerText.text);
        timer.ShowTime(-1f);
        Assert.False(container.activeSelf);
    }

    [Fact]
    public void TogglingTheTimerTwiceLeavesThePreferenceAsItWasAndSavesBothTimes()
    {
        // Preferences are shared and saved to a file, so the test clears them first to begin with
        // the timer hidden, and again at the end to leave nothing for other tests.
        PlayerPrefs.DeleteAll();
        var timer = new GameObject("Timer").AddComponent<SpeedRunTimer>();
        var label = new GameObject("Label").AddComponent<Text>();
        timer.TimerText = label;
        _host.RunFrames(1);
        Assert.False(label.enabled);
        timer.ToggleTimer();
        Assert.True(label.enabled);
        Assert.Equal(1, PlayerPrefs.GetInt("ShowTimer"));
        // Reads the file itself, since GetInt alone would also pass if the toggle changed the
        // value only in memory.
        Assert.Contains("ShowTimer", File.ReadAllText(PlayerPrefs.filePath));
        timer.ToggleTimer();
        Assert.False(label.enabled);
        Assert.Equal(0, PlayerPrefs.GetInt("ShowTimer"));
        // The label is off here, yet the clock keeps counting and its text keeps being written, so
        // showing it again needs no catching up.
        _host.RunSeconds(1f);
        Assert.InRange(timer.Timer, 0.99f, 1.02f);
        Assert.StartsWith("00:01:", label.text);
        PlayerPrefs.DeleteAll();
    }

    [Fact]
    public void TheHudSlidesDownOnGameTimeOnceHiddenAndQuickHideDropsItAtOnce()
    {
        var hud = new GameObject("HUD").AddComponent<HUDHolder>();
        _host.RunFrames(1);
        hud.QuickHide();
        Assert.Equal(-1000f, hud.transform.position.y);
        // From -1000 the HUD sinks 90 units in one second of game time, to about -1090; the second
        // run at a time scale of zero must not move it.
        hud.Hide();
        _host.RunSeconds(1f);
        Assert.InRange(hud.transform.position.y, -1091f, -1089f);
        Time.timeScale = 0f;
        _host.RunSeconds(1f);
        Assert.InRange(hud.transform.position.y, -1091f, -1089f);
        Time.timeScale = 1f;
    }

    [Fact]
    public void TheEnemyBarLingersTwoSecondsOfGameTimeAfterItsEnemyDied()
    {
        var bars = new GameObject("Enemy Bar");
        // Kept inactive until the holder and fill are assigned, because the bar hides its holder
        // as it wakes.
        bars.SetActive(false);
        var holder = new GameObject("Holder");
        var fill = new GameObject("Fill");
        var ebar = bars.AddComponent<EnemyHealthBar>();
        ebar.barHolder = holder;
        ebar.barFill = fill.transform;
        bars.SetActive(true);
        Assert.False(holder.activeSelf);

        var enemy = new GameObject("Enemy").AddComponent<Health>();
        enemy.maxHealth = 10f;
        enemy.SetCurrentHealth(4f);
        ebar.enemyHealth = enemy;
        _host.RunFrames(1);
        Assert.True(holder.activeSelf);
        Assert.InRange(fill.transform.localScale.x, 0.39f, 0.41f);
        enemy.SetCurrentHealth(0f);
        // 1.9 seconds fall just short of the two-second wait and the 0.2 after them pass it, which
        // brackets the moment of hiding.
        _host.RunSeconds(1.9f);
        Assert.True(holder.activeSelf);
        Assert.Equal(0f, fill.transform.localScale.x);
        _host.RunSeconds(0.2f);
        Assert.False(holder.activeSelf);
    }
}
