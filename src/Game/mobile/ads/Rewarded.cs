/// <summary>
/// The rewarded adverts of a scene: starts the advert network, keeps one advert loaded, loads the next after every
/// show and retries a failed load every 7 s. It grants nothing: the caller pays the reward (or revives the hero)
/// when it asks for an advert, whether or not one was ready or watched to the end. A caller that wants to know
/// how the advert ended passes a callback: true when it was watched to the end.
/// </summary>
public class Rewarded : SingletonBehaviour<Rewarded>
{
    public const float RetrySeconds = 7f;

    /// <summary>Stays empty: every call uses the build's rewarded unit.</summary>
    public string RewardedAdUnitId = "";

    private Action<bool>? _pending;
    private bool _rewardReceived;

    private static string UnitId => MobileSdkSettings.Current.rewardedAdUnitId;

    protected override void Start()
    {
        AdNetwork.Initialised += OnInitialised;
        AdNetwork.SetSdkKey(MobileSdkSettings.Current.adNetworkSdkKey);
        AdNetwork.Initialise();
        var events = AdNetwork.Rewardeds;
        events.Loaded += OnLoaded;
        events.LoadFailed += OnLoadFailed;
        events.DisplayFailed += OnDisplayFailed;
        events.Displayed += OnDisplayed;
        events.Clicked += OnClicked;
        events.Hidden += OnHidden;
        events.ReceivedReward += OnReceivedReward;
        events.RevenuePaid += OnRevenuePaid;
        LoadRewardedAd();
    }

    protected override void OnDestroy()
    {
        AdNetwork.Initialised -= OnInitialised;
        var events = AdNetwork.Rewardeds;
        events.Loaded -= OnLoaded;
        events.LoadFailed -= OnLoadFailed;
        events.DisplayFailed -= OnDisplayFailed;
        events.Displayed -= OnDisplayed;
        events.Clicked -= OnClicked;
        events.Hidden -= OnHidden;
        events.ReceivedReward -= OnReceivedReward;
        events.RevenuePaid -= OnRevenuePaid;
        Finish();
        base.OnDestroy();
    }

    /// <summary>Shows a rewarded advert when one is loaded; returns at once either way.</summary>
    public static void ShowRewardedAd() => ShowRewardedAd(null);

    /// <summary>As <see cref="ShowRewardedAd()"/>; <paramref name="finished"/> hears whether the advert was watched to the end (false at once when none was shown).</summary>
    public static void ShowRewardedAd(Action<bool>? finished)
    {
        if (!HasInstance || !AdNetwork.IsRewardedAdReady(UnitId) || AdNetwork.IsShowing)
        {
            finished?.Invoke(false);
            return;
        }
        var self = Instance;
        self.Finish();
        self._pending = finished;
        self._rewardReceived = false;
        AdNetwork.ShowRewardedAd(UnitId);
    }

    public void LoadRewardedAd() => AdNetwork.LoadRewardedAd(UnitId);

    public void InitializeRewardedAds() { }

    private void Finish()
    {
        var pending = _pending;
        _pending = null;
        pending?.Invoke(_rewardReceived);
    }

    private void OnInitialised() { }

    private void OnLoaded(string id) => Debug.Log("Rewarded ad loaded");

    private void OnLoadFailed(string id, AdErrorCode code)
    {
        Debug.Log("Rewarded ad failed to load with error code: " + code);
        Invoke(nameof(LoadRewardedAd), RetrySeconds);
    }

    private void OnDisplayFailed(string id, AdErrorCode code)
    {
        Debug.Log("Rewarded ad failed to display with error code: " + code);
        Finish();
        LoadRewardedAd();
    }

    private void OnDisplayed(string id) => Debug.Log("Rewarded ad displayed");

    private void OnClicked(string id) => Debug.Log("Rewarded ad clicked");

    private void OnHidden(string id)
    {
        Debug.Log("Rewarded ad dismissed");
        Finish();
        LoadRewardedAd();
    }

    private void OnReceivedReward(string id)
    {
        Debug.Log("Rewarded ad received reward");
        _rewardReceived = true;
    }

    private void OnRevenuePaid(string id) => Debug.Log("Rewarded ad revenue paid");
}
