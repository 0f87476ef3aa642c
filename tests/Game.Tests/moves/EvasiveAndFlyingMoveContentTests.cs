/*
 * Checks authored JSON assets without playing them: file names are listed on disk, and the
 * matching assets are then loaded through Resources. One test looks up the animator states that
 * moves name in the humanoid controller and checks the references certain move types need; the
 * other matches clip events by reflection against the public methods of SendAnimationMessages.
 * Both collect problems and assert once at the end, so a single run reports the whole list.
 */
using System.Reflection;

/// <summary>The charging, choking, evasive, flying, depth and seated moves' assets: they load, name real animator
/// states and the moves they hand over to, and their clips' events reach receivers.</summary>
public class EvasiveAndFlyingMoveContentTests
{
    /// <summary>
    /// The host is not kept, since no frame is run; it is built before either test loads anything.
    /// </summary>
    public EvasiveAndFlyingMoveContentTests() => new HeadlessHost();

    static readonly string[] Folders = { "Charge", "Choke", "Dodge", "Flying", "Depth", "Seating" };

    static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    // the depth walks play the run's clip, so not every folder has clips of its own
    static IEnumerable<string> AssetPaths(string folder) =>
        !Directory.Exists(Path.Combine(ResourcesFolder, folder)) ? Enumerable.Empty<string>() :
        Directory.GetFiles(Path.Combine(ResourcesFolder, folder), "*.json")
            .Select(f => folder + "/" + Path.GetFileNameWithoutExtension(f)).OrderBy(p => p, StringComparer.Ordinal);

    [Fact]
    public void Every_move_names_states_and_follow_ups_that_exist()
    {
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid")!;
        var problems = new List<string>();
        foreach (var path in Folders.SelectMany(f => AssetPaths("Moves/" + f)).Append("Moves/Common/sitOnChairState").Append("Moves/Common/strangledState"))
        {
            var asset = Resources.Load<DataAsset>(path);
            // Assets of other kinds in the same folders are passed over.
            if (asset is not CharacterMovementState move) continue;
            var states = new List<string> { move.fullBodyAnimationState };
            if (move is SitOnChairMovementState sit) states.Add(sit.exitStateName);
            foreach (var n in states)
                if (!string.IsNullOrEmpty(n) && controller.FindState(n) == null) problems.Add($"{path}: no animator state '{n}'");
            // Move types not listed need nothing here. A force choke needs its projectile state
            // only when humanProjectiles is set, so one without it passes with that slot empty.
            bool missing = move switch
            {
                ChargeForwardMovementMovementState c => c.attackState == null,
                ForceChokeMovementState c => c.chokingMovementState == null || (c.humanProjectiles && c.projectileMovementState == null) || c.damageData == null,
                AscendMovementState a => a.humanProjectileState == null || a.enemyPrefab == null,
                HumanProjectileMovementState p => p.diveState == null,
                _ => false,
            };
            if (missing) problems.Add($"{path}: a move it hands over to, a template or a damage kind is missing");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_clip_event_reaches_a_receiver_that_takes_its_argument()
    {
        var receiver = typeof(SendAnimationMessages);
        var problems = new List<string>();
        foreach (var path in Folders.SelectMany(f => AssetPaths("Animations/" + f)))
        {
            var clip = Resources.Load<AnimationClip>(path)!;
            foreach (var e in clip.sortedEvents)
            {
                object? arg = e.argumentKind == EventArgumentKind.Asset ? Resources.Load<DataAsset>(e.asset!) : null;
                if (e.argumentKind == EventArgumentKind.Asset && arg == null) problems.Add($"{path}: {e.function} names a missing asset {e.asset}");
                // Overloads are tried in turn and one match is enough. With no argument a method
                // fits if it takes nothing or starts with a reference type, which can be null;
                // with an asset it must take exactly one parameter, of the asset's type or a base
                // of it.
                bool fits = receiver.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == e.function).Any(m =>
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
