using Engine.UI;

/// <summary>
/// A test advert drawn over the whole window, kept across scene loads while it shows. An interstitial offers its
/// close button once its count has run out; a rewarded advert counts down to its reward, can be skipped before
/// (no reward) and closed after (reward). The game holds still under every advert (game time stands at 0): a hero
/// revived as a rewarded video opens is not beaten during it, and the enemies a ride's end brings in wait until
/// its interstitial is closed. Enter or Space press the button that is offered (Escape stays the pause screen's);
/// a click on the advert's body reports a click.
/// </summary>
[ExecutionOrder(10000)]
public class TestAdvertView : Behaviour
{
    internal static TestAdvertView? current;

    public AdNetwork.AdKind kind;
    public string adUnitId = "";
    /// <summary>Seconds of real time before the close button (interstitial) or the reward (rewarded).</summary>
    public float countSeconds = 3f;
    public Text? countLabel;
    public Button? closeButton;
    public Text? closeLabel;
    public Button? skipButton;

    private float _shownFor;
    private bool _closed;
    private float _scaleBefore = 1f;
    private float? _scaleAsked;
    private Action<AdNetwork.AdKind, string, bool>? _onClosed;

    /// <summary>True once the count has run out (a rewarded advert then pays when closed).</summary>
    public bool CountFinished => _shownFor >= countSeconds;

    public static TestAdvertView Open(AdNetwork.AdKind kind, string adUnitId, float countSeconds, Action<AdNetwork.AdKind, string, bool> onClosed)
    {
        var (canvas, _) = MenuUI.Screen("Test Advert", 1000, withEvents: false);
        var root = canvas.gameObject;
        if (EventSystem.current == null)
        {
            root.AddComponent<EventSystem>();
            root.AddComponent<StandaloneInputModule>();
        }
        // the advert owns the keys: the Return that closes it presses nothing under it
        root.AddComponent<ModalScreen>().takesSelection = false;
        var view = root.AddComponent<TestAdvertView>();
        view.kind = kind;
        view.adUnitId = adUnitId;
        view.countSeconds = countSeconds;
        view._onClosed = onClosed;
        view.Build(canvas.transform);
        DontDestroyOnLoad(root);
        current = view;
        view._scaleBefore = Time.timeScale;
        view.HoldTime();
        return view;
    }

    private void Build(Transform t)
    {
        var cover = MenuUI.Stretch("Cover", t).gameObject.AddComponent<Image>();
        cover.color = new Color(0.04f, 0.05f, 0.08f, 0.96f);
        var body = MenuUI.Button("Advert", t, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(1100f, 620f), "", () => AdNetwork.OnClicked(kind, adUnitId));
        var colours = body.colors;
        colours.normalColor = new Color(0.18f, 0.55f, 0.45f, 1f);
        colours.highlightedColor = colours.selectedColor = colours.pressedColor = new Color(0.22f, 0.62f, 0.5f, 1f);
        body.colors = colours;
        var bt = body.transform;
        MenuUI.Label("Heading", bt, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1000f, 130f), "TEST ADVERT", 110, MenuUI.Paper);
        MenuUI.Label("Kind", bt, new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(1000f, 70f),
            kind == AdNetwork.AdKind.Interstitial ? "Interstitial" : "Rewarded video", 54, MenuUI.Accent);
        MenuUI.Label("Line", bt, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(1000f, 120f),
            "Nothing is sold here: this panel stands where\nthe mobile edition shows its adverts.", 38, MenuUI.Paper);
        countLabel = MenuUI.Label("Count", bt, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1000f, 70f), "", 46, MenuUI.Paper);

        closeButton = MenuUI.Button("Close", t, new Vector2(1f, 1f), new Vector2(-170f, -90f), new Vector2(260f, 110f), "CLOSE", () => Close(CountFinished));
        closeLabel = closeButton.GetComponentInChildren<Text>();
        if (kind == AdNetwork.AdKind.Rewarded)
            skipButton = MenuUI.Button("Skip", t, new Vector2(0f, 1f), new Vector2(170f, -90f), new Vector2(260f, 110f), "SKIP", () => Close(false));
        Refresh();
    }

    protected override void Update()
    {
        if (_closed) return;
        _shownFor += Time.unscaledDeltaTime;
        Refresh();
        bool key = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space);
        if (!key) return;
        if (CountFinished) Close(true);
        else if (kind == AdNetwork.AdKind.Rewarded) Close(false);
    }

    // Removed without being closed (its scene object destroyed by other code): the game must not stay frozen.
    protected override void OnDestroy()
    {
        if (_closed) return;
        _closed = true;
        ReleaseTime();
        if (ReferenceEquals(current, this)) current = null;
    }

    // Last in the frame, after everything that sets the time scale, so the next frame's game time stays at 0.
    protected override void LateUpdate()
    {
        if (!_closed) HoldTime();
    }

    // A scale the game asks for while the advert shows (a revive's resume, a new scene's start) is remembered:
    // the game gets it when the advert closes.
    private void HoldTime()
    {
        if (Time.timeScale == 0f) return;
        _scaleAsked = Time.timeScale;
        Time.timeScale = 0f;
    }

    /// <summary>
    /// Gives the game its time back: the time manager's target where there is one (it also knows of a pause asked
    /// for meanwhile), else the last scale asked for while the advert showed, else the scale it found.
    /// </summary>
    private void ReleaseTime()
    {
        HoldTime();
        if (TimeManager.HasInstance) TimeManager.Instance.SnapTimeScaleTo(TimeManager.Instance.TargetScale);
        else Time.timeScale = _scaleAsked ?? _scaleBefore;
    }

    private void Refresh()
    {
        int left = Mathf.CeilToInt(Mathf.Max(0f, countSeconds - _shownFor));
        bool done = CountFinished;
        if (closeButton != null) closeButton.gameObject.SetActive(done);
        if (skipButton != null) skipButton.gameObject.SetActive(!done);
        if (countLabel != null)
        {
            countLabel.text = kind == AdNetwork.AdKind.Interstitial
                ? (done ? "Press CLOSE to go on" : "Close in " + left)
                : (done ? "Reward earned: press CLOSE" : "Reward in " + left + "  (SKIP: no reward)");
        }
    }

    /// <summary>Closes the advert; a rewarded advert pays when <paramref name="watchedToTheEnd"/> is true.</summary>
    public void Close(bool watchedToTheEnd)
    {
        if (_closed) return;
        if (kind == AdNetwork.AdKind.Interstitial && !CountFinished) return;
        _closed = true;
        ReleaseTime();
        if (ReferenceEquals(current, this)) current = null;
        Destroy(gameObject);
        _onClosed?.Invoke(kind, adUnitId, watchedToTheEnd && CountFinished);
    }
}
