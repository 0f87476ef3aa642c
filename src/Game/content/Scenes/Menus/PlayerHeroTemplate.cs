/// <summary>
/// The hero the players play: the humanoid hero ready to fight (damagers, animation events, reactions) with the
/// first moves as its list until the run's move list is given. The player manager creates player 2 and revived
/// heroes from it; the front-end scenes and the building place player 1 from it.
/// </summary>
public static class PlayerHeroTemplate
{
    public const string Path = "Characters/Player Hero";
    public const float MaxHealth = 10f;

    [RegistersContent]
    public static void Register() => Templates.Register(Path, Build);

    static GameObject Build()
    {
        var hero = HumanoidTemplate.BuildCharacter("Player Hero", FactionType.Hero);
        var movement = FightRoom.Equip(hero, FactionType.Hero, MaxHealth);
        movement.AssignMoveList(StarterMoves());
        return hero;
    }

    /// <summary>Punch, punch, kick: the list a hero fights with before the run gives it its own.</summary>
    public static MoveListObject StarterMoves()
    {
        var list = new MoveListObject();
        var punch = Resources.Load<CharacterMovementState>(FightRoom.PunchMove);
        var kick = Resources.Load<CharacterMovementState>(FightRoom.KickMove);
        if (punch != null)
        {
            list.moves.Add(new MoveObject(punch));
            list.moves.Add(new MoveObject(punch));
        }
        if (kick != null) list.moves.Add(new MoveObject(kick));
        return list;
    }
}
