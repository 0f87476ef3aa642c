/// <summary>
/// Dev scene "SpecialsRoom": the fight room with a row of enemies on both sides of the hero, whose special moves
/// are on the number keys (1 push, 2 shock wave, 3 gossip, 4 levitation, 5 stimulant, 6 fart, 7 clap, 8 sleep,
/// 9 firing, 0 growing) and in its move list (the melee key deals push, gossip and stimulant in turn).
/// </summary>
public static class SpecialsRoom
{
    public const string SceneName = "SpecialsRoom";
    public const string Folder = "Moves/Special/";

    public static readonly string[] NumberKeyMoves =
    {
        "Get Swoll", "Force Push", "Forward Shockwave", "Gossip", "Levitate", "Snort", "Fart", "Thunder Clap", "Sleepiness", "Fire Employee",
    };

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    static void Build(Scene scene)
    {
        FightRoom.Build(scene, 1, new[] { 1.5f, 2.5f, 3.5f, 4.5f, -1.8f, -3f });
        // the stimulant asks the slow-motion power for its slow-down
        GameObject.Find("Combat Managers")?.AddComponent<SpecialAbilities>();
        var hero = GameObject.Find("Hero");
        if (hero == null) return;
        var movement = hero.GetComponent<CharacterMovement>();
        if (movement == null) return;
        var list = new MoveListObject();
        foreach (var name in new[] { "Force Push", "Gossip", "Snort" })
            if (Resources.Load<CharacterMovementState>(Folder + name) is { } move) list.moves.Add(new MoveObject(move));
        movement.AssignMoveList(list);
        var keys = hero.AddComponent<SpecialMoveKeys>();
        keys.moves = NumberKeyMoves.Select(n => Resources.Load<CharacterMovementState>(Folder + n)).ToArray();
    }
}

/// <summary>Plays a move of the room's list when its number key goes down (key 0 is the first move, 1 the second...).</summary>
public class SpecialMoveKeys : Behaviour
{
    public CharacterMovementState?[] moves = Array.Empty<CharacterMovementState?>();

    protected override void Update()
    {
        var movement = GetComponent<CharacterMovement>();
        if (movement == null) return;
        for (int i = 0; i < moves.Length && i < 10; i++)
        {
            if (!Engine.Input.Input.GetKeyDown(KeyCode.Alpha0 + i) || moves[i] == null) continue;
            movement.PlayMovementState(moves[i], true, -1);
        }
    }
}
