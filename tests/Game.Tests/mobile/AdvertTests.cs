/// <summary>
/// Drives the interstitial and rewarded adverts against the simulated ad network and checks
/// loading, retrying, showing and the pause they put on the game. Most tests call AddAdverts, show
/// an advert through a static hook, and then read Showing, the callbacks or the log while the host
/// advances time. Settings and fill outcomes that must affect the first load are set before
/// AddAdverts, because that load starts there. The helpers and the host come from the base class.
/// </summary>
public sealed class AdvertTests : MobileTestBase
{
    [Fact]
    public void TheBuildsKeysAreConfigurationOfTheRightShape()
    {
        var real = Resources.Load<MobileSdkSettings>(MobileSdkSettings.ResourcePath)!;
        Assert.True(MobileSdkSettings.IsSdkKey(real.adNetworkSdkKey));
        Assert.True(MobileSdkSettings.IsAttributionKey(real.attributionApiKey));
        Assert.True(MobileSdkSettings.IsAdUnitId(real.interstitialAdUnitId));
        Assert.True(MobileSdkSettings.IsAdUnitId(real.rewardedAdUnitId));
        // Sixteen hex digits in upper case are refused, so the check looks at letter case or form
        // and not at length alone.
        Assert.False(MobileSdkSettings.IsAdUnitId("0123456789ABCDEF"));
        Assert.False(MobileSdkSettings.IsSdkKey(real.adNetworkSdkKey[..85] + "-"));
    }

    [Fact]
    public void FailedInterstitialLoadsBackOffUpTo64SecondsAndASuccessResetsTheCount()
    {
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f }, Enumerable.Range(1, 8).Select(Interstitial.RetryDelay));

        bool fill = false;
        AdNetwork.fillOutcome = (_, _) => fill ? AdErrorCode.None : AdErrorCode.NoFill;
        var failures = new List<float>();
        // Subscribed before the adverts are added, or the first failure would be missed.
        AdNetwork.Interstitials.LoadFailed += (_, _) => failures.Add(Time.realtimeSinceStartup);
        var (inter, _) = AddAdverts();
        // Failures fall at about 0, 2, 6, 14, 30, 62, 126 and 190 seconds. The run lasts 191, so
        // the eighth is in and the ninth, due at 254, is not.
        Host.RunSeconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        Assert.Equal(8, failures.Count);
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToArray();
        var expected = new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f };
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.2f);
        Assert.Equal(8, inter.retryAttempt);

        fill = true;
        // The pending retry is due 64 seconds after the eighth failure, so 65 more seconds are
        // enough to reach it and fill.
        Host.RunSeconds(65f);
        Assert.Equal(0, inter.retryAttempt);
        Assert.True(AdNetwork.IsInterstitialReady(inter.adUnitId));
    }

    /// <summary>
    /// The first ride shows at once. The refused call at 30 seconds must not restart the wait, or
    /// the one at about 61 seconds would be refused too.
    /// </summary>
    [Fact]
    public void TheElevatorHookShowsAtMostOneAdvertAMinute()
    {
        AddAdverts();
        Interstitial.ShowInterLift();
        Assert.NotNull(Showing);
        WatchAndClose();

        Host.RunSeconds(30f);
        Interstitial.ShowInterLift();
        Assert.Null(Showing);

        Host.RunSeconds(31f);
        Interstitial.ShowInterLift();
        Assert.NotNull(Showing);
    }

    [Fact]
    public void ARideWithoutAReadyAdvertStillStartsTheWait()
    {
        AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;
        var (inter, _) = AddAdverts();
        Interstitial.ShowInterLift();
        Assert.Null(Showing);
        Assert.InRange(inter.timer, 0f, 0.2f);
        AdNetwork.fillOutcome = null;
        // Three seconds cover the first retry delay of 2, so an advert can be loaded by now; it is
        // the minute begun by the empty ride that holds it back.
        Host.RunSeconds(3f);
        Interstitial.ShowInterLift();
        Assert.Null(Showing);
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountAndTheNextOneLoads()
    {
        var (inter, _) = AddAdverts();
        Interstitial.ShowInter();
        var view = Showing!;
        // Neither a direct close nor the Return key works before the count has run out; after 1.1
        // seconds the same key closes the advert.
        view.Close(true);
        Assert.Same(view, Showing);
        Keys.Press(KeyCode.Return);
        Host.RunFrame();
        Keys.Release(KeyCode.Return);
        Assert.NotNull(Showing);
        Host.RunSeconds(1.1f);
        Keys.Press(KeyCode.Return);
        Host.RunFrames(2);
        Keys.Release(KeyCode.Return);
        Assert.Null(Showing);
        Host.RunFrames(2);
        Assert.True(AdNetwork.IsInterstitialReady(inter.adUnitId));
    }

    [Fact]
    public void ARewardedAdvertReportsWatchedOrSkippedAndPaysNothingItself()
    {
        AddAdverts();
        var outcomes = new List<bool>();
        Rewarded.ShowRewardedAd(outcomes.Add);
        WatchAndClose();
        Assert.Equal(new[] { true }, outcomes);
        Assert.Equal(1, LogCount("Rewarded ad received reward"));
        Assert.Equal(1, LogCount("Rewarded ad dismissed"));

        Rewarded.ShowRewardedAd(outcomes.Add);
        // Closing with false counts as skipped: the callback still comes, with false, and the
        // reward line in the log stays at one.
        Showing!.Close(false);
        Host.RunFrames(2);
        Assert.Equal(new[] { true, false }, outcomes);
        Assert.Equal(1, LogCount("Rewarded ad received reward"));
    }

    [Fact]
    public void ARewardedAdvertThatIsNotLoadedAnswersAtOnceAndRetriesEverySevenSeconds()
    {
        AdNetwork.fillOutcome = (_, _) => AdErrorCode.NoFill;
        AddAdverts();
        bool? watched = null;
        Rewarded.ShowRewardedAd(w => watched = w);
        // A null would fail here as well, so this also proves that the callback ran inside the
        // call.
        Assert.False(watched);
        Assert.Null(Showing);
        // The first load fails at once and the retry at 7 seconds, which makes two; a third would
        // come at about 14.
        Host.RunSeconds(7.2f);
        Assert.Equal(2, LogCount("Rewarded ad failed to load with error code: NoFill"));
    }

    /// <summary>
    /// AddAdverts is left out on purpose: the hooks must cope with no advert component, and the
    /// rewarded one must still answer false so that its caller is not left waiting.
    /// </summary>
    [Fact]
    public void TheHooksDoNothingInASceneWithoutAdverts()
    {
        Interstitial.ShowInter();
        Interstitial.ShowInterLift();
        bool? watched = null;
        Rewarded.ShowRewardedAd(w => watched = w);
        Assert.Null(Showing);
        Assert.False(watched);
    }

    [Fact]
    public void AMalformedKeyKeepsTheNetworkStoppedAndEveryLoadFails()
    {
        // Set before the adverts are added, since the network reads the key when it starts.
        Settings.adNetworkSdkKey = "short";
        var codes = new List<AdErrorCode>();
        AdNetwork.Interstitials.LoadFailed += (_, c) => codes.Add(c);
        AddAdverts();
        Assert.False(AdNetwork.IsInitialised);
        Assert.Equal(AdErrorCode.NotInitialised, Assert.Single(codes));
        Assert.DoesNotContain(Log.Entries, e => e.message.Contains(MobileSdkSettings.Current.interstitialAdUnitId));
    }

    [Fact]
    public void TheGameHoldsStillUnderAnAdvertAndGetsTheScaleItAskedForBack()
    {
        AddAdverts();
        Rewarded.ShowRewardedAd();
        Host.RunFrames(2);
        // Taken once the advert is up. The host keeps running for half a second, yet game time
        // must not move from this value.
        float frozenAt = Time.time;
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(frozenAt, Time.time);
        WatchAndClose();
        Assert.Equal(1f, Time.timeScale);

        // an interstitial holds the game still as well (one shown after a ride would hide a fight going on)
        Interstitial.ShowInter();
        Assert.NotNull(Showing);
        frozenAt = Time.time;
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(frozenAt, Time.time);
        WatchAndClose();
        Assert.Equal(1f, Time.timeScale);

        // without a time manager: the last scale asked for meanwhile (a slow scene, say) is the one restored
        Host.RunSeconds(8f);
        Rewarded.ShowRewardedAd();
        Assert.NotNull(Showing);
        // The advert overrides this with 0 while it is open but has to remember it, so 0.5 and not
        // the earlier 1 comes back on closing.
        Time.timeScale = 0.5f;
        Host.RunFrames(2);
        Assert.Equal(0f, Time.timeScale);
        WatchAndClose();
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Theory]
    [InlineData(false, 1f)] // a revive resumes the game as the advert opens: it resumes once the advert closes
    [InlineData(true, 0f)] // the pause screen opened under the advert stays paused
    public void WithATimeManagerTheAdvertHandsBackItsTarget(bool pauseMeanwhile, float after)
    {
        var time = new GameObject("Time").AddComponent<TimeManager>();
        AddAdverts();
        time.SnapTimeScaleTo(1f);
        Rewarded.ShowRewardedAd();
        Assert.NotNull(Showing);
        // These calls change the manager's target while the advert holds the scale at 0. The last
        // one wins: unfreezing alone gives 1 after closing, and freezing after it gives 0.
        time.UnfreezeTime();
        if (pauseMeanwhile) time.FreezeTime();
        Host.RunFrames(3);
        Assert.Equal(0f, Time.timeScale);
        WatchAndClose();
        Assert.Equal(after, Time.timeScale);
    }
}
