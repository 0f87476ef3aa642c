using Engine.UI;

/// <summary>
/// Switches the mobile menu's panels: main buttons, hero upgrades, the shop, the move list and the purchase view.
/// The menu is worked with the keyboard and pads too: the panel a switch brings to the front takes the selection
/// (its first button that can be pressed); the purchase view takes it only when the selected button was hidden.
/// </summary>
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
        Select(_UpgradePabel);
    }

    public void Back()
    {
        skill?.ResetIcons();
        Set(_MailButtons, true);
        Set(_UpgradePabel, false);
        Set(_ShopPabel, false);
        Set(_SkillPabel, true);
        Set(_BayPabel, false);
        // back on the button that opened the panel (given back when the panel closed), else the first one
        Focus(_MailButtons);
    }

    public void Shop()
    {
        Set(_MailButtons, false);
        Set(_ShopPabel, true);
        skill?.ResetIcons();
        Select(_ShopPabel);
    }

    public void Skill()
    {
        skill?.ResetIcons();
        Set(_MailButtons, false);
        Set(_ShopPabel, false);
        Set(_SkillPabel, true);
        Set(_BayPabel, true);
        Focus(_BayPabel);
    }

    private static void Set(GameObject? panel, bool shown) => panel?.SetActive(shown);

    /// <summary>Selects the panel's first pressable button unless a shown button is selected already.</summary>
    public static void Focus(GameObject? panel)
    {
        var es = EventSystem.current;
        if (es == null || panel == null || !panel.activeInHierarchy) return;
        var selected = es.currentSelectedGameObject;
        if (selected != null && selected.activeInHierarchy && selected.GetComponent<Selectable>() is { } s && s.IsInteractable()) return;
        Select(panel);
    }

    /// <summary>Selects the panel's first pressable button.</summary>
    public static void Select(GameObject? panel)
    {
        var es = EventSystem.current;
        if (es == null || panel == null) return;
        var first = panel.GetComponentsInChildren<Button>().FirstOrDefault(b => b.enabled && b.gameObject.activeInHierarchy && b.IsInteractable());
        if (first == null) return;
        es.SetSelectedGameObject(null);
        es.SetSelectedGameObject(first.gameObject);
    }
}
