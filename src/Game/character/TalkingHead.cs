/// <summary>
/// The cartoon mouth of a character's head: while talking the closed sphere is hidden and the two head halves
/// chatter; a text goes to the character's speech bubble. A mute head never talks.
/// </summary>
public class TalkingHead : Behaviour
{
    public SpeechBubble? _bubble;
    public Renderer? _sphereRenderer;
    public Transform? _topHalfPivot;
    public GameObject? _topHalfHolder;
    public Transform? _bottomHalfPivot;
    public float _mouthAnimateSpeed = 19f;
    public bool _isMute;
    float _mouthCounter;
    float _talkTime;
    CharacterMovement? _character;

    public bool IsMute => _isMute;
    public bool IsTalking => _talkTime > 0f;
    public float TalkTimeLeft => _talkTime;

    protected override void Start()
    {
        if (!_isMute) ShowClosed();
        _character = GetComponentInParent<CharacterMovement>();
    }

    /// <summary>Talks for the time (the mouth starts closed).</summary>
    public void Talk(float time)
    {
        if (_isMute) return;
        _talkTime = time;
        if (_sphereRenderer != null) _sphereRenderer.enabled = false;
        if (_topHalfHolder != null) _topHalfHolder.SetActive(true);
        if (_bottomHalfPivot != null) _bottomHalfPivot.gameObject.SetActive(true);
        _mouthCounter = 4.712389f;
    }

    /// <summary>Shows the text in the speech bubble and talks for as long as it takes to say it.</summary>
    public void Talk(string text)
    {
        if (_isMute) return;
        if (_bubble != null) _bubble.Talk(text);
        Talk(text.Length * 0.045f + 0.5f);
    }

    protected override void Update()
    {
        if (_talkTime <= 0f) return;
        float dt = Time.deltaTime;
        float remaining = _talkTime - dt;
        _talkTime = Mathf.Max(remaining, 0f);
        _mouthCounter += dt * _mouthAnimateSpeed * (1f + 0.33f * Mathf.Sin(Time.time * _mouthAnimateSpeed * 0.4f));
        float a = Mathf.Clamp(5f * remaining, 0f, 1f) * (Mathf.Sin(_mouthCounter) + 1f) * 20f;
        if (_topHalfPivot != null)
        {
            var p = _topHalfPivot.localPosition;
            _topHalfPivot.localRotation = Quaternion.Euler(0f, _topHalfPivot.localEulerAngles.y, -0.66f * a);
            _topHalfPivot.localPosition = new Vector3(p.x, 0.0015f * a, 0f);
        }
        if (_bottomHalfPivot != null) _bottomHalfPivot.localRotation = Quaternion.Euler(0f, 0f, 0.33f * a);
        if (_talkTime <= 0f)
        {
            transform.localRotation = Quaternion.identity;
            ShowClosed();
        }
    }

    void ShowClosed()
    {
        if (_sphereRenderer != null) _sphereRenderer.enabled = true;
        if (_topHalfHolder != null) _topHalfHolder.SetActive(false);
        if (_bottomHalfPivot != null) _bottomHalfPivot.gameObject.SetActive(false);
    }
}

/// <summary>The speech bubble above a character: shows words for a time sized to their length.</summary>
public class SpeechBubble : Behaviour
{
    public float time = 2f;
    public Transform? followObject;
    public TextLabel? text;

    public string Words => text != null ? text.text : "";

    protected override void Awake()
    {
        if (text == null) text = GetComponentInChildren<TextLabel>(true);
    }

    public void Talk(string words)
    {
        if (text != null) text.text = words;
        time = words.Length * 0.1f + 1f;
        if (followObject != null) transform.SetPositionAndRotation(followObject.position, Quaternion.identity);
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        time -= Time.deltaTime;
        if (time <= 0f) gameObject.SetActive(false);
    }
}
