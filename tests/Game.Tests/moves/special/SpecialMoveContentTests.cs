/*
 * Checks the authored special-move assets against the code that uses them, without playing a move.
 * One test pairs each move with its animator state, another pairs each clip event with a method on
 * the receiver type by reflection, and a third looks at the parts of two prop templates. The first
 * two walk a folder through AssetPaths and gather problems in a list that is asserted empty at the
 * end, so one run reports all broken assets together.
 */
using System.Reflection;

/// <summary>The special moves' authored content: assets load, play real animator states, and clip events reach receivers.</summary>
public class SpecialMoveContentTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own host, which has
    /// to exist before Resources.Load is used.
    /// </summary>
    public SpecialMoveContentTests() => new HeadlessHost();

    static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    /// <summary>
    /// Turns files into loader paths: "Fart Data.json" in "Moves/Special" becomes
    /// "Moves/Special/Fart Data". Subfolders are not searched, and ordinal sorting keeps the order
    /// of reported problems the same on each machine.
    /// </summary>
    static IEnumerable<string> AssetPaths(string folder) =>
        Directory.GetFiles(Path.Combine(ResourcesFolder, folder), "*.json")
            .Select(f => folder + "/" + Path.GetFileNameWithoutExtension(f)).OrderBy(p => p, StringComparer.Ordinal);

    [Fact]
    public void Every_special_move_plays_a_state_of_the_humanoid_whose_clip_ends_the_move()
    {
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid")!;
        var problems = new List<string>();
        int moves = 0;
        foreach (var path in AssetPaths("Moves/Special"))
        {
            var asset = Resources.Load<DataAsset>(path);
            if (asset == null) problems.Add(path + ": does not load");
            // Also skips the null reported just above, as well as data assets in the folder that
            // are not moves.
            if (asset is not CharacterMovementState move) continue;
            moves++;
            var state = controller.FindState(move.fullBodyAnimationState);
            if (state == null)
            {
                problems.Add($"{path}: no animator state '{move.fullBodyAnimationState}'");
                continue;
            }
            if (!state.clip!.sortedEvents.Any(e => e.function == "ExitState")) problems.Add($"{path}: its clip never ends the move");
        }
        Assert.Empty(problems);
        // Guards against an empty pass: if the folder were empty or its assets loaded as other
        // types, the problem list would be empty too.
        Assert.True(moves >= 20);
    }

    [Fact]
    public void Every_clip_event_of_the_special_moves_reaches_a_receiver_that_takes_its_argument()
    {
        var receiver = typeof(SendAnimationMessages);
        var problems = new List<string>();
        foreach (var path in AssetPaths("Animations/Special"))
        {
            var clip = Resources.Load<AnimationClip>(path)!;
            foreach (var e in clip.sortedEvents)
            {
                // Private methods count as receivers, and overloads of one name stay together so
                // that one of them can match the argument.
                var methods = receiver.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
                    .Where(m => m.Name == e.function).ToList();
                object? arg = e.argumentKind switch
                {
                    EventArgumentKind.Float => e.floatParameter,
                    EventArgumentKind.Int => e.intParameter,
                    EventArgumentKind.Asset => Resources.Load<DataAsset>(e.asset!),
                    EventArgumentKind.Template => Resources.Load<GameObject>(e.template!),
                    _ => null,
                };
                // The "or" belongs to the pattern, so the null check applies to both kinds.
                // Without this entry a missing asset would look like an event without an argument.
                if (e.argumentKind is EventArgumentKind.Asset or EventArgumentKind.Template && arg == null)
                    problems.Add($"{path}: {e.function} names a missing {e.argumentKind} {e.asset ?? e.template}");
                bool fits = methods.Any(m =>
                {
                    var ps = m.GetParameters();
                    // The boxed value must match the parameter type exactly for numbers: an Int
                    // event does not fit a float parameter, because a boxed int is not an instance
                    // of float.
                    return arg == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(arg);
                });
                if (!fits) problems.Add($"{path}: no receiver for {e.function}({e.argumentKind})");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_clothes_line_template_floors_whoever_it_catches_for_its_owner()
    {
        var line = Resources.Load<GameObject>(SpecialMoveProps.ClothesLine)!;
        var trigger = line.GetComponent<EnemyMovementTrigger>()!;
        Assert.NotNull(trigger._damageData);
        Assert.NotNull(trigger._reactionState);
        Assert.NotNull(Resources.Load<GameObject>(SpecialMoveProps.WaterBottle)!.GetComponent<Rigidbody>());
    }
}
