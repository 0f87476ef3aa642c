/*
 * Builds the unlock scene from code: camera, managers, a canvas with title and card strip, two
 * hidden card templates, the continue button and the event system. Register ties Build to the
 * scene names; once the scene runs, UnlockScreen clones the templates for whatever is newly due.
 * In the demo scene UnlockSceneDemo first raises the career's numbers and locks the archetypes
 * again. That has to be done before UnlockScreen's short opening wait ends, because it then reads
 * those numbers to choose its cards.
 */
using Engine.UI;

/// <summary>
/// The unlock scene ("UnlockScene"): a dark screen with the row of unlock cards (each 1920 units from the next), a
/// continue button, and the managers it needs. "UnlockSceneDemo" is the same scene with the career's numbers
/// raised first, so that it shows cards.
/// </summary>
public static class UnlockSceneBuilder
{
    public const string DemoSceneName = "UnlockSceneDemo";
    public static readonly Color Background = new(0.09f, 0.1f, 0.16f, 1f);

    [RegistersContent]
    public static void Register()
    {
        SceneManager.Register(SceneNames.UnlockScene, -1, _ => Build());
        SceneManager.Register(DemoSceneName, -1, _ =>
        {
            Build();
            // Added after Build so that the unlock manager exists by the time the demo's Start
            // looks for it.
            new GameObject("Demo").AddComponent<UnlockSceneDemo>();
        });
    }

    public static UnlockScreen Build()
    {
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;

        // UnlockScreen resets the promotion record and clears the run's progress through the first
        // two managers once the cards are up, and skips either step when its manager is missing.
        var managers = new GameObject("Unlock Managers");
        managers.AddComponent<PlayerPromotion>();
        var progress = managers.AddComponent<GameProgressManager>();
        progress.startingArchitype = OfficeArchitype.Find(BuildingScene.DefaultArchetype);
        progress.secondPlayerStartingArchitype = OfficeArchitype.Find(BuildingScene.SecondPlayerDefaultArchetype);
        // _isArchetypeSelectScreen stays false here, so the manager only loads the saved unlocks.
        // If it also unlocked what is due, UnlockScreen would find those archetypes already
        // unlocked and show no cards for them.
        managers.AddComponent<UnlockManager>();

        var canvas = ScreenKit.OverlayCanvas("Unlock Canvas", 10);
        var root = canvas.transform;
        ScreenKit.Label(ScreenKit.Rect("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1600f, 110f)), "UNLOCKED!", 90).color = ScreenKit.Highlight;

        // UnlockScreen slides this strip itself, so the title and the continue button hang from
        // the canvas root and stay put. The second card sits at x = 1920, and moving the strip to
        // -1920 brings it to the middle.
        var cards = ScreenKit.Rect("Unlock Cards", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1920f, 700f));
        var screen = cards.gameObject.AddComponent<UnlockScreen>();

        // The inactive parent keeps both templates out of sight and their behaviours from
        // starting. UnlockScreen clones a card, moves the clone under its own strip and activates
        // it there.
        var templates = new GameObject("Unlock Card Templates");
        templates.transform.SetParent(root, false);
        templates.SetActive(false);
        screen._architypeUnlockPrefab = ArchetypeCard(templates.transform);
        screen._customGameUnlockPrefab = CustomGameCard(templates.transform);

        var continueRt = ScreenKit.Rect("Continue", root, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, 110f));
        var face = ScreenKit.CardButton(continueRt, ScreenKit.CardColour, out _);
        ScreenKit.Label(ScreenKit.Stretch("Label", face), "CONTINUE", 48);
        screen._continueButton = continueRt.gameObject;

        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        ModalScreen.EnsureRegistered();   // the game's rule for the keys (both players' submit keys in a game of two)
        return screen;
    }

    /// <summary>
    /// Lays out the archetype card with empty name and description labels and hands its parts to
    /// UnlockArchitypeUI, which fills them in on each clone.
    /// </summary>
    private static GameObject ArchetypeCard(Transform parent)
    {
        var rt = ScreenKit.Rect("Archetype Unlock Card", parent, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1100f, 640f));
        ScreenKit.Panel(rt, ScreenKit.CardColour, false);
        var ui = rt.gameObject.AddComponent<UnlockArchitypeUI>();
        ScreenKit.Label(ScreenKit.Rect("Tag", rt, new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(1000f, 50f)), "NEW ARCHETYPE", 34).color = ScreenKit.Highlight;
        var icon = ScreenKit.Rect("Icon", rt, new Vector2(0f, 1f), new Vector2(190f, -250f), new Vector2(260f, 260f));
        ui._archetypeIcon = ScreenKit.Panel(icon, Color.Lerp(ScreenKit.CardColour, Color.white, 0.35f), false);
        ui._archetypeIcon.preserveAspect = true;
        ui._archetypeName = ScreenKit.Label(ScreenKit.Rect("Name", rt, new Vector2(0f, 1f), new Vector2(720f, -150f), new Vector2(680f, 90f)), "", 64, TextAnchor.MiddleLeft);
        ui._archetypeDescription = ScreenKit.Label(ScreenKit.Rect("Description", rt, new Vector2(0f, 1f), new Vector2(720f, -290f), new Vector2(680f, 180f)), "", 36, TextAnchor.UpperLeft, FontStyle.Normal);
        var moves = ScreenKit.Rect("Moves", rt, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1000f, 150f));
        ScreenKit.Row(moves, 24f);
        ui._movesParent = moves.transform;

        // The move template is a child of the card, so each cloned card carries its own, but it
        // stays outside the Moves row so that it is not laid out among the real moves.
        var moveCard = ScreenKit.Rect("Move", rt, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(150f, 150f));
        ScreenKit.Panel(moveCard, ScreenKit.BoxColour, false);
        // The icon has to remain the first image below the move card's panel, because
        // UnlockArchitypeUI finds it by position and not by name.
        var moveIcon = ScreenKit.Rect("Icon", moveCard, new Vector2(0.5f, 0.5f), new Vector2(0f, 15f), new Vector2(90f, 90f));
        ScreenKit.Panel(moveIcon, Color.Lerp(ScreenKit.CardColour, Color.white, 0.25f), false).preserveAspect = true;
        ScreenKit.Label(ScreenKit.Rect("Name", moveCard, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(145f, 34f)), "", 22);
        moveCard.gameObject.SetActive(false);
        ui._emptyMoveCard = moveCard.gameObject;
        return rt.gameObject;
    }

    /// <summary>
    /// The text is fixed, so this card needs no behaviour to fill it. UnlockScreen adds it after
    /// the archetype cards, which makes it the last one.
    /// </summary>
    private static GameObject CustomGameCard(Transform parent)
    {
        var rt = ScreenKit.Rect("Custom Game Unlock Card", parent, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1100f, 640f));
        ScreenKit.Panel(rt, ScreenKit.SpecialCardColour, false);
        ScreenKit.Label(ScreenKit.Rect("Tag", rt, new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(1000f, 50f)), "NEW MODE", 34).color = ScreenKit.Highlight;
        ScreenKit.Label(ScreenKit.Rect("Name", rt, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(1000f, 100f)), "START YOUR OWN COMPANY", 64);
        ScreenKit.Label(ScreenKit.Rect("Description", rt, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(900f, 160f)),
            "Build a company floor by floor: its waves, salary, moves and perks.", 38, TextAnchor.MiddleCenter, FontStyle.Normal);
        return rt.gameObject;
    }
}

/// <summary>Raises the career's numbers before the unlock scene looks at them, so the demo shows its cards.</summary>
public class UnlockSceneDemo : Behaviour
{
    protected override void Start()
    {
        PlayerPromotion.overallPromotionLevel = 99;
        // Six is the lowest count that passes the custom-game test, which asks for more than 5.
        PlayerPromotion.bossesDefeated = 6;
        if (!UnlockManager.HasInstance) return;
        var unlocks = UnlockManager.Instance;
        for (int i = 0; i < unlocks.unlocked.Length && i < unlocks._archetypes.Length; i++)
        {
            var a = unlocks._archetypes[i];
            if (a != null) a.Lock();
            // The flag is read back after Lock, so an archetype that still reports itself unlocked
            // keeps 1 and gets no card; an empty slot gets 0.
            unlocks.unlocked[i] = a != null && a.IsUnlocked ? 1 : 0;
        }
        // UnlockScreen adds the custom-game card only when this flag is false beforehand and the
        // boss count then turns it on.
        unlocks.hasUnlockedCustomGame = false;
    }
}
