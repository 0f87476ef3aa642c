/// <summary>Switches the mobile menu's panels: main buttons, hero upgrades, the shop, the move list and the purchase view.</summary>
public class MenuButton : SingletonBehaviour<MenuButton>
{
    public GameObject? _MailButtons;
    public GameObject? _UpgradePabel;
    public GameObject? _ShopPabel;
    public GameObject? _SkillPabel;
    public GameObject? _BayPabel;
    public SkillMenu? skill;

    public void Upgrade()
    {
        Set(_MailButtons, false);
        Set(_UpgradePabel, true);
        Set(_SkillPabel, false);
        skill?.ResetIcons();
    }

    public void Back()
    {
        skill?.ResetIcons();
        Set(_MailButtons, true);
        Set(_UpgradePabel, false);
        Set(_ShopPabel, false);
        Set(_SkillPabel, true);
        Set(_BayPabel, false);
    }

    public void Shop()
    {
        Set(_MailButtons, false);
        Set(_ShopPabel, true);
        skill?.ResetIcons();
    }

    public void Skill()
    {
        skill?.ResetIcons();
        Set(_MailButtons, false);
        Set(_ShopPabel, false);
        Set(_SkillPabel, true);
        Set(_BayPabel, true);
    }

    private static void Set(GameObject? panel, bool shown) => panel?.SetActive(shown);
}
