/// <summary>
/// The catalogue's moves played by the hero at an enemy standing at arm's length in the fight room: each one ends
/// or hands over within two seconds, and each that switches a damager on for a damage kind that takes health
/// really lands (the enemy loses health).
/// </summary>
public class MoveCatalogueLandingTests
{
    [Fact]
    public void Every_catalogue_move_ends_and_every_striking_one_lands()
    {
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid")!;
        var problems = new List<string>();
        foreach (var path in MovesRoom2.CatalogueMoves)
        {
            var host = new HeadlessHost(0.01f);
            SceneManager.LoadScene(FightRoom.SceneName);
            host.RunSeconds(0.3f);
            var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
            var enemy = GameObject.Find("Enemy")!.GetComponent<CharacterMovement>()!;
            var move = Resources.Load<CharacterMovementState>(path)!;
            var list = new MoveListObject();
            list.moves.Add(new MoveObject(move));
            hero.AssignMoveList(list);
            hero.ForceFacingDirection(1);
            hero.CharacterPhysics.TeleportPosition(new Vector3(enemy.Torso.worldCenterOfMass.x - hero.Torso.worldCenterOfMass.x - 0.8f, 0f, 0f), true);
            host.RunSeconds(0.2f);
            hero.TryAttack(true);
            var played = hero.CurrentMovementState;
            Assert.NotNull(played);
            float ended = -1f;
            for (int i = 0; i < 200 && ended < 0f; i++)
            {
                host.RunSeconds(0.01f);
                if (hero.CurrentMovementState != played) ended = i * 0.01f;
            }
            if (ended < 0f) problems.Add($"{path}: still playing after 2 s");

            var clip = controller.FindState(move.fullBodyAnimationState)?.clip;
            bool strikes = clip != null && clip.sortedEvents.Any(e => e.function is "EnableLeftFist" or "EnableRightFist"
                or "EnableLeftFoot" or "EnableRightFoot" or "EnableHeadDamager");
            if (move.isGun || move.showWeaponType != WeaponType.None) strikes = move.damageData != null; // thrown and fired moves hit through their shot
            host.RunSeconds(1f);
            var health = enemy.Health;
            if (strikes && move.damageData is { baseDamage: > 0f } && health.CurrentHealth >= health.maxHealth)
                problems.Add($"{path}: never landed on the enemy in front");
        }
        Assert.Empty(problems);
    }
}
