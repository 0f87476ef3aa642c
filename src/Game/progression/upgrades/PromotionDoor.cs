using System.Collections;

/// <summary>
/// A promotion door on a floor: when the experience bar chooses it, it lights up and swings open; a hero who walks
/// into its trigger gets a promotion. Closed at first, opening (its routine runs), open (the trigger shown), and
/// closed again when entered or when the bar closes its active doors.
/// </summary>
public class PromotionDoor : Behaviour, ICollectible
{
    public GameObject? _activeDoor;
    public GameObject? _activeDoorTrigger;
    public FloorHolder? _floorHolder;
    public Transform? _doorObject;
    public Light? _glow;
    public GameObject? _star;
    public EffectSoundBank? _openDoorSound;
    public bool _debugOpen;
    public Color _lightColor;
    public GameObject? _glowBox;
    public GameObject? _offBox;
    private Coroutine? _activateRoutine;
    // the opening's two waits, made with the door (each opening made them anew, the second in a frame that made nothing)
    private readonly WaitForSeconds _beforeOpening = new(0.66f), _beforeTrigger = new(1f);

    public bool IsOpen => _activeDoorTrigger != null && _activeDoorTrigger.activeSelf;
    public bool IsOpening => _activateRoutine != null;
    public FloorHolder? FloorHolder => _floorHolder ? _floorHolder : null;

    protected override void Awake()
    {
        if (_floorHolder == null) _floorHolder = GetComponentInParent<FloorHolder>(true);
    }

    protected override void Start()
    {
        // the opened door's colliders' simulation shapes, made now rather than in the frame the door opens
        if (_activeDoor != null) Engine.Physics.ShapesAhead.MakeFor(_activeDoor);
        if (_activeDoorTrigger != null) Engine.Physics.ShapesAhead.MakeFor(_activeDoorTrigger);
        if (_glow != null) _lightColor = _glow.color;
        if (Experience.HasInstance) Experience.Instance.RegisterPromotionDoor(this);
        if (_debugOpen) Activate();
    }

    /// <summary>Starts the opening, but only while the first player holds 5 moves or fewer.</summary>
    public void Activate()
    {
        if (MoveManager.HasInstance && MoveManager.Instance.moveLists.Count > 0 && MoveManager.Instance.GetMoveList(0).MovesCount > 5) return;
        if (_activateRoutine != null) StopCoroutine(_activateRoutine);
        _activateRoutine = StartCoroutine(ActivateRoutine());
    }

    private IEnumerator ActivateRoutine()
    {
        yield return _beforeOpening;
        if (_activeDoor != null) _activeDoor.SetActive(true);
        OpenDoor();
        yield return _beforeTrigger;
        if (_activeDoorTrigger != null) _activeDoorTrigger.SetActive(true);
        _activateRoutine = null;
    }

    public void OpenDoor()
    {
        float time = 0.5f * Time.timeScale;
        if (_doorObject != null) _doorObject.LocalRotateTo(new Vector3(0f, 120f, 0f), time).ReturnWhenDone();
        if (_glow != null)
        {
            _glow.color = new Color(0f, 0f, 0f, 1f);
            _glow.ColorTo(_lightColor, time).ReturnWhenDone();
            _glow.enabled = true;
        }
        if (_star != null) _star.SetActive(true);
        _openDoorSound.Play(transform.position);
        if (_glowBox != null) _glowBox.SetActive(true);
        if (_offBox != null) _offBox.SetActive(false);
    }

    public void CloseDoor()
    {
        if (_activateRoutine != null)
        {
            StopCoroutine(_activateRoutine);
            _activateRoutine = null;
        }
        if (_activeDoor != null) _activeDoor.SetActive(false);
        if (_activeDoorTrigger != null) _activeDoorTrigger.SetActive(false);
        if (_doorObject != null) _doorObject.LocalRotateTo(Vector3.zero, 0.5f * Time.timeScale).ReturnWhenDone();
        if (_glow != null) _glow.enabled = false;
        if (_glowBox != null) _glowBox.SetActive(false);
        if (_star != null) _star.SetActive(false);
        if (_offBox != null) _offBox.SetActive(true);
    }

    /// <summary>A hero walked in: the door closes and the bar gives the promotion.</summary>
    public void Use()
    {
        CloseDoor();
        if (Experience.HasInstance) Experience.Instance.EnterPromotionDoor(this);
    }

    public bool IsInFloor(FloorHolder? floorHolder) => _floorHolder == floorHolder;

    public void Collect(CharacterMovement character) => Use();
    public bool ImmediatelyCollect() => true;
    public bool ReadyForCollection() => true;
    /// <summary>Not used: a door is collected on touch, never held in a hero's list of nearby collectibles.</summary>
    public void AddToListOfCollectingCharacters(CharacterMovement character) { }
    public void RemoveFromListOfCollectingCharacters(CharacterMovement character) { }
    public float CollectRange() => 0.5f;
}
