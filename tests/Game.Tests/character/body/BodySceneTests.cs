/// <summary>The showcase scenes as the window shows them, run headless.</summary>
public class BodySceneTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    /// <summary>
    /// Content is registered before the scene load, and one frame runs afterwards because Unity
    /// finishes a scene load on the following frame; looking objects up sooner could find nothing.
    /// </summary>
    private void Load(string scene)
    {
        GameContent.Register();
        SceneManager.LoadScene(scene);
        _host.RunFrames(1);
    }

    [Fact]
    public void A_worker_with_a_chair_behind_it_is_seated_at_start()
    {
        Load(BodyScenes.Seated);
        var worker = GameObject.Find("Worker")!.GetComponent<CharacterMovement>()!;
        _host.RunSeconds(1.5f);
        var seated = worker.GetComponent<StartSeated>()!;
        Assert.True(seated.HasSeated);
        Assert.NotNull(worker.SittingOnChair);
        Assert.IsType<SitOnChairMovementState>(worker.CurrentMovementState);
        var chair = worker.SittingOnChair!;
        // A distance under 0.35 is accepted instead of equality, so the torso may settle slightly
        // off the seat point.
        Assert.True(Vector3.Distance(worker.Torso.position, chair.ButtPosition) < 0.35f,
            $"torso {worker.Torso.position} seat {chair.ButtPosition}");
    }
}
