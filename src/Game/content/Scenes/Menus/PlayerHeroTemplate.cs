/// <summary>
/// The hero the players play: the humanoid hero ready to fight (damagers, animation events, reactions) with the
/// first moves as its list until the run's move list is given. The player manager creates player 2 and revived
/// heroes from it; the front-end scenes and the building place player 1 from it.
/// </summary>
public static class PlayerHeroTemplate
{
    public const string Path = "Characters/Player Hero";
    /// <summary>The hero of the building scenes: brought back to the highest elevator after a fall, with its co-op marker.</summary>
    public const string BuildingPath = "Characters/Building Hero";
    public const float MaxHealth = 10f;

    [RegistersContent]
    public static void Register()
    {
        Templates.Register(Path, () => Build("Player Hero"));
        Templates.Register(BuildingPath, () =>
        {
            var hero = Build("Building Hero");
            hero.AddComponent<TeleportPlayerToHighestElevator>();
            hero.AddComponent<OffScreenIndicators>();
            return hero;
        });
    }

    static GameObject Build(string name)
    {
        var hero = HumanoidTemplate.BuildCharacter(name, FactionType.Hero);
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
