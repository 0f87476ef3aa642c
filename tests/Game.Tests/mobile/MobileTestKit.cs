/// <summary>A headless host in the phone edition with test advert settings: adverts load in a frame, close after 1 s (interstitial) or 2 s (rewarded).</summary>
public abstract class MobileTestBase
{
    protected readonly HeadlessHost Host = new(0.05f);
    protected readonly CapturingLogSink Log = new();
    protected readonly ScriptedInputSource Keys = new();
    protected readonly MobileSdkSettings Settings;

    protected MobileTestBase()
    {
        Debug.Sink = Log;
        GameEdition.Current = Edition.Phone;
        Input.Source = Keys;
        PlayerPrefs.DeleteAll();
        SaveData.DeleteAll();
        var real = MobileSdkSettings.Current;
        Settings = DataAsset.CreateInstance<MobileSdkSettings>();
        Settings.adNetworkSdkKey = real.adNetworkSdkKey;
        Settings.attributionApiKey = real.attributionApiKey;
        Settings.interstitialAdUnitId = real.interstitialAdUnitId;
        Settings.rewardedAdUnitId = real.rewardedAdUnitId;
        Settings.loadSeconds = 0f;
        Settings.interstitialCloseSeconds = 1f;
        Settings.rewardedSeconds = 2f;
        MobileSdkSettings.Current = Settings;
    }

    protected (Interstitial inter, Rewarded rewarded) AddAdverts()
    {
        var go = new GameObject("Adverts");
        var inter = go.AddComponent<Interstitial>();
        var rewarded = go.AddComponent<Rewarded>();
        Host.RunFrames(3);
        return (inter, rewarded);
    }

    protected static TestAdvertView? Showing => TestAdvertView.current;

    /// <summary>Lets the shown advert's count run out and closes it as watched.</summary>
    protected void WatchAndClose()
    {
        var view = Showing!;
        Host.RunSeconds(view.countSeconds + 0.1f);
        view.Close(true);
        Host.RunFrames(2);
    }

    protected int LogCount(string message) => Log.Entries.Count(e => e.message == message);
}
