/// <summary>
/// Moves the camera rig up and down the building so the floor of the highest hero stays framed, never below the
/// floor of the highest elevator reached; on narrow screens it also follows the hero along x.
/// </summary>
public class CameraFloorMovement : SingletonBehaviour<CameraFloorMovement>
{
    /// <summary>Screens at most this wide follow the hero along x.</summary>
    public const int NARROW_SCREEN_WIDTH = 2400;

    [SerializeField] private float _speed = 1.5f;
    [SerializeField] private float _cameraOffset = -2.25f;
    [SerializeField] private bool _gifMode;
    [SerializeField] private bool _canMoveUp = true;
    [SerializeField] private bool _canFollowHero;
    [SerializeField] private bool _canFollowHeroX;
    [SerializeField] private float _heroXFollowM = 0.8f;
    [SerializeField] private float _maxHeroX = 2f;
    [SerializeField] private float _minHeroX = -15f;
    [SerializeField] private float _heroXCenterZone = 3f;
    [SerializeField] private float _xFollowSpeed = 7f;
    public float minY;
    /// <summary>
    /// HoldTarget pins the rig's x and z to this position while it rises.
    /// </summary>
    private Vector3 _startPosition;
    private Vector3 _targetPosition;
    public Transform? _forceFollowTransform;

    public float Speed { get => _speed; set => _speed = value; }
    public float CameraOffset { get => _cameraOffset; set => _cameraOffset = value; }
    public bool GifMode { get => _gifMode; set => _gifMode = value; }
    public bool CanMoveUp { get => _canMoveUp; set => _canMoveUp = value; }
    public bool CanFollowHero { get => _canFollowHero; set => _canFollowHero = value; }
    public bool CanFollowHeroX { get => _canFollowHeroX; set => _canFollowHeroX = value; }
    public float MinHeroX { get => _minHeroX; set => _minHeroX = value; }
    public float MaxHeroX { get => _maxHeroX; set => _maxHeroX = value; }
    public Vector3 TargetPosition => _targetPosition;
    public Vector3 StartPosition => _startPosition;

    protected override void Start()
    {
        // Narrow screens force the x follow on; wider ones keep the serialized setting.
        if (Screen.width <= NARROW_SCREEN_WIDTH) _canFollowHeroX = true;
        minY = transform.position.y;
        _startPosition = transform.position;
        _targetPosition = transform.position;
    }

    /// <summary>Follows this transform instead of the heroes (none: back to the heroes).</summary>
    public void SetForceFollowTransform(Transform? followTransform) => _forceFollowTransform = followTransform;

    /// <summary>Raises the target by one storey (a hero went through a promotion door).</summary>
    public void GoUpOneFloor()
    {
        // One storey is 4 units. In this class only HoldTarget moves towards this target, so the
        // call does not steer the rig while it follows a hero's floor or runs in gif mode.
        if (_canMoveUp) _targetPosition.y += 4f;
    }

    /// <summary>
    /// Gives null when the manager, the unit or its movement is missing. The final test also turns
    /// a destroyed movement into a plain null, so callers can compare with null.
    /// </summary>
    private static CharacterMovement? Hero(bool highest)
    {
        if (!UnitManager.HasInstance) return null;
        var unit = highest ? UnitManager.Instance.GetHighestHero() : UnitManager.Instance.GetHero();
        if (unit == null) return null;
        var movement = unit.Movement;
        return movement ? movement : null;
    }

    private Transform? Forced => _forceFollowTransform ? _forceFollowTransform : null;

    private static float HalfHeight => CameraManager.HasInstance ? CameraManager.Instance.HalfHeight : 0f;

    /// <summary>
    /// Uses the real base of the floor holding the number, or 4 units per number when no floor is
    /// found. A floor with base 8 and height 8 holds numbers 2 and 3, and both give 8, so the
    /// camera stays put while the hero climbs inside a tall floor.
    /// </summary>
    private static float FloorHeight(int n)
    {
        var floor = LevelGenerator.HasInstance ? LevelGenerator.Instance.GetFloor(n) : null;
        return floor != null ? floor.transform.position.y : 4f * n;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Gif mode replaces the other movements altogether. Otherwise one of the two vertical
        // modes runs first, and the x follow is applied on top of its result.
        if (_gifMode) { GifModeUpdate(dt); return; }
        if (_canFollowHero) FollowFloor(dt);
        else HoldTarget(dt);
        if (_canFollowHeroX) FollowX(dt);
    }

    private void FollowFloor(float dt)
    {
        var forced = Forced;
        float h;
        int n;
        if (forced != null)
        {
            h = forced.position.y;
            // The extra 0.1 counts a transform up to 0.4 units below a storey line as already on
            // that storey: height 7.7 gives 2, height 7.5 gives 1.
            n = Mathf.FloorToInt(h * 0.25f + 0.1f);
        }
        else
        {
            var hero = Hero(true);
            if (hero == null) return;
            h = hero.Position.y;
            n = hero.Floor;
        }
        // The offset is measured from the floor's base, and half the view height lifts the rig
        // from there. A floor at 8 with offset -2.25 and half height 5 gives 10.75.
        float target = _cameraOffset + FloorHeight(n) + HalfHeight;
        var elevator = Elevator.HighestElevator;
        if (elevator != null)
        {
            // The elevator's height is rounded down to its storey line, 13 to 12 for example, and
            // framed like a floor. The result is a lower limit for the target, so a hero who drops
            // below the elevator does not pull the camera down with him.
            float e = _cameraOffset + 4f * Mathf.Floor(elevator.transform.position.y / 4f) + elevator.VisibleCheckOffset + HalfHeight;
            if (target < e) target = e;
        }
        var p = transform.position;
        // The direction comes from the target, but the gap runs from the rig to the followed
        // height, so the rig hurries when the hero himself is far away.
        float speed = RiseSpeed(target < p.y, h - p.y);
        transform.position = p.WithY(Mathf.MoveTowards(p.y, target, speed * dt));
    }

    /// <summary>The rig's vertical speed for a target below (or not) and a gap from rig to followed height.</summary>
    public float RiseSpeed(bool targetBelow, float gap)
    {
        // With speed 1.5, a gap of -10 gives 9 and a gap of -3 gives 3. Both formulas give 3 at
        // -6, so the descent has no jump in speed there.
        if (targetBelow) return gap < -6f ? _speed * (Mathf.Abs(gap) - 4f) : _speed * 2f;
        // Upwards with speed 1.5, a gap of 6 gives 10.5, a gap of 2 gives 3, and a gap of zero or
        // less gives the plain 1.5.
        if (gap > 4f) return _speed * (gap + 1f);
        if (gap > 0f) return _speed * (0.5f * gap + 1f);
        return _speed;
    }

    private void HoldTarget(float dt)
    {
        // The rig waits while promotion doors or the level exit are active; the target is kept, so
        // the rise resumes afterwards.
        if (Experience.HasInstance && (Experience.Instance.AnyPromotionDoorsActive || Experience.Instance.IsLevelExitActive)) return;
        var p = transform.position;
        // This mode only rises: a target at or below the rig leaves it where it is.
        if (p.y >= _targetPosition.y) return;
        transform.position = new Vector3(_startPosition.x, Mathf.MoveTowards(p.y, _targetPosition.y, _speed * dt), _startPosition.z);
    }

    private void FollowX(float dt)
    {
        var forced = Forced;
        float x;
        if (forced != null) x = forced.position.x;
        else
        {
            // The x follow takes GetHero, while the floor follow takes the highest hero.
            var hero = Hero(false);
            if (hero == null) return;
            x = hero.Position.x;
        }
        // Inside the centre zone the rig returns to x 0. With the default values, x 5 gives 4 and
        // is held to 2, x -10 gives -8, and x -20 gives -16 and is held to -15.
        float target = Mathf.Abs(x) < _heroXCenterZone ? 0f : Mathf.Clamp(x * _heroXFollowM, _minHeroX, _maxHeroX);
        var p = transform.position;
        transform.position = p.WithX(Mathf.MoveTowards(p.x, target, _xFollowSpeed * dt));
    }

    private void GifModeUpdate(float dt)
    {
        var forced = Forced;
        var hero = Hero(false);
        float h;
        int n;
        if (forced != null)
        {
            h = forced.position.y;
            n = Mathf.FloorToInt(h * 0.25f + 0.1f);
        }
        else
        {
            // A hero is required only when no transform is forced; with a forced one, a missing
            // hero just leaves x unchanged.
            if (hero == null) return;
            h = hero.Position.y;
            n = hero.Floor;
        }
        var floor = LevelGenerator.HasInstance ? LevelGenerator.Instance.GetFloor(n) : null;
        // Frames 1.5 units above the floor's base, without the camera offset, the half height or
        // the elevator limit that FollowFloor applies.
        float target = floor != null ? floor.transform.position.y + 1.5f : 4f * n;
        var p = transform.position;
        float g = h - p.y;
        float speed;
        // The same gap steps as RiseSpeed but faster: at speed 1.5, a gap of 5 gives 12 here and 9
        // there.
        if (p.y > target) speed = g < -6f ? _speed * (Mathf.Abs(g) - 4f) : _speed * 4f;
        else if (g > 4f) speed = _speed * (g + 3f);
        else if (g > 0f) speed = _speed * (g + 2f);
        else speed = _speed;
        p.y = Mathf.MoveTowards(p.y, target, speed * dt);
        // x jumps straight to the hero, with no centre zone, limits or easing, even when a forced
        // transform sets the height.
        if (hero != null) p.x = hero.Position.x;
        transform.position = p;
    }
}
