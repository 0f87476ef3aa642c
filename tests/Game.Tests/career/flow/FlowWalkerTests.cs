using Engine.UI;
using Xunit.Abstractions;

/// <summary>
/// Walks every keyboard path from the title: on each screen reached it sweeps the arrows to find every control the
/// keys can reach, then, from a fresh start of that screen, presses Return on each of them, Escape, and the screen's
/// own keys (a walk's held key, the mode room's pads, the editor's page keys, the hero falling in the building). Each
/// screen must answer the keys (a selection on a control of the screen on top) and be left or carried on by one of
/// them. A screen is told apart by its scene, the screen on top and the controls the keys can reach.
/// </summary>
public sealed class FlowWalkerTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 30f);
    private readonly ScriptedInputSource _keys = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "co-walk-" + Guid.NewGuid().ToString("N"));

    // the scenes walked through; any other scene a key leads to counts as carried on and is not walked further
    private static readonly string[] Walked =
    {
        SceneNames.UITitleScene, SceneNames.OfficeWindowsScene, SceneNames.MenuSceneTroops, SceneNames.JobHunt,
        SceneNames.GameModeSelect, SceneNames.ArchetypeSelect, MobileMenuScene.SceneName, SceneNames.CustomGameSetup,
        SceneNames.BuildingScene,
    };

    private readonly ITestOutputHelper _out;

    public FlowWalkerTests(ITestOutputHelper output)
    {
        _out = output;
        Application.OverrideDataPath(_dir);
        Input.Source = _keys;
        SaveData.DeleteAll();
        PlayerPrefs.DeleteAll();
        GameEdition.Current = Edition.Phone;   // the shop menu is on the walk
        AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;
        FrontEndScenes.Register();
        ModeRoomScene.Register();
        NarrativeScene.Register();
        BuildingScene.Register();
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        PlayerPrefs.DeleteAll();
        CustomGameSetupUI.saveToLoad = "";
        Application.OverrideDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>One thing a player does on a screen.</summary>
    private sealed record Act(string name, Action<FlowWalkerTests> run)
    {
        public override string ToString() => name;
    }

    private void TapKey(KeyCode key)
    {
        _keys.Press(key);
        _host.RunFrame();
        _keys.Release(key);
        _host.RunFrame();
    }

    private static Act Tap(KeyCode key) => new(key.ToString(), w => w.TapKey(key));

    private static Act Hold(KeyCode key, float seconds) => new("hold " + key, w =>
    {
        w._keys.Press(key);
        w._host.RunSeconds(seconds);
        w._keys.Release(key);
        w._host.RunFrame();
    });

    private static Act WalkToPadAndUse(float x) => new("walk to the pad at " + x, w =>
    {
        var hero = PlayerManager.Instance.players[0].Movement;
        var key = hero.Position.x < x ? KeyCode.D : KeyCode.A;
        w._keys.Press(key);
        w._host.RunUntil(() => Math.Abs(hero.Position.x - x) < 0.6f, 300);
        w._keys.Release(key);
        w._host.RunSeconds(0.6f);
        w.TapKey(KeyCode.C);
    });

    private static readonly Act HeroFalls = new("the hero falls", w =>
    {
        UnitManager.Instance.GetHero()!.GetComponent<Health>()!.TakeDamage(new Damage(null, 1000f, DamageType.OutOfBounds));
        w._host.RunSeconds(14f);
    });

    private static IEnumerable<Act> OwnKeys(string scene) => scene switch
    {
        SceneNames.UITitleScene => new[] { Tap(KeyCode.Space), Tap(KeyCode.M) },
        SceneNames.OfficeWindowsScene or SceneNames.MenuSceneTroops => new[] { Hold(KeyCode.D, 6f) },
        SceneNames.GameModeSelect => new[] { WalkToPadAndUse(-3f), WalkToPadAndUse(2.5f) },
        SceneNames.CustomGameSetup => new[] { Tap(KeyCode.Q), Tap(KeyCode.E) },
        SceneNames.BuildingScene => new[] { HeroFalls },
        _ => Array.Empty<Act>(),
    };

    private static string Scene => SceneManager.GetActiveScene().name;
    private static GameObject? Selected => EventSystem.current?.currentSelectedGameObject;

    /// <summary>The controls the keys can reach now: shown, usable, and on the screen on top.</summary>
    private static List<Selectable> Controls() => Selectable.allSelectables
        .Where(s => s != null && s.isActiveAndEnabled && s.IsInteractable() && s.navigation.mode != Navigation.Mode.None
                    && EventSystem.InInputScope(s.gameObject) && ModalScreen.InScope(s.gameObject))
        .ToList();

    private static string Signature() =>
        Scene + " | " + (ModalScreen.Top != null ? ModalScreen.Top.name : "-") + " | "
        + string.Join(",", Controls().Select(c => c.name).Distinct().OrderBy(n => n, StringComparer.Ordinal));

    private void Start(string scene, IReadOnlyList<Act> path)
    {
        if (scene == SceneNames.CustomGameSetup && !CustomGameManager.DoesSaveExist("walk"))
            CustomGameManager.SaveCustomGameData(new CustomGameData { saveName = "walk" });
        SceneManager.LoadScene(scene);
        _host.RunSeconds(1.5f);
        foreach (var act in path)
        {
            act.run(this);
            _host.RunSeconds(0.4f);
        }
    }

    /// <summary>The arrows swept over the screen: the taps from the screen's start that first reach each control.</summary>
    private Dictionary<GameObject, List<KeyCode>> Sweep()
    {
        var reached = new Dictionary<GameObject, List<KeyCode>>();
        var taps = new List<KeyCode>();
        if (Selected is { } first) reached[first] = new List<KeyCode>();
        var arrows = new[] { KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.LeftArrow };
        for (int round = 0; round < 2; round++)
            foreach (var arrow in arrows)
                for (int i = 0; i < 6; i++)
                {
                    TapKey(arrow);
                    taps.Add(arrow);
                    if (Selected is { } s && !reached.ContainsKey(s)) reached[s] = new List<KeyCode>(taps);
                }
        return reached;
    }

    [Fact]
    public void EveryScreenReachedFromTheTitleAnswersTheKeysAndCanBeLeftOrCarriedOnWithKeysAlone()
    {
        var seen = new HashSet<string>();
        var reachedScenes = new HashSet<string>();
        var stuck = new List<string>();
        var queue = new Queue<(string scene, List<Act> path)>();
        queue.Enqueue((SceneNames.UITitleScene, new List<Act>()));
        // the building and the editor are also walked from their own start, should the front end's walk not get there
        var seeds = new Queue<string>(new[] { SceneNames.BuildingScene, SceneNames.CustomGameSetup });

        while (queue.Count > 0 || seeds.Count > 0)
        {
            if (queue.Count == 0)
            {
                var seed = seeds.Dequeue();
                if (!reachedScenes.Contains(seed)) queue.Enqueue((seed, new List<Act>()));
                continue;
            }
            var (scene, path) = queue.Dequeue();
            reachedScenes.Add(scene);
            Start(scene, path);
            if (Scene != scene) continue;      // a screen that carries on by itself
            string here = Signature();
            if (!seen.Add(here) || path.Count > 6) continue;
            string where = here + " (after " + (path.Count == 0 ? "the start" : string.Join(", ", path)) + ")";
            _out.WriteLine(where);

            var controls = Controls();
            if (controls.Count > 0)
                Assert.True(Selected != null && controls.Any(c => c.gameObject == Selected),
                    "no control of the screen takes the keys: " + where + ", selected " + (Selected != null ? Selected.name : "nothing"));

            var acts = new List<Act>();
            foreach (var (control, taps) in Sweep())
            {
                if (control.name.Contains("Quit", StringComparison.OrdinalIgnoreCase)) continue;
                var t = taps.ToList();
                acts.Add(new Act("Return on " + control.name, w =>
                {
                    foreach (var k in t) w.TapKey(k);
                    w.TapKey(KeyCode.Return);
                }));
            }
            if (controls.Count == 0) acts.Add(Tap(KeyCode.Return));
            acts.Add(Tap(KeyCode.Escape));
            acts.AddRange(OwnKeys(scene));

            bool wayOn = false;
            foreach (var act in acts)
            {
                Start(scene, path);
                if (Scene != scene) break;
                act.run(this);
                _host.RunSeconds(2.5f);
                if (Scene != scene)
                {
                    wayOn = true;
                    reachedScenes.Add(Scene);
                    if (Walked.Contains(Scene) && !queue.Any(q => q.scene == Scene && q.path.Count == 0)) queue.Enqueue((Scene, new List<Act>()));
                }
                else if (Signature() != here)
                {
                    wayOn = true;
                    queue.Enqueue((scene, path.Append(act).ToList()));
                }
            }
            if (!wayOn) stuck.Add(where);
            _out.WriteLine("    " + (wayOn ? "ways on found" : "STUCK"));
        }

        Assert.Empty(stuck);
        // the walk went through the whole game's front end and into its screens
        foreach (var scene in Walked) Assert.Contains(scene, reachedScenes);
        Assert.Contains(seen, s => s.StartsWith(SceneNames.BuildingScene + " | Pause Screen", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.StartsWith(SceneNames.BuildingScene + " | Settings Panel", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.StartsWith(SceneNames.BuildingScene + " | Lose Screen", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.StartsWith(MobileMenuScene.SceneName + " | Bank Panel", StringComparison.Ordinal));
    }
}
