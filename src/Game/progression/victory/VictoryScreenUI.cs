using Engine.UI;

/// <summary>
/// Builds the victory screen's canvas: the normal choice panel (ask for a raise, or retire; the training gym takes
/// the retire button's place when offered), the panel of the special archetype's run, and a custom game's panel with
/// its message area and its delayed choices. Wires them to the scene's victory screen.
/// </summary>
public static class VictoryScreenUI
{
    public const int SortingOrder = 45;

    public static void Build(VictoryScreen victory)
    {
        var canvas = ScreenKit.OverlayCanvas("Victory Canvas", SortingOrder);
        var root = canvas.transform;

        var first = Panel(root, "Victory Choices", "YOU WON THE CORNER OFFICE!");
        var raise = Choice(first, "Ask For A Raise", "ASK FOR A RAISE", new Vector2(-300f, -60f));
        raise.onClick.AddListener(() => { victory.RaiseWage(); victory.EndGame(); });
        var retire = Choice(first, "Retire", "RETIRE", new Vector2(300f, -60f));
        retire.onClick.AddListener(victory.EndGame);
        var gym = Choice(first, "Training Gym", "TRAINING GYM", new Vector2(300f, -60f));
        gym.onClick.AddListener(victory.GoToGym);
        gym.gameObject.SetActive(false);
        var swap = first.AddComponent<VictoryScreenGymOption>();
        swap._oldButton = retire.gameObject;
        swap._gymButton = gym.gameObject;
        first.AddComponent<SelectOnShow>().target = raise.gameObject;
        victory._firstChoice = first;

        var special = Panel(root, "Special Victory Choices", "THE BUILDING IS YOURS");
        var end = Choice(special, "Retire", "RETIRE", new Vector2(0f, -60f));
        end.onClick.AddListener(victory.EndGame);
        special.AddComponent<SelectOnShow>().target = end.gameObject;
        victory._brumskChoice = special;

        var custom = Panel(root, "Custom Game Victory", "COMPANY COMPLETE!");
        var area = ScreenKit.Rect("Message Area", custom.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1200f, victory._customGameTextViewportSize));
        area.gameObject.AddComponent<RectMask2D>();
        // the message hangs from the top of its area and crawls up (its anchored y grows) until its end shows
        var message = ScreenKit.Rect("Message", area, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(1150f, 100f));
        message.pivot = new Vector2(0.5f, 1f);
        var text = ScreenKit.Label(message, "", 40, TextAnchor.UpperCenter, FontStyle.Normal);
        text.verticalOverflow = VerticalWrapMode.Overflow;
        message.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        victory._customGameText = text;
        var again = Choice(custom, "Restructure", "RESTRUCTURE COMPANY", new Vector2(-320f, -330f));
        again.onClick.AddListener(victory.RestructureCompany);
        var leave = Choice(custom, "Retire", "RETIRE", new Vector2(320f, -330f));
        leave.onClick.AddListener(victory.EndGame);
        Delayed(custom, again.gameObject, 0.5f, true);
        Delayed(custom, leave.gameObject, 0.8f, false);
        victory._customGameScreen = custom;
    }

    private static GameObject Panel(Transform root, string name, string title)
    {
        var rt = ScreenKit.Stretch(name, root);
        ScreenKit.Label(ScreenKit.Rect("Title", rt, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1700f, 120f)), title, 88).color = ScreenKit.Highlight;
        rt.gameObject.SetActive(false);
        // shown, it reports the level as completed to the analytics log
        rt.gameObject.AddComponent<Status>().Stat = true;
        return rt.gameObject;
    }

    private static Button Choice(GameObject panel, string name, string label, Vector2 position)
    {
        var rt = ScreenKit.Rect(name, panel.transform, new Vector2(0.5f, 0.5f), position, new Vector2(520f, 130f));
        var face = ScreenKit.CardButton(rt, ScreenKit.CardColour, out var button, highlight: false);
        ScreenKit.Label(ScreenKit.Stretch("Label", face), label, 44);
        // the border behind the face shows while the choice is selected, and the choice grows a little
        var border = ScreenKit.Stretch("Border", rt);
        border.transform.SetAsFirstSibling();
        ScreenKit.Panel(border, ScreenKit.Highlight, false);
        border.gameObject.SetActive(false);
        rt.gameObject.AddComponent<VictoryScreenButton>()._border = border.gameObject;
        return button;
    }

    private static void Delayed(GameObject panel, GameObject button, float time, bool select)
    {
        button.SetActive(false);
        var appear = panel.AddComponent<AppearAfterTime>();
        appear.holder = button;
        appear.time = time;
        appear.MakeSelected = select;
    }
}

/// <summary>Selects its target for the event system when its panel is shown.</summary>
public class SelectOnShow : Behaviour
{
    public GameObject? target;

    protected override void OnEnable() => CoopFocus.SelectForEventSystem(target);
}
