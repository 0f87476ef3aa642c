/// <summary>The test room with its hero, driven by scripted keys.</summary>
internal sealed class TestRoomFixture : IDisposable
{
    public readonly HeadlessHost Host = new(1f / 60f);
    public readonly ScriptedInputSource Keys = new();
    public CharacterMovement Hero { get; }

    public TestRoomFixture(Vector3? heroStart = null)
    {
        // The input source and the hero's start are static and are set before the scene loads, so
        // that the hero is built and first updated with them.
        Engine.Input.Input.Source = Keys;
        TestRoom.HeroStart = heroStart ?? Vector3.zero;
        SceneManager.LoadScene(TestRoom.SceneName);
        Host.RunFrames(1);
        Hero = EngineObject.FindObjectOfType<CharacterMovement>()!;
        Assert.NotNull(Hero);
    }

    public Rigidbody Torso => Hero.Torso;
    public Vector3 Com => Hero.Torso.worldCenterOfMass;
    /// <summary>
    /// Names the asset, such as "Punch", not the playing copy, whose name ends in " Instance".
    /// </summary>
    public string State => Hero.CurrentMovementState?.prefab?.name ?? "(none)";
    public string Animation => Hero.CharacterPhysics.animator!.currentState?.name ?? "(none)";
    public float Tilt => Vector3.Angle(Hero.Torso.transform.up, Vector3.up);

    /// <summary>Height of the torso above the ground below it.</summary>
    public float HoverHeight =>
        Physics.Raycast(Com, Vector3.down, out var hit, 50f, LayerMasks.Ground | LayerMasks.OneWayPlatform) ? hit.distance : float.PositiveInfinity;

    /// <summary>Runs frames, recording the states the controller played.</summary>
    public List<string> Run(float seconds, List<string>? states = null)
    {
        states ??= new List<string>();
        // The 60 must match the host's step of 1/60 s; 0.5 s gives 30 frames.
        int frames = Mathf.RoundToInt(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrames(1);
            // Sampled once after each frame and added only on a change, so a state that comes and
            // goes within one frame is missed. Passing an earlier list continues it without
            // repeating its last state.
            if (states.Count == 0 || states[^1] != State) states.Add(State);
        }
        return states;
    }

    /// <summary>
    /// Input is static, so scripted keys would otherwise leak into later tests.
    /// </summary>
    public void Dispose() => Engine.Input.Input.ResetState();
}
