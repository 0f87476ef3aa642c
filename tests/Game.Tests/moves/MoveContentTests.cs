/*
 * Tests the JSON assets for attacks and reactions as data, with no character played. The first
 * test loads the moves and checks the animator states, falls and damage kinds they name; the
 * second loads the clips and finds, by reflection, a method on SendAnimationMessages that can take
 * each event's argument. Paths come from the files on disk, so a new JSON file in these folders is
 * covered without a change here.
 */
using System.Reflection;

/// <summary>The moves' authored content: assets load, name real animator states, and clip events name real receivers.</summary>
public class MoveContentTests
{
    public MoveContentTests() => new HeadlessHost();

    static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    static IEnumerable<string> AssetPaths(string folder) =>
        Directory.GetFiles(Path.Combine(ResourcesFolder, folder), "*.json")
            .Select(f => folder + "/" + Path.GetFileNameWithoutExtension(f)).OrderBy(p => p, StringComparer.Ordinal);

    [Fact]
    public void Every_move_asset_loads_and_plays_animator_states_that_exist()
    {
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid")!;
        var problems = new List<string>();
        foreach (var path in AssetPaths("Moves/Attacks").Concat(AssetPaths("Moves/Reactions")))
        {
            var asset = Resources.Load<DataAsset>(path);
            if (asset is not CharacterMovementState move) continue; // event data
            var names = new List<string> { move.fullBodyAnimationState };
            if (move is PunchMovementState p) names.Add(p.fullBodyAnimationState2);
            // These moves name further states in fields of their own; a name left empty is passed
            // over below, but a wrong one is reported.
            if (move is GetUpMovementState g) names.AddRange(new[] { g.getUpFrontAnimationState, g.getUpBackAnimationState });
            foreach (var n in names)
                if (!string.IsNullOrEmpty(n) && controller.FindState(n) == null) problems.Add($"{path}: no animator state '{n}'");
            if (move is StaggeredMovementState s && s.fallState == null) problems.Add($"{path}: a stagger needs its fall");
            // The "or" joins only the two types, so the other conditions apply to both: a punch
            // without takeFullControl, or a move under Reactions, may go without a damage kind.
            if (move is PunchMovementState or SlowMovementMovementState && move.takeFullControl && move.damageData == null
                && path.StartsWith("Moves/Attacks", StringComparison.Ordinal))
                problems.Add($"{path}: an attack without a damage kind");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_clip_event_of_the_moves_reaches_a_receiver_that_takes_its_argument()
    {
        var receiver = typeof(SendAnimationMessages);
        var problems = new List<string>();
        foreach (var path in AssetPaths("Animations/Attacks").Concat(AssetPaths("Animations/Reactions")))
        {
            var clip = Resources.Load<AnimationClip>(path)!;
            foreach (var e in clip.sortedEvents)
            {
                var methods = receiver.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == e.function).ToList();
                // The value is boxed as its own type and IsInstanceOfType does not convert
                // numbers, so an int event finds no fit in a method that takes a float.
                object? arg = e.argumentKind switch
                {
                    EventArgumentKind.Float => e.floatParameter,
                    EventArgumentKind.Int => e.intParameter,
                    EventArgumentKind.Asset => Resources.Load<DataAsset>(e.asset!),
                    _ => null,
                };
                // A missing asset leaves arg null, so the event is then matched as one without an
                // argument.
                if (e.argumentKind == EventArgumentKind.Asset && arg == null) problems.Add($"{path}: {e.function} names a missing asset {e.asset}");
                bool fits = methods.Any(m =>
                {
                    var ps = m.GetParameters();
                    return arg == null ? ps.Length == 0 || !ps[0].ParameterType.IsValueType : ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(arg);
                });
                if (!fits) problems.Add($"{path}: no receiver for {e.function}({e.argumentKind})");
            }
        }
        Assert.Empty(problems);
    }
}
