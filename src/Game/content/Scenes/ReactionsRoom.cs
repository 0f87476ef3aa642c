/// <summary>
/// Dev scene "ReactionsRoom": the fight room with its enemy wearing the building's reactions; the number keys play
/// them on the enemy (1 push tumble, 2 panic, 3 head hurt, 4 groin pain, 5 slap, 6 headache, 7 shock, 8 burning,
/// 9 revulsion, 0 vomiting).
/// </summary>
public static class ReactionsRoom
{
    public const string SceneName = "ReactionsRoom";

    public static readonly string[] Slots =
    {
        "vomitState", "tumblePanic", "standingPanic", "headHurtState", "groinPainState", "slapSpin", "headacheState",
        "electrocuteState", "onFireState", "revulsedState",
    };

    [RegistersContent]
    public static void Register() => SceneManager.Register(SceneName, -1, Build);

    static void Build(Scene scene)
    {
        FightRoom.Build(scene, 1, new[] { 1.6f });
        var enemy = GameObject.Find("Enemy");
        if (enemy == null) return;
        var movement = enemy.GetComponent<CharacterMovement>();
        if (movement == null) return;
        // the room's own reactions stand in for a few slots: put the building's back
        MovementStateSlots.Assign(movement, "Enemy");
        enemy.AddComponent<ReactionKeys>();
    }
}

/// <summary>Plays one of the character's reaction slots when its number key goes down.</summary>
public class ReactionKeys : Behaviour
{
    protected override void Update()
    {
        var movement = GetComponent<CharacterMovement>();
        if (movement == null) return;
        for (int i = 0; i < ReactionsRoom.Slots.Length; i++)
        {
            if (!Engine.Input.Input.GetKeyDown(KeyCode.Alpha0 + i)) continue;
            var slot = typeof(CharacterMovement).GetField(ReactionsRoom.Slots[i])?.GetValue(movement) as CharacterMovementState;
            if (slot != null) movement.PlayMovementState(slot, true, -1);
            if (i == 2) movement.SetStunTime(1.5f);
        }
    }
}
