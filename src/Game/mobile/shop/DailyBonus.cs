using System.Globalization;
using Engine.UI;

/// <summary>
/// The seven-day login bonus: the next day's icon can be claimed once every 24 hours for a growing amount of
/// money, followed by a rewarded advert. The claim time, the streak and the claims of the current seven-day cycle
/// live in the preference store; the money is added to the menu's money label and stored as "Money".
/// </summary>
public class DailyBonus : Behaviour
{
    public const int Days = 7;
    private const int TodayMarker = 1, ClaimButton = 2, ClaimedMark = 4;

    public DateTime lastLoginDate = DateTime.MinValue;
    public DateTime currentDate;
    public int consecutiveDays;
    public int Days_Uvra;
    public Text? money;
    public int[] moneyPerDay = { 100, 300, 600, 900, 1000, 1300, 3000 };
    public GameObject?[] Bonus_Icon = new GameObject?[Days];

    /// <summary>The clock of the claims (local time); tests move it.</summary>
    public static Func<DateTime> clock = () => DateTime.Now;

    static DailyBonus()
    {
        EngineLoop.ResetState += () => clock = () => DateTime.Now;
    }

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(MobileSaveKeys.LastLoginDate))
        {
            PlayerPrefs.SetString(MobileSaveKeys.LastLoginDate, Format(DateTime.MinValue));
            PlayerPrefs.SetInt(MobileSaveKeys.ConsecutiveDays, consecutiveDays);
            PlayerPrefs.Save();
        }
        // the streak carries from one visit of the menu to the next
        consecutiveDays = PlayerPrefs.GetInt(MobileSaveKeys.ConsecutiveDays, 0);
        Days_Uvra = PlayerPrefs.GetInt(MobileSaveKeys.DaysUvra, 0);
        if (Days_Uvra >= Days)
        {
            // a full cycle: this visit shows nothing, the next offers day 1 at the first amount again
            Days_Uvra = 0;
            PlayerPrefs.SetInt(MobileSaveKeys.DaysUvra, 0);
            PlayerPrefs.SetInt(MobileSaveKeys.ConsecutiveDays, -1);
            PlayerPrefs.Save();
            return;
        }
        for (int i = 0; i < Days_Uvra && i < Bonus_Icon.Length; i++) ShowChild(Bonus_Icon[i], ClaimedMark, true);
        if (Days_Uvra < Bonus_Icon.Length && Bonus_Icon[Days_Uvra] is GameObject today)
        {
            var button = Child(today, ClaimButton)?.GetComponent<Button>();
            if (button != null) button.interactable = true;
            ShowChild(today, TodayMarker, true);
        }
    }

    /// <summary>Claims today's bonus (the claim buttons).</summary>
    public void Receive()
    {
        string stored = PlayerPrefs.GetString(MobileSaveKeys.LastLoginDate, "");
        if (!DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out lastLoginDate))
        {
            Debug.LogWarning("Could not parse the stored LastLoginDate: " + stored);
            return;
        }
        currentDate = clock();
        if (Days_Uvra >= Days) return;
        if (lastLoginDate == DateTime.MinValue)
        {
            Pay(0);
            return;
        }
        int days = (int)Math.Floor((currentDate - lastLoginDate).TotalDays);
        if (days <= 0) return;
        // the next day continues the streak; a longer absence starts it again
        Pay(days == 1 ? consecutiveDays + 1 : 0);
    }

    private void Pay(int streak)
    {
        consecutiveDays = Math.Clamp(streak, 0, moneyPerDay.Length - 1);
        lastLoginDate = currentDate;
        if (Days_Uvra < Bonus_Icon.Length && Bonus_Icon[Days_Uvra] is GameObject icon)
        {
            ShowChild(icon, ClaimedMark, true);
            ShowChild(icon, TodayMarker, false);
            var button = Child(icon, ClaimButton)?.GetComponent<Button>();
            if (button != null)
            {
                button.enabled = false;
                // keys and pads move on from the spent button (to the panel's next one, its back button)
                if (EventSystem.current != null && EventSystem.current.currentSelectedGameObject == button.gameObject) MenuButton.Select(gameObject);
            }
        }
        AddMoney(moneyPerDay[consecutiveDays]);
        Days_Uvra++;
        PlayerPrefs.SetString(MobileSaveKeys.LastLoginDate, Format(currentDate));
        PlayerPrefs.SetInt(MobileSaveKeys.DaysUvra, Days_Uvra);
        PlayerPrefs.SetInt(MobileSaveKeys.ConsecutiveDays, consecutiveDays);
        PlayerPrefs.Save();
        Rewarded.ShowRewardedAd();
    }

    private void AddMoney(int amount)
    {
        int sum = MobileSaveKeys.ReadInt(money) + amount;
        if (money != null) money.text = sum.ToString(CultureInfo.InvariantCulture);
        SaveData.Save(MobileSaveKeys.Money, sum);
    }

    private static string Format(DateTime date) => date.ToString(CultureInfo.CurrentCulture);

    private static GameObject? Child(GameObject? icon, int index) =>
        icon != null && index < icon.transform.childCount ? icon.transform.GetChild(index).gameObject : null;

    private static void ShowChild(GameObject? icon, int index, bool shown) => Child(icon, index)?.SetActive(shown);
}
