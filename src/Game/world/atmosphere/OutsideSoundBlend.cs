/// <summary>
/// Drives the blend of the building's outside sound by how high the view has climbed: the street's traffic at the
/// bottom, the wind round the upper storeys further up. The sound itself is the <see cref="PlaySoundOnStart"/> on the
/// same object.
/// </summary>
public class OutsideSoundBlend : Behaviour
{
    /// <summary>The view's height at the street.</summary>
    public float _streetY;
    /// <summary>How far above the street the wind is at its fullest.</summary>
    public float _fullWindHeight = 60f;
    private PlaySoundOnStart? _player;

    public float Blend { get; private set; }

    protected override void Awake() => _player = GetComponent<PlaySoundOnStart>();

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null || _fullWindHeight <= 0f) return;
        Blend = Mathf.Clamp01((cam.transform.position.y - _streetY) / _fullWindHeight);
        if (_player != null && _player.LastSound is BlendSoundInstance blend) blend.SetBlendParameter(Blend);
    }
}
