/*
 * Covers the stored settings and the effect of the chosen difficulty on content and health. The
 * settings tests flip a switch or preload a key, run a frame so that components start, then
 * compare the static state, the icons or mixer, and PlayerPrefs. The difficulty tests set
 * PlayerPromotion.difficultyLevel before activating an object, since the level is applied at
 * startup. Performance tier and accumulated chance are static and shared by all instances, so the
 * order in which objects start matters.
 */
using Engine.UI;

public sealed class GraphicsSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly Sprite _checked = Sprite.CreateSolid();
    private readonly Sprite _unchecked = Sprite.CreateSolid();

    /// <summary>
    /// The store is written to a file, so keys left behind could reach later tests. It is therefore
    /// emptied both before and after each one.
    /// </summary>
    public GraphicsSettingsTests() => PlayerPrefs.DeleteAll();
    public void Dispose() => PlayerPrefs.DeleteAll();

    /// <summary>
    /// Uses the component as the settings panel, with icons and tier boxes. LightFor puts the same
    /// component on a lamp, where its flags decide on which tiers the light stays lit.
    /// </summary>
    private DisableLightForBetterPerformance Panel(out Image powerful, out Image weak)
    {
        var go = new GameObject("Panel");
        var p = go.AddComponent<DisableLightForBetterPerformance>();
        p.CheckedIcon = _checked;
        p.UncheckedIcon = _unchecked;
        p.PowerfulBox = powerful = new GameObject("Powerful").AddComponent<Image>();
        p.WeakBox = weak = new GameObject("Weak").AddComponent<Image>();
        return p;
    }

    private static Light LightFor(bool powerful, bool average, bool weak)
    {
        var go = new GameObject("Lamp");
        var light = go.AddComponent<Light>();
        var d = go.AddComponent<DisableLightForBetterPerformance>();
        d.WorksOnPowerfulPC = powerful;
        d.WorksOnAveragePC = average;
        d.WorksOnWeakPC = weak;
        return light;
    }

    /// <summary>
    /// Only two flags are kept: weak is tested first, then average, and powerful is the state in
    /// which neither is set.
    /// </summary>
    private static string Tier() =>
        DisableLightForBetterPerformance._onlyHasWeakPC ? "weak" : DisableLightForBetterPerformance._onlyHasAveragePC ? "average" : "powerful";

    [Fact]
    public void TheTierBoxesStepThroughTheTiersAndSwitchLightsAtOnce()
    {
        var panel = Panel(out var powerful, out var weak);
        var powerfulOnly = LightFor(true, false, false);
        var everywhere = LightFor(true, true, true);
        _host.RunFrames(1);
        Assert.Equal("powerful", Tier());
        Assert.True(powerfulOnly.enabled);
        Assert.Same(_checked, powerful.sprite);

        var tiers = new List<string>();
        // The weak box goes to weak from powerful, and when weak is already set it steps to
        // average. Three clicks therefore give weak, average, weak.
        for (int i = 0; i < 3; i++) { panel.SetPerformanceWeak(); tiers.Add(Tier()); }
        Assert.Equal(new[] { "weak", "average", "weak" }, tiers);
        Assert.False(powerfulOnly.enabled);
        Assert.True(everywhere.enabled);
        Assert.Same(_checked, weak.sprite);
        Assert.Equal(1, PlayerPrefs.GetInt("Settings_onlyHasWeakPC"));

        tiers.Clear();
        // Starting from weak, the powerful box follows the same pattern: powerful, average,
        // powerful. The lights follow without another frame being run.
        for (int i = 0; i < 3; i++) { panel.SetPerformance(); tiers.Add(Tier()); }
        Assert.Equal(new[] { "powerful", "average", "powerful" }, tiers);
        Assert.True(powerfulOnly.enabled);
        Assert.Same(_unchecked, weak.sprite);
        Assert.Contains("Settings_onlyHasAveragePC", File.ReadAllText(PlayerPrefs.filePath));
    }

    [Fact]
    public void TheTierIsReadOncePerProcessAndMotionBlurWaitsForTheStoresNextSave()
    {
        // The key must be stored before the first component starts, because that is when the tier
        // is read.
        PlayerPrefs.SetInt("Settings_onlyHasWeakPC", 1);
        var panel = Panel(out _, out _);
        var blur = new GameObject("Blur").AddComponent<Image>();
        panel.MotionBlurBox = blur;
        _host.RunFrames(1);
        Assert.Equal("weak", Tier());
        PlayerPrefs.DeleteAll();
        // A new component starts after the keys are gone. If each one read the store, the tier
        // would now fall back to powerful.
        LightFor(true, false, false);
        _host.RunFrames(1);
        Assert.Equal("weak", Tier()); // deleting the keys does not change this process's tier

        panel.ToggleMotionBlur();
        Assert.True(DisableLightForBetterPerformance._disableMotionBlur);
        Assert.Same(_checked, blur.sprite);
        Assert.Equal(1, PlayerPrefs.GetInt("Settings_disableMotionBlur"));
    }

    [Fact]
    public void DeletingProgressErasesEveryKeyAfterTheConfirmation()
    {
        PlayerPrefs.SetInt("promoLevel", 3);
        var popup = new GameObject("Sure?");
        popup.SetActive(false);
        var button = new GameObject("Delete").AddComponent<DeleteProgressButton>();
        button.YouSurePopUp = popup;
        // The first call only opens the confirmation. DeleteProgress then erases the keys, closes
        // the popup and resets AreYouSure, so the next deletion has to be confirmed again.
        button.ToggleYouSureScreen();
        Assert.True(popup.activeSelf);
        button.DeleteProgress();
        Assert.False(PlayerPrefs.HasKey("promoLevel"));
        Assert.False(popup.activeSelf);
        Assert.False(button.AreYouSure);
    }
}

public sealed class SoundSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.01f);

    public SoundSettingsTests() => PlayerPrefs.DeleteAll();
    public void Dispose() => PlayerPrefs.DeleteAll();

    private static AudioMixerGroup Group(string name) => Resources.Load<AudioMixerGroup>("Audio/Mixer/" + name)!;

    /// <summary>
    /// Reads any exposed parameter through the Music group, which works for "SFX" too because both
    /// groups belong to one mixer.
    /// </summary>
    private static float Param(string name)
    {
        Group("Music").audioMixer!.GetFloat(name, out var v);
        return v;
    }

    /// <summary>
    /// The object stays inactive until mixers and toggles are assigned, so a test can still store
    /// values or preset a toggle before the first frame.
    /// </summary>
    private DisableSound Make(out Toggle music, out Toggle sound)
    {
        var go = new GameObject("Sound");
        go.SetActive(false);
        var s = go.AddComponent<DisableSound>();
        s.MusicMixer = Group("Music");
        s.SoundMixer = Group("SFX");
        s.MusicToggle = music = new GameObject("Music").AddComponent<Toggle>();
        s.SoundToggle = sound = new GameObject("Sfx").AddComponent<Toggle>();
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void TheMusicSwitchAlternatesBetweenOnAndOffAndStoresIt()
    {
        var s = Make(out var music, out _);
        _host.RunFrames(1);
        var values = new List<(float stored, bool toggle)>();
        for (int i = 0; i < 3; i++)
        {
            s.ToggleMusic();
            values.Add((PlayerPrefs.GetFloat("Settings_musicVolume"), music.isOn));
        }
        // Nothing is stored at first, which reads as 0 and does not count as on, so the first flip
        // gives 3. The next gives -80, the silent end of the mixer's range, and the third gives 3
        // again.
        Assert.Equal(new[] { (3f, true), (-80f, false), (3f, true) }, values);
        Assert.Equal(3f, Param("MusicVolume"));
    }

    [Fact]
    public void StoredValuesReachTheMixerWhenASceneStartsAndZeroCountsAsNothingStored()
    {
        PlayerPrefs.SetFloat("Settings_SoundVolume", -80f);
        Make(out var music, out var sound);
        // Set without notifying, so the preset itself does not run the toggle's handlers. With no
        // stored music value the startup code must then leave it on.
        music.SetIsOnWithoutNotify(true);
        _host.RunFrames(1);
        Assert.Equal(-80f, Param("SFX"));
        Assert.False(sound.isOn);
        Assert.True(music.isOn); // no music value stored: toggle and mixer keep what they had
    }
}

public sealed class DifficultyAdjusterTests
{
    private readonly HeadlessHost _host = new(0.01f);

    private static ActivateBasedOnDifficulty Adjuster(out GameObject[] variants, bool sharedOneTwo = false)
    {
        var go = new GameObject("Content");
        go.SetActive(false);
        var a = go.AddComponent<ActivateBasedOnDifficulty>();
        variants = new[] { new GameObject("Easy"), new GameObject("Normal"), new GameObject("Hard") };
        // Levels 1 and 2 now point to the same object, so hiding one level's variant could also
        // hide the one being shown.
        if (sharedOneTwo) variants[2] = variants[1];
        a.Difficulty0 = variants[0];
        a.Difficulty1 = variants[1];
        a.Difficulty2 = variants[2];
        return a;
    }

    private void Start(ActivateBasedOnDifficulty a)
    {
        a.gameObject.SetActive(true);
        _host.RunFrames(1);
    }

    [Fact]
    public void EveryThirdInstanceFallsBackOneLevel()
    {
        PlayerPromotion.difficultyLevel = 1;
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var a = Adjuster(out var v);
            Start(a);
            shown.Add(string.Join(",", v.Where(g => g.activeSelf).Select(g => g.name)));
        }
        // The chance builds up across instances. The remainder checked below fits a step of 0.334:
        // 0.334, then 0.668, then 1.002, where the third instance passes 1, falls back from level
        // 1 to level 0 and leaves about 0.002.
        Assert.Equal(new[] { "Normal", "Normal", "Easy" }, shown);
        Assert.InRange(ActivateBasedOnDifficulty._accumulatedChance, 0.0019f, 0.0021f);
    }

    [Fact]
    public void AFallBackFromTheHardestLevelHidesItsVariantButAVariantSharedWithTheShownLevelStays()
    {
        PlayerPromotion.difficultyLevel = 2;
        // Starting at 0.9 makes the very next instance pass the threshold, so level 2 falls back
        // to level 1 and "Normal" is shown instead of "Hard".
        ActivateBasedOnDifficulty._accumulatedChance = 0.9f;
        var a = Adjuster(out var v);
        Start(a);
        Assert.Equal(new[] { false, true, false }, v.Select(g => g.activeSelf));

        PlayerPromotion.difficultyLevel = 2;
        // With the shared object in both slots, switching off the level that is not shown must not
        // switch off the object that is.
        var shared = Adjuster(out var s, sharedOneTwo: true);
        Start(shared);
        Assert.True(s[2].activeSelf);
        Assert.False(s[0].activeSelf);
    }

    /// <summary>
    /// Each level adds 30 percent of the base: 10, then 10 * 1.3 = 13, then 10 * 1.6 = 16. Level 3
    /// lies outside the known range and leaves the health at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 13f)]
    [InlineData(2, 16f)]
    [InlineData(3, 10f)]
    public void HealthGrowsWithTheDifficulty(int level, float expected)
    {
        PlayerPromotion.difficultyLevel = level;
        var go = new GameObject("Prop");
        go.SetActive(false);
        var health = go.AddComponent<Health>();
        health.maxHealth = 10f;
        health.SetCurrentHealth(10f);
        go.AddComponent<AdjustHealthBasedOnDifficulty>();
        go.SetActive(true);
        _host.RunFrames(1);
        Assert.Equal(expected, health.maxHealth);
        // Current health rises together with the maximum, so a prop that was full stays full.
        Assert.Equal(expected, health.CurrentHealth);
    }
}
