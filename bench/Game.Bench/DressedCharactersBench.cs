/// <summary>
/// The running characters again, dressed with their body behaviours (looks, talking head and bubble, feet and
/// hands, impact sounds, sticking parts, layers, size changer, floor, platform and ladder guards): what the body adds
/// to a frame, and that it adds no allocation.
/// </summary>
public sealed class DressedCharactersBench : CharactersBenchBase
{
    private static int s_built;

    public override string Name => "characters-dressed";

    protected override GameObject Spawn(Vector3 at)
    {
        string path = "Bench/Dressed" + s_built++;
        Templates.Register(path, () =>
        {
            var root = HumanoidTemplate.BuildCharacter("Dressed", FactionType.Enemy);
            BodyDressing.Dress(root, FactionType.Enemy);
            return root;
        });
        return EngineObject.Instantiate(Resources.Load<GameObject>(path)!, at, Quaternion.identity);
    }

    protected override void Prepare(GameObject character)
    {
        character.AddComponent<HoldRight>().input = character.GetComponent<CharacterInput>();
        character.GetComponent<CharacterMovement>()!._killOutOfBounds = false;
        // BODY_OFF=TypeA,TypeB removes body components, to find what a frame spends
        foreach (var type in (Environment.GetEnvironmentVariable("BODY_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var b in character.GetComponentsInChildren<Behaviour>())
                if (b.GetType().Name == type) EngineObject.DestroyImmediate(b);
    }
}
