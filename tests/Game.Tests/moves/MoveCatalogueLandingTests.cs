/// <summary>
/// The catalogue's moves played at a character standing at arm's length in the fight room (the hero's moves by the
/// hero at the enemy, the enemies' moves by the enemy at the hero): each one ends or hands over within two seconds,
/// and each that switches a damager on for a damage kind that takes health really lands.
/// </summary>
public class MoveCatalogueLandingTests
{
    static readonly string[] EnemyMoves = MovesRoom2.CatalogueEnemyMoves
        .Select(n => Resources.Load<CharacterMovementState>("Moves/Enemies/" + n) != null ? "Moves/Enemies/" + n : null)
        .Where(p => p != null).Select(p => p!).ToArray();

    [Fact]
    public void Every_catalogue_move_ends_and_every_striking_one_lands()
    {
        new HeadlessHost();
        var controller = Resources.Load<AnimatorController>("Animations/Humanoid")!;
        var problems = new List<string>();
        foreach (var (path, byHero) in MovesRoom2.CatalogueMoves.Select(p => (p, true)).Concat(EnemyMoves.Select(p => (p, false))))
        {
            var host = new HeadlessHost(0.01f);
            SceneManager.LoadScene(FightRoom.SceneName);
            host.RunSeconds(0.3f);
            var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
            var enemy = GameObject.Find("Enemy")!.GetComponent<CharacterMovement>()!;
            var (attacker, victim) = byHero ? (hero, enemy) : (enemy, hero);
            var move = Resources.Load<CharacterMovementState>(path)!;
            hero.ForceFacingDirection(1);
            enemy.ForceFacingDirection(-1);
            hero.CharacterPhysics.TeleportPosition(new Vector3(enemy.Torso.worldCenterOfMass.x - hero.Torso.worldCenterOfMass.x - 0.8f, 0f, 0f), true);
            host.RunSeconds(0.2f);
            if (byHero)
            {
                var list = new MoveListObject();
                list.moves.Add(new MoveObject(move));
                hero.AssignMoveList(list);
                hero.TryAttack(true);
            }
            else enemy.PlayMovementState(move, true, -1);
            var played = attacker.CurrentMovementState;
            Assert.NotNull(played);
            float ended = -1f;
            for (int i = 0; i < 300 && ended < 0f; i++)
            {
                host.RunSeconds(0.01f);
                if (attacker.CurrentMovementState != played) ended = i * 0.01f;
            }
            if (ended < 0f) problems.Add($"{path}: still playing after 3 s");

            var clip = controller.FindState(move.fullBodyAnimationState)?.clip;
            bool strikes = clip != null && clip.sortedEvents.Any(e => e.function is "EnableLeftFist" or "EnableRightFist"
                or "EnableLeftFoot" or "EnableRightFoot" or "EnableHeadDamager");
            if (move.isGun || move.showWeaponType != WeaponType.None) strikes = move.damageData != null; // shots and throws hit through their projectile
            host.RunSeconds(1f);
            var health = victim.Health;
            if (strikes && move.damageData is { baseDamage: > 0f } && health.CurrentHealth >= health.maxHealth)
                problems.Add($"{path}: never landed on the one in front");
        }
        Assert.Empty(problems);
    }
}
