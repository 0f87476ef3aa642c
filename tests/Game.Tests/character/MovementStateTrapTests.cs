using System.Reflection;
using Xunit.Abstractions;

/// <summary>
/// No movement state traps a character: every state asset a character template carries (its slots and, for enemies,
/// the brain's attack lists), played on a fresh copy of that character standing in the test room, ends or hands
/// over, and the character is back in one of the states meant to last (idle, ducking, running) within a few seconds.
/// </summary>
public sealed class MovementStateTrapTests : IDisposable
{
    readonly ITestOutputHelper _out;
    readonly HeadlessHost _host = new(1f / 60f);
    readonly ScriptedInputSource _keys = new();

    public MovementStateTrapTests(ITestOutputHelper output)
    {
        _out = output;
        Engine.Input.Input.Source = _keys;
    }

    public void Dispose() => Engine.Input.Input.ResetState();

    /// <summary>Slots whose states are meant to last: they are where the others must come back to.</summary>
    static readonly HashSet<string> Lasting = new(StringComparer.Ordinal)
    {
        "idleState", "idleInjuredState", "idleStateAware", "idleStateStunned", "idleStateInvulnerable", "duckingState",
        "runState", "runInjuredState", "runNinjaState", "runInXZDepthState",
    };

    /// <summary>Slots that last by design or need a place to act on (a ladder, a chair, a levitation), each tested
    /// where it is played: death and its corpse states, floating, playing dead, the ladder and the seat.</summary>
    static readonly HashSet<string> NotPlayedAlone = new(StringComparer.Ordinal)
    {
        "deathState", "deathFartState", "deathStateFear", "airSwimmingState", "climbLadderState", "sitOnChairState",
        "struggleToBalanceState",
    };

    const float Bound = 8f;

    /// <summary>Every character template: the heroes and the plain humanoids, every enemy kind, the floors' stand-ins
    /// (the seated workers, whose character sits inside a desk set, are played where they sit).</summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "Characters", "Enemies", "Floors/Enemies" })
            foreach (var path in Engine.Templates.RegisteredPaths(folder))
                if (!path.Contains("/Workers/", StringComparison.Ordinal)) data.Add(path);
        return data;
    }

    /// <summary>Every asset the template's character can be given, by the slot (or list) that holds it.</summary>
    static List<(string slot, CharacterMovementState asset)> AssetsOf(CharacterMovement c)
    {
        var found = new List<(string, CharacterMovementState)>();
        foreach (var f in MovementStateSlots.SlotFields)
            if (f.GetValue(c) is CharacterMovementState s) found.Add((f.Name, s));
        foreach (var f in MovementStateSlots.ArraySlotFields)
            if (f.GetValue(c) is CharacterMovementState?[] list)
                for (int i = 0; i < list.Length; i++)
                    if (list[i] != null) found.Add((f.Name + i, list[i]!));
        if (c.AI is { } ai)
        {
            foreach (var (name, list) in new[] { ("close", ai._overrideCloseAttackStates), ("ranged", ai._overrideRangedAttackStates),
                         ("defense", ai._overrideDefenseAttackStates) })
                for (int i = 0; i < list.Length; i++)
                    if (list[i] != null) found.Add((name + i, list[i]!));
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_state_of_the_template_ends_or_hands_over(string templatePath)
    {
        var template = Resources.Load<GameObject>(templatePath);
        Assert.NotNull(template);
        if (template!.GetComponent<CharacterMovement>() == null) return; // a template of the folder that is no character
        TestRoom.HeroStart = new Vector3(-12f, 0f, 0f);
        SceneManager.LoadScene(TestRoom.SceneName);
        _host.RunFrames(1);
        GameObject.Find("Hero")!.SetActive(false);

        var probe = template!.GetComponent<CharacterMovement>()!;
        var lasting = new HashSet<CharacterMovementState>();
        foreach (var f in MovementStateSlots.SlotFields)
            if (Lasting.Contains(f.Name) && f.GetValue(probe) is CharacterMovementState s) lasting.Add(s);

        var failures = new List<string>();
        var tried = new HashSet<CharacterMovementState>();
        foreach (var (slot, asset) in AssetsOf(probe))
        {
            if (Lasting.Contains(slot) || NotPlayedAlone.Contains(slot) || !tried.Add(asset)) continue;
            var go = EngineObject.Instantiate(template, new Vector3(2f, 0f, 0f), Quaternion.identity);
            var c = go.GetComponent<CharacterMovement>()!;
            if (c.AI != null) c.AI.enabled = false;
            _host.RunSeconds(0.5f);
            bool played = c.PlayMovementState(asset, true, -1);
            var trail = new List<string> { asset.name };
            float t = 0f;
            bool settled = false;
            while (t < Bound)
            {
                _host.RunFrames(1);
                t += 1f / 60f;
                var now = c.CurrentMovementState?.prefab;
                string name = now?.name ?? "(none)";
                if (trail[^1] != name) trail.Add(name);
                if (!c.Health.IsAlive) { settled = true; break; }
                if (now != null && lasting.Contains(now) && c.CurrentMovementStateTimer > 0.2f) { settled = true; break; }
            }
            _out.WriteLine($"{slot,-28} {(played ? "" : "(refused) ")}{t,5:F2} s  {string.Join(" > ", trail)}");
            if (!settled) failures.Add($"{slot} ({asset.name}): {string.Join(" > ", trail)}");
            EngineObject.DestroyImmediate(go);
        }
        Assert.True(failures.Count == 0, $"{templatePath}: still in a state after {Bound} s:\n" + string.Join("\n", failures));
    }
}
