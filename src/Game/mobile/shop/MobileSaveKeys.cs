/// <summary>The mobile layer's keys in the save data and the preference store.</summary>
public static class MobileSaveKeys
{
    public const string Money = "Money";
    public const string CurrentXp = "currentXp";
    public const string StartingHealth = "startingHealth";
    public const string LvlHp = "Lvl_Hp";
    public const string LvlPower = "Lvl_Power";
    public const string LvlSpeed = "Lvl_Speed";
    public const string XpNeededHp = "xpNeeded_Hp";
    public const string XpNeededPower = "xpNeeded_Power";
    public const string XpNeededSpeed = "xpNeeded_Speed";

    // preference store, daily bonus
    public const string LastLoginDate = "LastLoginDate";
    public const string ConsecutiveDays = "ConsecutiveDays";
    public const string DaysUvra = "Days_Uvra";

    /// <summary>The integer a label shows (0 when it shows none).</summary>
    public static int ReadInt(Engine.UI.Text? label) =>
        label != null && int.TryParse(label.text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;
}

/// <summary>Shows the stored money in its label as the menu opens.</summary>
public class MoneyLabel : Behaviour
{
    public Engine.UI.Text? label;

    protected override void Awake()
    {
        if (label == null) label = GetComponent<Engine.UI.Text>();
        if (label != null) label.text = SaveData.Load(MobileSaveKeys.Money, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
