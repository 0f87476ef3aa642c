using System.Globalization;
using Engine.UI;

/// <summary>
/// The hero-upgrade panel: health, power and speed levels bought with experience points. Level n + 1 of a track
/// costs 100 + 50 n points; a track stops at its slider's maximum. A health level also raises the archetype's
/// starting health by 1; the power level is added to every hero hit; speed is only stored and shown.
/// </summary>
public class UpgradeHero : Behaviour
{
    public const string LevelSuffix = " 级";
    public const int PriceStep = 50;

    public OfficeArchitype? officeArchitype;
    public int currentXp;
    public Text? Text_Xp;
    public Text? Text_Money;
    public int Lvl_Hp;
    public int Lvl_Power;
    public int Lvl_Speed;
    public int xpNeeded_Hp = 100;
    public int xpNeeded_Power = 100;
    public int xpNeeded_Speed = 100;
    public Slider? slider_Hp;
    public Slider? slider_Power;
    public Slider? slider_Speed;
    public Text? Text_Hp;
    public Text? Text_Power;
    public Text? Text_Speed;
    public Text? Text_xpNeeded_Hp;
    public Text? Text_xpNeeded_Power;
    public Text? Text_xpNeeded_Speed;
    public int money;

    protected override void Start()
    {
        ApplyStoredStartingHealth(officeArchitype);
        Lvl_Hp = SaveData.Load(MobileSaveKeys.LvlHp, Lvl_Hp);
        Lvl_Power = SaveData.Load(MobileSaveKeys.LvlPower, Lvl_Power);
        Lvl_Speed = SaveData.Load(MobileSaveKeys.LvlSpeed, Lvl_Speed);
        xpNeeded_Hp = SaveData.Load(MobileSaveKeys.XpNeededHp, xpNeeded_Hp);
        xpNeeded_Power = SaveData.Load(MobileSaveKeys.XpNeededPower, xpNeeded_Power);
        xpNeeded_Speed = SaveData.Load(MobileSaveKeys.XpNeededSpeed, xpNeeded_Speed);
        Show(Lvl_Hp, xpNeeded_Hp, Text_Hp, slider_Hp, Text_xpNeeded_Hp);
        Show(Lvl_Power, xpNeeded_Power, Text_Power, slider_Power, Text_xpNeeded_Power);
        Show(Lvl_Speed, xpNeeded_Speed, Text_Speed, slider_Speed, Text_xpNeeded_Speed);
        currentXp = SaveData.Load(MobileSaveKeys.CurrentXp, currentXp);
        SetText(Text_Xp, currentXp);
    }

    /// <summary>
    /// The bought health levels on the archetype (in memory): the panel does it when it opens, and every building
    /// scene before its run state is built, so a new session's first run has them without the panel being opened.
    /// </summary>
    public static void ApplyStoredStartingHealth(OfficeArchitype? architype)
    {
        if (architype != null) architype.startingHealth = SaveData.Load(MobileSaveKeys.StartingHealth, architype.startingHealth);
    }

    public void Update_Hp()
    {
        if (!Buy(ref Lvl_Hp, ref xpNeeded_Hp, slider_Hp, MobileSaveKeys.LvlHp, MobileSaveKeys.XpNeededHp)) return;
        if (officeArchitype != null) officeArchitype.startingHealth++;
        Show(Lvl_Hp, xpNeeded_Hp, Text_Hp, slider_Hp, Text_xpNeeded_Hp);
        if (officeArchitype != null) SaveData.Save(MobileSaveKeys.StartingHealth, officeArchitype.startingHealth);
    }

    public void Update_Power()
    {
        if (Buy(ref Lvl_Power, ref xpNeeded_Power, slider_Power, MobileSaveKeys.LvlPower, MobileSaveKeys.XpNeededPower))
            Show(Lvl_Power, xpNeeded_Power, Text_Power, slider_Power, Text_xpNeeded_Power);
    }

    public void Update_Speed()
    {
        if (Buy(ref Lvl_Speed, ref xpNeeded_Speed, slider_Speed, MobileSaveKeys.LvlSpeed, MobileSaveKeys.XpNeededSpeed))
            Show(Lvl_Speed, xpNeeded_Speed, Text_Speed, slider_Speed, Text_xpNeeded_Speed);
    }

    /// <summary>Stores the two currency labels ("currentXp", "Money").</summary>
    public void Save()
    {
        currentXp = MobileSaveKeys.ReadInt(Text_Xp);
        money = MobileSaveKeys.ReadInt(Text_Money);
        SaveData.Save(MobileSaveKeys.CurrentXp, currentXp);
        SaveData.Save(MobileSaveKeys.Money, money);
    }

    private bool Buy(ref int level, ref int price, Slider? slider, string levelKey, string priceKey)
    {
        // another screen may have paid out points since the panel opened
        currentXp = SaveData.Load(MobileSaveKeys.CurrentXp, currentXp);
        if (currentXp < price) return false;
        if (slider != null && slider.value >= slider.maxValue) return false;
        currentXp -= price;
        price += PriceStep;
        SaveData.Save(priceKey, price);
        level++;
        SaveData.Save(levelKey, level);
        SetText(Text_Xp, currentXp);
        SaveData.Save(MobileSaveKeys.CurrentXp, currentXp);
        return true;
    }

    private static void Show(int level, int price, Text? levelLabel, Slider? slider, Text? priceLabel)
    {
        if (levelLabel != null) levelLabel.text = level.ToString(CultureInfo.InvariantCulture) + LevelSuffix;
        slider?.SetValueWithoutNotify(level);
        SetText(priceLabel, price);
    }

    private static void SetText(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
