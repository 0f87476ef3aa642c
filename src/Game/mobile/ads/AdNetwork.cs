using System.Collections;

/// <summary>Why an advert could not be loaded or shown.</summary>
public enum AdErrorCode
{
    None,
    NotInitialised,
    InvalidAdUnit,
    NoFill,
    AlreadyShowing,
    NotLoaded,
}

/// <summary>What an advert unit reports; every event names its unit.</summary>
public sealed class AdUnitEvents
{
    public event Action<string>? Loaded;
    public event Action<string, AdErrorCode>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string, AdErrorCode>? DisplayFailed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    /// <summary>Rewarded adverts only: the advert played to its end.</summary>
    public event Action<string>? ReceivedReward;
    public event Action<string>? RevenuePaid;

    internal void RaiseLoaded(string id) => Loaded?.Invoke(id);
    internal void RaiseLoadFailed(string id, AdErrorCode code) => LoadFailed?.Invoke(id, code);
    internal void RaiseDisplayed(string id) => Displayed?.Invoke(id);
    internal void RaiseDisplayFailed(string id, AdErrorCode code) => DisplayFailed?.Invoke(id, code);
    internal void RaiseClicked(string id) => Clicked?.Invoke(id);
    internal void RaiseHidden(string id) => Hidden?.Invoke(id);
    internal void RaiseReceivedReward(string id) => ReceivedReward?.Invoke(id);
    internal void RaiseRevenuePaid(string id) => RevenuePaid?.Invoke(id);

    internal void Clear()
    {
        Loaded = null;
        LoadFailed = null;
        Displayed = null;
        DisplayFailed = null;
        Clicked = null;
        Hidden = null;
        ReceivedReward = null;
        RevenuePaid = null;
    }
}

/// <summary>
/// The game's own advert network: test adverts drawn in the game's window. Set the key, initialise, load a unit,
/// ask whether it is ready, show it. Loads complete after <see cref="MobileSdkSettings.loadSeconds"/> of real time
/// on the main thread; a shown advert is a full-screen panel (<see cref="TestAdvertView"/>) and its unit must be
/// loaded again afterwards. <see cref="fillOutcome"/> lets a test make loads fail.
/// </summary>
public static class AdNetwork
{
    public enum AdKind { Interstitial, Rewarded }

    private sealed class UnitState
    {
        public bool loading;
        public bool ready;
    }

    private static readonly Dictionary<string, UnitState> Units = new();
    private static string _sdkKey = "";
    private static bool _initialised;

    public static readonly AdUnitEvents Interstitials = new();
    public static readonly AdUnitEvents Rewardeds = new();

    /// <summary>Raised once the network is initialised (each call of <see cref="Initialise"/> with a valid key raises it).</summary>
    public static event Action? Initialised;

    /// <summary>Raised when an advert is shown: the impression that the attribution service records.</summary>
    public static event Action<AdKind, string>? ImpressionData;

    /// <summary>Decides how a load ends; none: every load fills.</summary>
    public static Func<AdKind, string, AdErrorCode>? fillOutcome;

    static AdNetwork()
    {
        EngineLoop.ResetState += ResetState;
    }

    private static void ResetState()
    {
        Units.Clear();
        _sdkKey = "";
        _initialised = false;
        Interstitials.Clear();
        Rewardeds.Clear();
        Initialised = null;
        ImpressionData = null;
        fillOutcome = null;
        TestAdvertView.current = null;
    }

    public static bool IsInitialised => _initialised;

    /// <summary>True while a test advert covers the screen.</summary>
    public static bool IsShowing => TestAdvertView.current != null;

    public static void SetSdkKey(string key) => _sdkKey = key ?? "";

    /// <summary>Starts the network with the key set before; a malformed key leaves it stopped.</summary>
    public static void Initialise()
    {
        if (!MobileSdkSettings.IsSdkKey(_sdkKey))
        {
            Debug.LogWarning("Advert network: the SDK key is missing or malformed; adverts stay unloaded");
            return;
        }
        _initialised = true;
        Initialised?.Invoke();
    }

    public static AdUnitEvents EventsOf(AdKind kind) => kind == AdKind.Interstitial ? Interstitials : Rewardeds;

    public static void LoadInterstitial(string adUnitId) => Load(AdKind.Interstitial, adUnitId);
    public static void LoadRewardedAd(string adUnitId) => Load(AdKind.Rewarded, adUnitId);
    public static bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);
    public static bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);
    public static void ShowInterstitial(string adUnitId) => Show(AdKind.Interstitial, adUnitId);
    public static void ShowRewardedAd(string adUnitId) => Show(AdKind.Rewarded, adUnitId);

    private static bool IsReady(string adUnitId) => Units.TryGetValue(adUnitId ?? "", out var s) && s.ready;

    private static void Load(AdKind kind, string adUnitId)
    {
        adUnitId ??= "";
        var events = EventsOf(kind);
        if (!Units.TryGetValue(adUnitId, out var unit)) Units[adUnitId] = unit = new UnitState();
        if (unit.ready || unit.loading) return;
        unit.loading = true;
        CoroutineUtils.StartCoroutine(Complete(kind, adUnitId, unit, events));
    }

    private static IEnumerator Complete(AdKind kind, string adUnitId, UnitState unit, AdUnitEvents events)
    {
        yield return new WaitForSecondsRealtime(MobileSdkSettings.Current.loadSeconds);
        unit.loading = false;
        var outcome = !_initialised ? AdErrorCode.NotInitialised
            : !MobileSdkSettings.IsAdUnitId(adUnitId) ? AdErrorCode.InvalidAdUnit
            : fillOutcome?.Invoke(kind, adUnitId) ?? AdErrorCode.None;
        if (outcome == AdErrorCode.None)
        {
            unit.ready = true;
            events.RaiseLoaded(adUnitId);
        }
        else events.RaiseLoadFailed(adUnitId, outcome);
    }

    private static void Show(AdKind kind, string adUnitId)
    {
        var events = EventsOf(kind);
        if (!IsReady(adUnitId))
        {
            events.RaiseDisplayFailed(adUnitId ?? "", AdErrorCode.NotLoaded);
            return;
        }
        if (IsShowing)
        {
            events.RaiseDisplayFailed(adUnitId, AdErrorCode.AlreadyShowing);
            return;
        }
        Units[adUnitId].ready = false;
        var settings = MobileSdkSettings.Current;
        TestAdvertView.Open(kind, adUnitId, kind == AdKind.Interstitial ? settings.interstitialCloseSeconds : settings.rewardedSeconds,
            OnClosed);
        events.RaiseDisplayed(adUnitId);
        events.RaiseRevenuePaid(adUnitId);
        ImpressionData?.Invoke(kind, adUnitId);
    }

    private static void OnClosed(AdKind kind, string adUnitId, bool watchedToTheEnd)
    {
        var events = EventsOf(kind);
        if (kind == AdKind.Rewarded && watchedToTheEnd) events.RaiseReceivedReward(adUnitId);
        events.RaiseHidden(adUnitId);
    }

    /// <summary>The player clicked the advert's body.</summary>
    internal static void OnClicked(AdKind kind, string adUnitId) => EventsOf(kind).RaiseClicked(adUnitId);
}
