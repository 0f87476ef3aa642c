/// <summary>
/// The analytics bootstrap, kept across scene loads: starts analytics, connects attribution once per run, signs
/// the player in to the game services and starts the social service. Every object runs its own start-up once.
/// </summary>
public class GAManager : Behaviour
{
    public const string StoreType = "GooglePlay";

    public static GAManager? Instance;
    /// <summary>
    /// Static, so every GAManager shares one client. It stays null until ConnectAttribution has
    /// finished, and that null is what lets a later call try again.
    /// </summary>
    private static AttributionClient? _attribution;

    public string attributionApiKey = "";
    public bool analyticsInitialized;

    static GAManager()
    {
        // Static fields outlive the scene objects, so both are cleared on an engine reset; a
        // leftover client would make ConnectAttribution return early in the next run.
        EngineLoop.ResetState += () =>
        {
            Instance = null;
            _attribution = null;
        };
    }

    /// <summary>The run's attribution client, once connected.</summary>
    public static AttributionClient? Attribution => _attribution;

    protected override void Awake()
    {
        // The first object keeps the Instance slot; a later one is not destroyed and still goes
        // through StartUp.
        if (Instance == null) Instance = this;
        DontDestroyOnLoad(gameObject);
        // Must come before StartUp, because ConnectAttribution passes this key to the client. A
        // key set on the object wins over the settings.
        if (attributionApiKey.Length == 0) attributionApiKey = MobileSdkSettings.Current.attributionApiKey;
        Application.quitting += OnQuitting;
        StartUp();
    }

    protected override void OnDestroy()
    {
        // The quitting event is static and would otherwise keep calling into a destroyed object.
        Application.quitting -= OnQuitting;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void StartUp()
    {
        if (analyticsInitialized) return;
        // On iOS, initialisation waits for the tracking prompt's callback and runs whatever the
        // answer; the steps below do not wait for it.
        if (Application.platform == RuntimePlatform.IPhonePlayer) Analytics.RequestTrackingAuthorisation(_ => Analytics.Initialise());
        else Analytics.Initialise();
        ConnectAttribution();
        EnteredTheGame();
        if (SocialService.IsInitialised) SocialService.ActivateApp();
        else SocialService.Initialise(ok =>
        {
            // The second callback freezes game time while the game is hidden (shown false gives 0)
            // and sets it to 1 when it returns.
            if (ok) SocialService.ActivateApp();
            else Debug.Log("Failed to initialise the social service");
        }, shown => Time.timeScale = shown ? 1f : 0f);
        analyticsInitialized = true;
    }

    private void ConnectAttribution()
    {
        if (_attribution != null) return;
        var client = AttributionClient.GetInstance(attributionApiKey);
        // Without a client the field stays null, so the next resume through
        // OnApplicationPause(false) tries again.
        if (client == null) return;
        client.SetStoreType(StoreType);
        client.Connect();
        client.SubscribeToAdImpressions();
        _attribution = client;
    }

    /// <summary>The application came back from a pause: connects attribution when this run has not yet.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) ConnectAttribution();
    }

    public void EnteredTheGame()
    {
        if (GameServices.IsSignedIn) return;
        GameServices.SignIn(ok =>
        {
            // The event is sent only from a successful sign-in here; a player already signed in
            // returns above without one.
            if (ok) Analytics.NewDesignEvent("Player " + GameServices.UserName + " has entered the game");
        });
    }

    public void EndGame()
    {
        if (GameServices.IsSignedIn) return;
        GameServices.SignIn(ok =>
        {
            if (ok) Analytics.NewDesignEvent("Player " + GameServices.UserName + " left the game");
        });
    }

    private void OnQuitting() => EndGame();

    public void LevelStart(string levelId) => Analytics.NewProgressionEvent(ProgressionStatus.Start, levelId);

    public void LevelFinished(string levelId, bool isCompleted) =>
        Analytics.NewProgressionEvent(isCompleted ? ProgressionStatus.Complete : ProgressionStatus.Fail, levelId);
}
