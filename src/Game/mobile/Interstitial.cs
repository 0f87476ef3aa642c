/// <summary>
/// The interstitial advert hooks of the game. The elevator-ride hook fires at most once a minute of real time:
/// its timer counts up to 62 s, and a call once it has reached 60 s restarts it and shows an advert when one is
/// loaded.
/// </summary>
public static class Interstitial
{
    private static float _timerStartedAt;

    static Interstitial()
    {
        EngineLoop.ResetState += () =>
        {
            _timerStartedAt = 0f;
            IsAdLoaded = null;
            ShowAd = null;
        };
    }

    /// <summary>Whether an advert is loaded; no advert network is attached until this is set.</summary>
    public static Func<bool>? IsAdLoaded { get; set; }

    /// <summary>Shows the loaded advert.</summary>
    public static Action? ShowAd { get; set; }

    /// <summary>Seconds of real time on the hook's timer, at most 62.</summary>
    public static float Timer => Mathf.Min(62f, Time.realtimeSinceStartup - _timerStartedAt);

    /// <summary>Shows an interstitial at once when one is loaded; otherwise nothing. No cooldown.</summary>
    public static void ShowInter()
    {
        if (IsAdLoaded != null && IsAdLoaded()) ShowAd?.Invoke();
    }

    /// <summary>The elevator-ride hook.</summary>
    public static void ShowInterLift()
    {
        if (Timer < 60f) return;
        _timerStartedAt = Time.realtimeSinceStartup;
        if (IsAdLoaded != null && IsAdLoaded()) ShowAd?.Invoke();
    }
}
