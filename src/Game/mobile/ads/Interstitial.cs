/// <summary>
/// The interstitial adverts of a scene: starts the advert network, keeps one advert loaded, loads the next after
/// every show and retries failed loads after 2, 4, 8, ... up to 64 s. The game's hooks call the static
/// <see cref="ShowInter"/> and <see cref="ShowInterLift"/>; in a scene without this manager they do nothing.
/// </summary>
public class Interstitial : SingletonBehaviour<Interstitial>
{
    public const float LiftCooldown = 60f;
    private const float TimerCap = 62f;

    public string adUnitId = "";
    public int retryAttempt;
    /// <summary>Seconds of real time on the elevator hook's clock; 60 when the scene starts, counting up to 62.</summary>
    public float timer;

    protected override void Awake()
    {
        base.Awake();
        if (adUnitId.Length == 0) adUnitId = MobileSdkSettings.Current.interstitialAdUnitId;
    }

    protected override void Start()
    {
        timer = LiftCooldown;
        AdNetwork.Initialised += OnInitialised;
        AdNetwork.SetSdkKey(MobileSdkSettings.Current.adNetworkSdkKey);
        AdNetwork.Initialise();
        var events = AdNetwork.Interstitials;
        events.Loaded += OnLoaded;
        events.LoadFailed += OnLoadFailed;
        events.Displayed += OnDisplayed;
        events.Clicked += OnClicked;
        events.Hidden += OnHidden;
        events.DisplayFailed += OnDisplayFailed;
        LoadInterstitial();
    }

    protected override void OnDestroy()
    {
        AdNetwork.Initialised -= OnInitialised;
        var events = AdNetwork.Interstitials;
        events.Loaded -= OnLoaded;
        events.LoadFailed -= OnLoadFailed;
        events.Displayed -= OnDisplayed;
        events.Clicked -= OnClicked;
        events.Hidden -= OnHidden;
        events.DisplayFailed -= OnDisplayFailed;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (timer < TimerCap) timer += Time.unscaledDeltaTime;
    }

    /// <summary>Shows an interstitial at once when one is loaded.</summary>
    public static void ShowInter()
    {
        if (HasInstance) Instance.ShowNow();
    }

    /// <summary>The elevator-ride hook: at most one advert a minute; a ride with no advert ready also restarts the wait.</summary>
    public static void ShowInterLift()
    {
        if (!HasInstance) return;
        var self = Instance;
        if (self.timer < LiftCooldown) return;
        self.timer = 0f;
        self.ShowNow();
    }

    private void ShowNow()
    {
        if (AdNetwork.IsInterstitialReady(adUnitId)) AdNetwork.ShowInterstitial(adUnitId);
    }

    public void LoadInterstitial() => AdNetwork.LoadInterstitial(adUnitId);

    public void InitializeInterstitialAds() { }

    /// <summary>Seconds before the next try after <paramref name="failures"/> failed loads in a row.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    private void OnInitialised() => Debug.Log("Advert network initialised");

    private void OnLoaded(string id)
    {
        if (id == adUnitId) retryAttempt = 0;
    }

    private void OnLoadFailed(string id, AdErrorCode code)
    {
        if (id != adUnitId) return;
        retryAttempt++;
        Invoke(nameof(LoadInterstitial), RetryDelay(retryAttempt));
    }

    private void OnDisplayed(string id) { }

    private void OnClicked(string id) { }

    private void OnHidden(string id)
    {
        if (id == adUnitId) LoadInterstitial();
    }

    private void OnDisplayFailed(string id, AdErrorCode code)
    {
        if (id == adUnitId) LoadInterstitial();
    }
}
