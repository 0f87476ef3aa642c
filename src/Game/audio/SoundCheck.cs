/// <summary>
/// A short scripted scene of the game's sounds for checking the set by ear (start the game with
/// "--scene SoundCheck"): a menu click, a footstep, a hard punch and the elevator bell, again every few seconds.
/// The same script is rendered offline and measured in the tests.
/// </summary>
public sealed class SoundCheck : Behaviour
{
    public const string SCENE_NAME = "SoundCheck";

    /// <summary>Unscaled seconds from the start of a round, the bank's resource path, and the collision speed of an impact bank.</summary>
    public static readonly (float at, string bank, float speed)[] Cues =
    {
        (0.10f, "Sounds/MenuClick", 0f),
        (0.30f, "Sounds/Footstep", 0f),
        (0.50f, "Sounds/PunchImpact", 20f),   // above the bank's velocity range: as hard as it gets
        (0.80f, "Sounds/ElevatorBell", 0f),
    };

    public float repeatEvery = 3f;

    private float _roundStart;
    private int _next;

    /// <summary>Plays one cue of the script in 2D; none when its bank is missing or cooling down.</summary>
    public static SoundInstance? PlayCue(int index)
    {
        var (_, path, speed) = Cues[index];
        var bank = Resources.Load<SoundBank>(path);
        return bank is ImpactSoundBank impact ? impact.Play(speed) : bank.Play();
    }

    protected override void Start() => _roundStart = Time.unscaledTime;

    protected override void Update()
    {
        float t = Time.unscaledTime - _roundStart;
        while (_next < Cues.Length && t >= Cues[_next].at) PlayCue(_next++);
        if (t >= repeatEvery && repeatEvery > 0f)
        {
            _roundStart += repeatEvery;
            _next = 0;
        }
    }

    [RegistersContent]
    private static void Register()
    {
        if (SceneManager.IsRegistered(SCENE_NAME)) return;
        SceneManager.Register(SCENE_NAME, -1, _ =>
        {
            var go = new GameObject("Sound Check");
            go.AddComponent<AudioListener>();
            go.AddComponent<SoundCheck>();
        });
    }
}
