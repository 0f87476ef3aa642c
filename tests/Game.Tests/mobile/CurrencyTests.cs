/*
 * Covers the ways a player gains and spends currency: the daily bonus, the random money prize and
 * the hero upgrades bought with experience. Each test builds a small screen by hand, runs a frame
 * so its component starts, calls the button's method and compares labels, fields and saved values.
 * Opening a second screen in the same test stands for a later visit, since the saved values carry
 * over. The daily bonus reads its time from a replaceable clock, which the tests move forward by
 * hand.
 */
using Engine.UI;

public sealed class DailyBonusTests : MobileTestBase
{
    private DateTime _now = new(2026, 3, 10, 9, 0, 0);

    public DailyBonusTests()
    {
        // The lambda reads the field at each call, so changing _now moves the time for screens
        // that are already open too.
        DailyBonus.clock = () => _now;
    }

    /// <summary>
    /// Builds seven day icons with five children each. Child 1 is lit on a claimable day, child 2
    /// holds the claim button and child 4 is the claimed mark. Children 1 and 4 start hidden and
    /// the button starts disabled, so any of them found on was switched on by DailyBonus. Every
    /// reference is set before the frame runs.
    /// </summary>
    private (DailyBonus bonus, Text money) Screen(int money = 0)
    {
        var go = new GameObject("Bonus");
        var label = new GameObject("Money").AddComponent<Text>();
        label.text = money.ToString();
        var bonus = go.AddComponent<DailyBonus>();
        bonus.money = label;
        for (int d = 0; d < DailyBonus.Days; d++)
        {
            var icon = new GameObject("Day " + d);
            for (int c = 0; c < 5; c++)
            {
                var child = new GameObject("Child " + c);
                child.transform.SetParent(icon.transform, false);
                if (c == 2) child.AddComponent<Button>().interactable = false;
                if (c is 1 or 4) child.SetActive(false);
            }
            bonus.Bonus_Icon[d] = icon;
        }
        Host.RunFrame();
        return (bonus, label);
    }

    private static bool Claimed(DailyBonus b, int day) => b.Bonus_Icon[day]!.transform.GetChild(4).gameObject.activeSelf;
    private static bool Claimable(DailyBonus b, int day) => b.Bonus_Icon[day]!.transform.GetChild(2).GetComponent<Button>()!.interactable;

    [Fact]
    public void TheFirstClaimPaysAHundredMarksDayOneAndShowsARewardedAdvert()
    {
        AddAdverts();
        var (bonus, money) = Screen(50);
        Assert.True(Claimable(bonus, 0));
        Assert.True(bonus.Bonus_Icon[0]!.transform.GetChild(1).gameObject.activeSelf);
        bonus.Receive();
        Assert.Equal("150", money.text);
        Assert.Equal(150, SaveData.Load("Money", 0));
        Assert.True(Claimed(bonus, 0));
        Assert.Equal(1, PlayerPrefs.GetInt("Days_Uvra"));
        // The claim date is stored as text in the current culture's format, so the expected value
        // is formatted the same way.
        Assert.Equal(_now.ToString(System.Globalization.CultureInfo.CurrentCulture), PlayerPrefs.GetString("LastLoginDate"));
        Assert.NotNull(Showing);
        Assert.Equal(AdNetwork.AdKind.Rewarded, Showing!.kind);
    }

    [Theory]
    [InlineData(23, 100, 1)]     // under a day: nothing
    [InlineData(25, 400, 2)]     // the next day: the second amount
    [InlineData(24 * 3, 200, 2)] // days away: the streak starts again at the first amount
    public void ALaterClaimPaysByTheWholeDaysSinceTheLast(int hours, int moneyAfter, int claims)
    {
        var (bonus, money) = Screen();
        bonus.Receive();
        _now = _now.AddHours(hours);
        // The second visit starts from the money of the first, 100. After 23 hours no whole day
        // has passed and it stays 100; after 25 hours the second amount makes it 400; after 72
        // hours the first amount is paid again, giving 200. In that last case the counter still
        // moves on to 2 and the second icon is marked.
        var (again, money2) = Screen(int.Parse(money.text));
        again.Receive();
        Assert.Equal(moneyAfter.ToString(), money2.text);
        Assert.Equal(claims, PlayerPrefs.GetInt("Days_Uvra"));
        Assert.Equal(claims == 2, Claimed(again, 1));
    }

    [Fact]
    public void AWeekOfDailyClaimsPaysEveryAmountThenTheCycleStartsOver()
    {
        int paid = 0;
        for (int day = 0; day < 7; day++)
        {
            var (bonus, money) = Screen(paid);
            Assert.True(Claimable(bonus, day));
            bonus.Receive();
            paid = int.Parse(money.text);
            // Twenty-five hours is one whole day with an hour to spare, so each claim continues
            // the streak.
            _now = _now.AddHours(25);
        }
        Assert.Equal(100 + 300 + 600 + 900 + 1000 + 1300 + 3000, paid);
        // After the seventh claim, the next visit offers no day and puts the counter back to 0.
        // Only the visit after that offers day one again, so 7200 becomes 7300.
        var (rest, _) = Screen(paid);
        Assert.All(Enumerable.Range(0, 7), d => Assert.False(Claimable(rest, d)));
        Assert.Equal(0, PlayerPrefs.GetInt("Days_Uvra"));
        var (next, money2) = Screen(paid);
        Assert.True(Claimable(next, 0));
        next.Receive();
        Assert.Equal((paid + 100).ToString(), money2.text);
    }

    [Fact]
    public void AnUnreadableStoredDateOnlyWarns()
    {
        var (bonus, money) = Screen(7);
        // The bad date is written after the screen has started, so it is Receive that meets it. It
        // logs a warning and pays nothing.
        PlayerPrefs.SetString("LastLoginDate", "not a date");
        bonus.Receive();
        Assert.Equal("7", money.text);
        Assert.Contains(Log.Entries, e => e.level == LogLevel.Warning && e.message.Contains("LastLoginDate"));
    }

    [Fact]
    public void TheMoneyPrizeIsFiveToEighteen()
    {
        var prizes = new HashSet<int>();
        int total = 0;
        for (int i = 0; i < 300; i++)
        {
            var m = new GameObject("Prize").AddComponent<Money>();
            Host.RunFrame();
            prizes.Add(m.Priz);
            total += m.Priz;
            EngineObject.Destroy(m.gameObject);
        }
        // Range(5, 14) is fourteen values from 5 to 18, and the set must hold each of them, hence
        // the 300 draws. The saved money must equal the sum of the draws, so every prize is paid
        // exactly once.
        Assert.Equal(Enumerable.Range(5, 14), prizes.OrderBy(p => p));
        Assert.Equal(total, SaveData.Load("Money", 0));
    }
}

public sealed class UpgradeHeroTests : MobileTestBase
{
    private readonly OfficeArchitype _architype = DataAsset.CreateInstance<OfficeArchitype>();

    /// <summary>
    /// Builds an upgrade panel on the shared archetype asset. Each slider's maximum is also the
    /// highest level its track can reach, so trackMaximum sets the cap.
    /// </summary>
    private UpgradeHero Panel(float trackMaximum = 10f)
    {
        var go = new GameObject("Upgrades");
        var up = go.AddComponent<UpgradeHero>();
        up.officeArchitype = _architype;
        up.Text_Xp = new GameObject("Xp").AddComponent<Text>();
        up.Text_Money = new GameObject("Money").AddComponent<Text>();
        Slider S(string n)
        {
            var s = new GameObject(n).AddComponent<Slider>();
            s.wholeNumbers = true;
            s.maxValue = trackMaximum;
            return s;
        }
        up.slider_Hp = S("Hp");
        up.slider_Power = S("Power");
        up.slider_Speed = S("Speed");
        up.Text_Hp = new GameObject("Hp Label").AddComponent<Text>();
        up.Text_xpNeeded_Hp = new GameObject("Hp Price").AddComponent<Text>();
        Host.RunFrame();
        return up;
    }

    [Fact]
    public void ALevelCostsItsPriceAndRaisesItByFifty()
    {
        _architype.startingHealth = 10;
        SaveData.Save("currentXp", 99);
        var up = Panel();
        up.Update_Hp();
        Assert.Equal(0, up.Lvl_Hp);
        // The save is changed after the panel has opened, so this passes only if the purchase
        // reads the experience afresh. 99 buys nothing; 100 pays the first price exactly, leaving
        // 0, and lifts the price to 150.
        SaveData.Save("currentXp", 100);
        up.Update_Hp();
        Assert.Equal((1, 150, 0, 11), (up.Lvl_Hp, up.xpNeeded_Hp, up.currentXp, _architype.startingHealth));
        // The default of -1 tells a stored 0 from a value that was not saved.
        Assert.Equal((1, 150, 0, 11), (SaveData.Load("Lvl_Hp", 0), SaveData.Load("xpNeeded_Hp", 0), SaveData.Load("currentXp", -1),
            SaveData.Load("startingHealth", 0)));
        Assert.Equal("1 级", up.Text_Hp!.text);
        Assert.Equal("150", up.Text_xpNeeded_Hp!.text);

        // Each track has its own price: power still costs its first 100 here and then rises to
        // 150. The speed track gets no saved price and health stays at 11.
        SaveData.Save("currentXp", 150);
        up.Update_Power();
        Assert.Equal((1, 150), (SaveData.Load("Lvl_Power", 0), SaveData.Load("xpNeeded_Power", 0)));
        Assert.False(SaveData.Exists("xpNeeded_Speed"));
        Assert.Equal(11, _architype.startingHealth);
    }

    [Fact]
    public void ATrackStopsAtItsSlidersMaximum()
    {
        SaveData.Save("currentXp", 100000);
        var up = Panel(3f);
        // Three levels cost 100, 150 and 200, which leaves 99550. The other three calls hit the
        // maximum of 3 and must take nothing.
        for (int i = 0; i < 6; i++) up.Update_Speed();
        Assert.Equal(3, up.Lvl_Speed);
        Assert.Equal(100000 - 100 - 150 - 200, up.currentXp);
    }

    [Fact]
    public void AReopenedPanelShowsTheBoughtLevelPriceAndHealth()
    {
        _architype.startingHealth = 10;
        SaveData.Save("currentXp", 100);
        Panel().Update_Hp();
        _architype.startingHealth = 10; // a fresh start of the game forgets the asset's value
        var again = Panel();
        Assert.Equal((1, 150, 11), (again.Lvl_Hp, again.xpNeeded_Hp, _architype.startingHealth));
        Assert.Equal(1f, again.slider_Hp!.value);
    }

    [Fact]
    public void SaveStoresTheTwoCurrencyLabels()
    {
        var up = Panel();
        up.Text_Xp!.text = "42";
        up.Text_Money!.text = "900";
        // Save takes both amounts from the label texts, so what the labels show is what gets
        // stored.
        up.Save();
        Assert.Equal((42, 900), (SaveData.Load("currentXp", 0), SaveData.Load("Money", 0)));
    }
}
