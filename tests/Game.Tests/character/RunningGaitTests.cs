/// <summary>The running gait as the game steps it: the swinging foot clears the floor.</summary>
public sealed class RunningGaitTests
{
    /// <summary>A hard floor impact is a thud, a kick on the part and a splash of blood: a character running steadily
    /// on a flat floor makes none (a root that bobs too low lets the swinging foot scrape the floor every stride).</summary>
    [Theory]
    [InlineData(HumanoidTemplate.HeroPath)]
    [InlineData(HumanoidTemplate.EnemyPath)]
    public void A_character_running_on_a_flat_floor_never_strikes_it_hard(string template)
    {
        var host = new HeadlessHost(1f / 60f);
        Time.fixedDeltaTime = FightRoom.PhysicsStep;
        var floor = new GameObject("Floor") { layer = Layer.Ground };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 6f);
        var runner = EngineObject.Instantiate(Resources.Load<GameObject>(template)!, new Vector3(-150f, 0f, 0f), Quaternion.identity);
        if (runner.GetComponent<PlayerInput>() is { } player) player.enabled = false;
        var movement = runner.GetComponent<CharacterMovement>()!;
        movement._killOutOfBounds = false;
        var input = runner.GetComponent<CharacterInput>()!;
        var hard = Resources.Load<ImpactSoundBank>(BodyDressing.BodyHardSounds)!;
        int strikes = 0;
        float startX = 0f;
        for (int f = 0; f < 60 * 7; f++)
        {
            input.right = true;
            if (f == 90) startX = movement.Position.x; // up to speed
            float since = hard.TimeSinceLastPlayed;
            host.RunFrames(1);
            if (f >= 90 && hard.TimeSinceLastPlayed < since) strikes++;
        }
        Assert.True(movement.Position.x - startX > 30f, $"ran {movement.Position.x - startX:F1} m");
        Assert.Equal(0, strikes);
    }
}
