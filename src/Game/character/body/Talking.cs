/// <summary>
/// The cartoon mouth of a character's head: while silent the head is a closed sphere; while talking the sphere is
/// hidden and two head halves hinge open and shut (up to 40 degrees), and a text goes to the speech bubble.
/// A mute head never talks. Tab makes every enemy shout.
/// </summary>
public class TalkingHead : Behaviour
{
    public const string ShoutText = "YOU'RE FIRED!";
    public const float SecondsPerCharacter = 0.045f;
    public const float ExtraTalkTime = 0.5f;

    public SpeechBubble? _bubble;
    public MeshRenderer? _sphereRenderer;
    public Transform? _topHalfPivot;
    public GameObject? _topHalfHolder;
    public Transform? _bottomHalfPivot;
    public float _mouthAnimateSpeed = 19f;
    public bool _isMute;
    private float _mouthCounter;
    private float _talkTime;
    private CharacterMovement? _character;

    public bool IsMute => _isMute;
    public bool IsTalking => _talkTime > 0f;
    public float TalkTimeLeft => _talkTime;
    public float MouthCounter => _mouthCounter;

    /// <summary>How long the mouth moves for a text.</summary>
    public static float TalkTimeFor(string text) => text.Length * SecondsPerCharacter + ExtraTalkTime;

    protected override void Start()
    {
        if (!_isMute)
        {
            if (_sphereRenderer) _sphereRenderer!.enabled = true;
            if (_topHalfHolder) _topHalfHolder!.SetActive(false);
            if (_bottomHalfPivot) _bottomHalfPivot!.gameObject.SetActive(false);
        }
        _character = GetComponentInParent<CharacterMovement>(true);
    }

    /// <summary>Talks for the time; the mouth starts closed.</summary>
    public void Talk(float time)
    {
        if (_isMute) return;
        _talkTime = time;
        if (_sphereRenderer) _sphereRenderer!.enabled = false;
        if (_topHalfHolder) _topHalfHolder!.SetActive(true);
        if (_bottomHalfPivot) _bottomHalfPivot!.gameObject.SetActive(true);
        _mouthCounter = 4.712389f;
    }

    /// <summary>Shows the text in the bubble and talks for as long as it takes to say it.</summary>
    public void Talk(string text)
    {
        if (_isMute) return;
        if (_bubble) _bubble!.Talk(text);
        Talk(TalkTimeFor(text));
    }

    protected override void Update()
    {
        if (_character && _character!.Unit && _character.Unit.Faction == FactionType.Enemy && Engine.Input.Input.GetKeyDown(KeyCode.Tab))
        {
            Talk(2f + 0.5f * Random.value);
            if (_bubble) _bubble!.Talk(ShoutText);
        }
        if (_talkTime <= 0f) return;

        var cam = Camera.main;
        if (cam != null)
        {
            transform.LookAt(cam.transform.position, Vector3.up);
            if (_character && _character!.FacingDirection < 0) transform.Rotate(0f, 180f, 0f, Space.Self);
        }

        float dt = Time.deltaTime;
        float remaining = _talkTime - dt;
        _talkTime = Mathf.Max(remaining, 0f);
        _mouthCounter += dt * _mouthAnimateSpeed * (1f + 0.33f * Mathf.Sin(Time.time * _mouthAnimateSpeed * 0.4f));
        float a = MouthOpening(remaining, _mouthCounter);

        if (_topHalfPivot)
        {
            var top = _topHalfPivot!;
            float yAngle = top.localEulerAngles.y;
            var p = top.localPosition;
            int k = Mathf.FloorToInt(_mouthCounter / (2f * Mathf.PI) + 0.2f);
            bool odd = (k & 1) != 0;
            p.x = odd ? Mathf.Abs(p.x) : -Mathf.Abs(p.x);
            yAngle = odd ? 0f : 180f;
            top.localRotation = Quaternion.Euler(0f, yAngle, -0.66f * a);
            top.localPosition = new Vector3(p.x, 0.0015f * a, 0f);
        }
        if (_bottomHalfPivot) _bottomHalfPivot!.localRotation = Quaternion.Euler(0f, 0f, 0.33f * a);

        if (_talkTime <= 0f)
        {
            transform.localRotation = Quaternion.identity;
            if (_sphereRenderer) _sphereRenderer!.enabled = true;
            if (_topHalfHolder) _topHalfHolder!.SetActive(false);
            if (_bottomHalfPivot) _bottomHalfPivot!.gameObject.SetActive(false);
        }
    }

    /// <summary>The mouth's opening in degrees: up to 40, closing smoothly over the last 0.2 s.</summary>
    public static float MouthOpening(float remaining, float mouthCounter) =>
        Mathf.Clamp(5f * remaining, 0f, 1f) * (Mathf.Sin(mouthCounter) + 1f) * 20f;
}

/// <summary>
/// The speech bubble above a character: shows words for a time sized to their length, its end pieces moved apart
/// to fit the text (once at once, and again one frame later when the label has laid the words out).
/// </summary>
public class SpeechBubble : Behaviour
{
    public const float SecondsPerCharacter = 0.1f;
    public const float ExtraTime = 1f;

    public float time = 2f;
    public Transform? followObject;
    public TextLabel? text;
    public Transform? _leftBubbleSide, _rightBubbleSide;
    /// <summary>Optional middle piece, stretched between the two ends.</summary>
    public Transform? _middle;
    private bool _oneFrameLater;

    public string Words => text ? text!.text : "";
    public bool IsShown => gameObject.activeSelf;

    /// <summary>How long the bubble shows a text.</summary>
    public static float ShowTimeFor(string words) => words.Length * SecondsPerCharacter + ExtraTime;

    protected override void Awake()
    {
        if (!text) text = GetComponentInChildren<TextLabel>(true);
        if (followObject && transform.parent) followObject!.SetParent(transform.parent, true);
        gameObject.SetActive(false);
    }

    public void Talk(string words)
    {
        if (text) text!.text = words;
        time = ShowTimeFor(words);
        if (followObject) transform.SetPositionAndRotation(followObject!.position, Quaternion.identity);
        gameObject.SetActive(true);
        _oneFrameLater = true;
        float w = TextWidth;
        PlaceEnds((w - 1f) * 0.5f + 0.01f);
    }

    /// <summary>Width of the laid-out words in the bubble's frame.</summary>
    public float TextWidth => text ? text!.textBounds.size.x * text.transform.localScale.x : 0f;

    protected override void Update()
    {
        time -= Time.deltaTime;
        if (time <= 0f) gameObject.SetActive(false);
        if (!_oneFrameLater) return;
        _oneFrameLater = false;
        float w = TextWidth;
        Debug.Log(w + " text size ");
        PlaceEnds(w - 0.9f + 0.01f);
    }

    private void PlaceEnds(float x)
    {
        if (_leftBubbleSide) SetX(_leftBubbleSide!, -x);
        if (_rightBubbleSide) SetX(_rightBubbleSide!, x);
        if (_middle)
        {
            var s = _middle!.localScale;
            s.x = Mathf.Max(2f * x, 0.01f);
            _middle.localScale = s;
        }
    }

    private static void SetX(Transform t, float x)
    {
        var p = t.localPosition;
        p.x = x;
        t.localPosition = p;
    }
}

/// <summary>
/// Puts an office worker on a chair when the level starts: finds the chair in front of the character (or takes the
/// one set on it) and plays the seated move; until it finds one it looks again every frame.
/// </summary>
public class StartSeated : Behaviour
{
    public static readonly Vector3 SearchOffset = new(0f, 1f, 1.4f);
    public const float SearchRadius = 0.5f;
    private static readonly Collider[] s_found = new Collider[16];

    public OfficeChair? _chair;
    public CharacterMovementState? _seatedState;
    private bool _hasSeated;

    public bool HasSeated => _hasSeated;

    protected override void Start()
    {
        if (_chair) Sit();
    }

    protected override void Update()
    {
        if (_hasSeated) return;
        int n = Physics.OverlapSphereNonAlloc(transform.position + SearchOffset, SearchRadius, s_found, LayerMasks.Ground);
        for (int i = 0; i < n; i++)
        {
            var chair = s_found[i].GetComponentInParent<OfficeChair>(true);
            if (!chair) continue;
            _chair = chair;
            break;
        }
        if (_chair) Sit();
    }

    private void Sit()
    {
        var character = GetComponent<CharacterMovement>();
        if (!character) character = GetComponentInParent<CharacterMovement>(true);
        if (!character) return;
        character!.SittingOnChair = _chair;
        character.PlayMovementState(_seatedState, true, -1);
        _hasSeated = true;
    }
}
