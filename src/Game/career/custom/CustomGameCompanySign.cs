using Engine.UI;

/// <summary>The sign in the custom building that shows the company's name.</summary>
public class CustomGameCompanySign : Behaviour
{
    [SerializeField] private Text? _companyNameText;

    public Text? CompanyNameText { get => _companyNameText; set => _companyNameText = value; }

    protected override void Start()
    {
        if (_companyNameText == null || !CustomGameManager.HasInstance) return;
        var game = CustomGameManager.Instance.LoadedGame;
        if (game != null) _companyNameText.text = game.saveName;
    }
}
