using Engine.UI;

/// <summary>A prize of 5 to 18 money, paid each time the reward view starts.</summary>
public class Money : Behaviour
{
    public const int MinPrize = 5;
    public const int MaxPrize = 18;

    public int money;
    public int Priz;
    public Text? _Text;

    protected override void Start()
    {
        money = SaveData.Load(MobileSaveKeys.Money, money);
        Priz = Random.Range(MinPrize, MaxPrize + 1);
        money += Priz;
        if (_Text != null) _Text.text = Priz.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SaveData.Save(MobileSaveKeys.Money, money);
    }
}
