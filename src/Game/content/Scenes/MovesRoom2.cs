/// <summary>
/// The fight room set up to try the evasive, charging and flying moves with the keyboard: the hero's moves come
/// one per attack press (charge punch, teleport, dodge roll, choke, human bullet, ascend), enemies stand ahead
/// of it, and a desk with its chair stands behind the play plane to the left (melee at the chair to sit down).
/// "MovesRoom2/Move Name" builds the same room with the hero given only that move.
/// </summary>
public static class MovesRoom2
{
    public const string SceneName = "MovesRoom2";
    public static readonly string[] HeroMoves =
    {
        "Moves/Charge/Charge Punch", "Moves/Dodge/Teleport", "Moves/Dodge/Dodge Roll", "Moves/Choke/Force Choke Many",
        "Moves/Flying/Human Bullet", "Moves/Flying/Ascend", "Moves/Choke/Force Choke Throw", "Moves/Charge/Charge Kick",
        "Moves/Dodge/Teleport To Enemy",
    };
    public static readonly float[] EnemyXs = { 2.5f, 4.5f, 6.5f };
    public const float DeskX = -5.5f;
    public const float DeskZ = 1.8f;

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneName, -1, scene => Build(scene, HeroMoves));
        foreach (var move in HeroMoves)
            SceneManager.Register(SceneName + "/" + move[(move.LastIndexOf('/') + 1)..], -1, scene => Build(scene, new[] { move }));
    }

    public static void Build(Scene scene, string[] moves)
    {
        FightRoom.Build(scene, 1, EnemyXs);
        var hero = GameObject.Find("Hero");
        if (hero != null)
        {
            var list = new MoveListObject();
            foreach (var path in moves)
                if (Resources.Load<CharacterMovementState>(path) is { } move) list.moves.Add(new MoveObject(move));
            hero.GetComponent<CharacterMovement>()!.AssignMoveList(list);
        }

        var props = new GameObject("Props");
        var desk = Resources.Load<GameObject>(PropTemplates.Desk);
        var chair = Resources.Load<GameObject>(PropTemplates.Chair);
        if (desk == null || chair == null) return;
        var deskObject = EngineObject.Instantiate(desk, new Vector3(DeskX, 0f, DeskZ), Quaternion.identity, props.transform);
        var table = deskObject.GetComponent<OfficeTable>();
        // the chair stands where the desk wants it, pulled out a little towards the play plane
        var place = table != null ? table.ChairPosition : new Vector3(DeskX - 0.55f, 0f, DeskZ - 0.8f);
        var chairObject = EngineObject.Instantiate(chair, place + new Vector3(-0.3f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f), props.transform);
        var officeChair = chairObject.GetComponent<OfficeChair>();
        if (officeChair != null) officeChair.Table = table;
    }
}
