/*
 * Loads the building scene in a headless host and checks its health display, pause and settings
 * menus, boss bar and graphics tiers on the objects the scene itself creates. Each test loads the
 * scene and runs five frames before looking anything up, so that the scene's components have
 * started. Keys go through the scripted source that the constructor installs as Input.Source, and
 * the menus see them only while the host runs frames.
 */
using Engine.UI;

public sealed class BuildingScreensTests
{
    private readonly HeadlessHost _host = new(0.01f);
    private readonly ScriptedInputSource _keys = new();

    public BuildingScreensTests() => Input.Source = _keys;

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so two Taps of the same key in a
    /// row count as two presses and not one long hold.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _keys.Press(key);
        _host.RunFrame();
        _keys.Release(key);
        _host.RunFrame();
    }

    [Fact]
    public void ABuildingScenesHudSitsInTheScreensCornersAndShowsTheHerosHealth()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        Canvas.ForceUpdateCanvases();
        var bars = HealthBar.Active!;
        var slot = (RectTransform)bars.transform.GetChild(0).GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        slot.GetWorldCorners(corners);
        Assert.InRange(corners[1].x, 0f, 60f);                       // top-left of the screen
        Assert.InRange(corners[1].y, Screen.height - 60f, Screen.height);
        Assert.Equal("10", bars.HealthTexts[0].text);
    }

    [Fact]
    public void EscapeOpensThePauseScreenOnItsFirstButtonAndTheSettingsPanelIsReachedWithTheKeys()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        var menu = PauseMenu.Instance;
        Tap(KeyCode.Escape);
        Assert.True(menu.isPaused);
        var es = EventSystem.current!;
        Assert.Same(menu.resumeButton, es.currentSelectedGameObject);
        Tap(KeyCode.UpArrow);   // wraps to the last button
        Tap(KeyCode.UpArrow);
        Assert.Same(menu.settingsButton, es.currentSelectedGameObject);
        Tap(KeyCode.Return);
        Assert.True(menu.Settings!.settingIsOpen);
        Assert.Equal("Powerful PC", es.currentSelectedGameObject!.name);
        Tap(KeyCode.UpArrow);   // wraps to Back
        Tap(KeyCode.Return);
        Assert.False(menu.Settings.settingIsOpen);
        // Back leaves the focus on the main menu button, not on the settings button that opened
        // the panel, so one Down is needed before Return opens it again.
        Assert.Same(menu.mainMenuButton, es.currentSelectedGameObject);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        Assert.True(menu.Settings.settingIsOpen);
        Tap(KeyCode.Escape);    // leaves the panel, not the pause screen
        Assert.False(menu.Settings.settingIsOpen);
        Assert.True(menu.isPaused);
        Assert.True(menu.settingsButton!.activeInHierarchy);
        Tap(KeyCode.Escape);
        Assert.False(menu.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ABossOnTheHerosFloorFillsTheEnemyBarAndTheSalaryMakesItTougher()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        // Set before the boss is instantiated, so the level is already in place when its health is
        // scaled.
        PlayerPromotion.difficultyLevel = 2;
        var hero = UnitManager.Instance.GetHero()!;
        var template = Resources.Load<GameObject>("Enemies/ManagerBoss")!;
        // Read from the template so that the check follows the authored data: an authored maximum
        // of 100 must come out as 160.
        float authored = template.GetComponent<Health>()!.maxHealth;
        var boss = EngineObject.Instantiate(template, hero.Position + new Vector3(4f, 0.2f, 0f), Quaternion.identity);
        _host.RunFrames(10);

        var health = boss.GetComponent<Health>()!;
        Assert.Equal(Mathf.Round(authored * 1.6f), health.maxHealth);   // the executive salary
        Assert.Equal(health.maxHealth, health.CurrentHealth);
        var bar = EnemyHealthBar.Instance;
        Assert.Same(health, bar.enemyHealth);
        Assert.True(bar.barHolder!.activeSelf);
        Assert.Equal("MANAGER", bar.GetComponent<EnemyHealthBarName>()!.label!.text);
    }

    [Fact]
    public void TheWeakGraphicsTierTurnsTheCloudsFillLightOffAtOnceAndKeepsTheSun()
    {
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(5);
        var fill = GameObject.Find("Cloud Under Light")!.GetComponent<Light>()!;
        var sun = GameObject.Find("Sun")!.GetComponent<Light>()!;
        Assert.True(fill.enabled);
        var panel = PauseMenu.Instance.Settings!;
        panel.SetPerformanceWeak();
        // No frame runs between the call and the checks, so the light has to change inside the
        // call itself.
        Assert.False(fill.enabled);
        Assert.True(sun.enabled);
        panel.SetPerformance();   // back to the powerful tier
        Assert.True(fill.enabled);
    }
}
