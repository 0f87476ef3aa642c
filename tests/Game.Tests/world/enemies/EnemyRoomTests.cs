/// <summary>The enemies under their brains in the real room: walking up, punching, and coming down from upstairs.</summary>
public class EnemyRoomTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void Enemies_walk_to_the_hero_and_hurt_it_and_a_guard_upstairs_finds_its_way_down()
    {
        SceneManager.LoadScene(EnemyRoom.SceneName);
        _host.RunFrames(3);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        hero.GetComponent<PlayerInput>()!.enabled = false;
        hero.Health.SetInvulnerable(0f);
        var guard = GameObject.Find("RangedEnemy")!.GetComponent<CharacterMovement>()!;
        Assert.Equal(1, guard.Floor);
        float start = hero.Health.CurrentHealth;
        _host.RunUntil(() => guard.Floor == 0 && hero.Health.CurrentHealth < start, 60 * 20);
        Assert.True(hero.Health.CurrentHealth < start, "the hero was hurt");
        Assert.Equal(0, guard.Floor); // down the ladder's way to the hero's floor
    }
}

public class EnemyRoomLadderTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    [Fact]
    public void A_worker_climbs_the_ladder_to_a_hero_upstairs()
    {
        SceneManager.LoadScene(EnemyRoom.SceneName + "/BasicEnemy");
        _host.RunFrames(3);
        var hero = GameObject.Find("Hero")!.GetComponent<CharacterMovement>()!;
        hero.GetComponent<PlayerInput>()!.enabled = false;
        hero.CharacterPhysics.TeleportToPosition(Quaternion.identity, new Vector3(-8f, 5f, 0f), true);
        var worker = GameObject.Find("BasicEnemy")!.GetComponent<CharacterMovement>()!;
        bool climbed = false;
        _host.RunUntil(() =>
        {
            climbed |= worker.IsClimbingLadder();
            return worker.Floor == 1;
        }, 60 * 20);
        Assert.True(climbed, "the worker took the ladder");
        Assert.Equal(1, worker.Floor);
    }
}
