/*
 * Assembles the play-time overlay in code and hands back references to the pieces that other code
 * updates. Build makes one canvas with a stretched root, hangs each block from it by a screen
 * corner or edge, adds the component that runs the block, and then assigns the labels and bars
 * that component works on. The texts written here are starting values. ConnectSpecialAbilities is
 * a separate step that needs a finished Parts, because it copies label references out of it into
 * the scene's power.
 */
using Engine.UI;

/// <summary>The in-game HUD of a building scene: the heroes' health bars, the enemy bar, the run clock and the lunch-break count-down.</summary>
public static class HudScreen
{
    /// <summary>
    /// Build fills these fields. The null! initialisers only quiet the compiler, so a Parts created
    /// any other way holds nulls in spite of its non-nullable types.
    /// </summary>
    public sealed class Parts
    {
        public Canvas canvas = null!;
        public HUDHolder holder = null!;
        public HealthBar healthBars = null!;
        public EnemyHealthBar enemyBar = null!;
        public SpeedRunTimer timer = null!;
        public LunchBreakTimer lunchBreak = null!;
        /// <summary>The slow-motion meter's labels: its percentage, the ready text with its button hint, and the slow-down text.</summary>
        public Text specialPercentage = null!, readyToUse = null!, readyToUseInput = null!, slowDown = null!;
    }

    /// <summary>Hands the slow-motion meter's labels to the scene's power.</summary>
    public static void ConnectSpecialAbilities(Parts hud, SpecialAbilities? power)
    {
        // A scene without a power is allowed: nothing is connected and the meter stays as Build
        // left it, showing 0%.
        if (power == null) return;
        power.specialPercentage = hud.specialPercentage;
        power.readyToUseText = hud.readyToUse;
        power.readyToUseInputText = hud.readyToUseInput;
        power.slowDownText = hud.slowDown;
    }

    public static readonly Color HealthColour = new(0.86f, 0.2f, 0.18f, 1f);
    /// <summary>
    /// Indexed by zero-based player number in Build, so it needs at least as many entries as that
    /// loop has passes, otherwise building the HUD throws.
    /// </summary>
    public static readonly Color[] PlayerColours = { new(0.95f, 0.75f, 0.2f, 1f), new(0.35f, 0.65f, 1f, 1f) };

    /// <summary>
    /// Each call creates a whole new canvas and component set; nothing is cached or reused, so
    /// calling it twice gives two HUDs.
    /// </summary>
    public static Parts Build()
    {
        var p = new Parts();
        p.canvas = UIKit.Canvas("HUD Canvas", 10);
        var root = UIKit.Stretch("HUD", p.canvas.transform);
        p.holder = root.gameObject.AddComponent<HUDHolder>();

        // Five parallel lists: index i belongs to the same player in each, so every pass of the
        // loop must add exactly one entry to all of them.
        var bars = new List<Transform>();
        var fills = new List<Image>();
        var backs = new List<Image>();
        var current = new List<Text>();
        var max = new List<Text>();
        for (int i = 0; i < 2; i++)
        {
            // Anchor and pivot are both top left, so y runs downwards: player 0 sits at -40 and
            // player 1 at -110. With a height of 56, the 70 step leaves a gap of 14.
            var slot = UIKit.Rect("Player " + (i + 1) + " Health", root, new Vector2(0f, 1f), new Vector2(40f, -40f - i * 70f), new Vector2(650f, 56f), pivot: new Vector2(0f, 1f));
            // The stored number is zero-based, while the object name and the visible label use i +
            // 1, so slot 0 reads "P1".
            slot.gameObject.AddComponent<HudPlayerSlot>().playerNumber = i;
            slot.gameObject.AddComponent<Image>().color = UIKit.Shade;
            UIKit.Label("Name", slot, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(80f, 56f), "P" + (i + 1), 36, colour: PlayerColours[i]);
            var back = UIKit.Box("Background", slot, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(400f, 36f), new Color(0.12f, 0.1f, 0.1f, 0.9f), new Vector2(0f, 0.5f));
            // Stretched over the background with its pivot on the left edge, so a change of
            // horizontal scale keeps the left end in place and moves the right one.
            var bar = UIKit.Rect("Bar", back.transform, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.one, new Vector2(0f, 0.5f));
            var fill = UIKit.Fill("Fill", bar, HealthColour);
            var cur = UIKit.Label("Health", slot, new Vector2(0f, 0.5f), new Vector2(540f, 0f), new Vector2(70f, 56f), "10", 34, TextAnchor.MiddleRight);
            // Replaces the x of 540 given at creation; 525 is the position that counts.
            cur.rectTransform.anchoredPosition = new Vector2(525f, 0f);
            var mx = UIKit.Label("Max Health", slot, new Vector2(0f, 0.5f), new Vector2(610f, 0f), new Vector2(56f, 56f), "10", 26, TextAnchor.MiddleLeft, new Color(0.8f, 0.8f, 0.8f, 1f));
            UIKit.Label("Slash", slot, new Vector2(0f, 0.5f), new Vector2(570f, 0f), new Vector2(20f, 56f), "/", 26, colour: new Color(0.8f, 0.8f, 0.8f, 1f));
            bars.Add(bar.transform);
            fills.Add(fill);
            backs.Add(back);
            current.Add(cur);
            max.Add(mx);
        }
        p.healthBars = root.gameObject.AddComponent<HealthBar>();
        p.healthBars.Bars = bars.ToArray();
        p.healthBars.Fills = fills.ToArray();
        p.healthBars.Backgrounds = backs.ToArray();
        p.healthBars.HealthTexts = current.ToArray();
        p.healthBars.MaxHealthTexts = max.ToArray();
        // A material instance of its own, so changing its properties does not touch other graphics
        // drawn with the same shader.
        p.healthBars.GlowMaterial = new Material(Shader.Find("UI/Default")) { name = "Health Glow" };

        // the enemy whose health is shown, bottom centre
        var enemy = UIKit.Rect("Enemy Health", root, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(900f, 60f));
        // The component sits on the outer object and the visuals on the child holder, so switching
        // the holder off leaves the component active and able to show it again.
        p.enemyBar = enemy.gameObject.AddComponent<EnemyHealthBar>();
        var holder = UIKit.Stretch("Holder", enemy);
        var enemyTitle = UIKit.Label("Title", holder, new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(900f, 40f), "SUPERVISOR", 30);
        var enemyBack = UIKit.Box("Background", holder, new Vector2(0f, 0.5f), new Vector2(0f, -6f), new Vector2(900f, 26f), new Color(0.1f, 0.1f, 0.1f, 0.9f), new Vector2(0f, 0.5f));
        // Left-edge pivot, as with the players' bars, so scaling in x empties it towards the left.
        var enemyFill = UIKit.Rect("Fill", enemyBack.transform, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.one, new Vector2(0f, 0.5f));
        enemyFill.gameObject.AddComponent<Image>().color = new Color(0.9f, 0.55f, 0.1f, 1f);
        p.enemyBar.barHolder = holder.gameObject;
        p.enemyBar.barFill = enemyFill.transform;
        var title = enemy.gameObject.AddComponent<EnemyHealthBarName>();
        // These references are set after AddComponent returns, so code that runs during
        // AddComponent cannot see them yet.
        title.bar = p.enemyBar;
        title.label = enemyTitle;

        // the run clock, top right
        var timerLabel = UIKit.Label("Speed Run Timer", root, new Vector2(1f, 1f), new Vector2(-180f, -50f), new Vector2(320f, 60f), "00:00:000", 40, TextAnchor.MiddleRight);
        p.timer = root.gameObject.AddComponent<SpeedRunTimer>();
        p.timer.TimerText = timerLabel;

        // the slow-motion meter, under the run clock: a percentage, then the ready text and its button, then the slow-down text
        var special = UIKit.Rect("Special Ability", root, new Vector2(1f, 1f), new Vector2(-190f, -140f), new Vector2(320f, 100f));
        special.gameObject.AddComponent<Image>().color = UIKit.Shade;
        UIKit.Label("Title", special, new Vector2(0.5f, 1f), new Vector2(-12f, -16f), new Vector2(296f, 28f), "SLOW-MO", 22, TextAnchor.MiddleRight,
            new Color(0.8f, 0.8f, 0.8f, 1f));
        p.specialPercentage = UIKit.Label("Percentage", special, new Vector2(0.5f, 0.5f), new Vector2(-12f, -12f), new Vector2(296f, 60f), "0%", 48,
            TextAnchor.MiddleRight);
        p.readyToUse = UIKit.Label("Ready To Use", special, new Vector2(0.5f, 0.5f), new Vector2(-12f, -2f), new Vector2(296f, 40f), "READY TO USE", 32,
            TextAnchor.MiddleRight, UIKit.Highlight);
        // Child of the ready text rather than of the meter, so hiding the ready text hides the
        // button hint too, and it needs no switch of its own.
        p.readyToUseInput = UIKit.Label("Button", p.readyToUse.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -16f), new Vector2(296f, 32f), "Press X", 26,
            TextAnchor.MiddleRight);
        p.slowDown = UIKit.Label("Slow Down", special, new Vector2(0.5f, 0.5f), new Vector2(-12f, -12f), new Vector2(296f, 60f), "SLOW DOWN!", 40,
            TextAnchor.MiddleRight, new Color(0.45f, 0.8f, 1f, 1f));
        // The percentage, ready and slow-down texts overlap in the same box, so the meter starts
        // with the percentage alone showing.
        p.readyToUse.gameObject.SetActive(false);
        p.slowDown.gameObject.SetActive(false);

        // the count-down between the waves of a custom game, top centre
        var lunch = UIKit.Rect("Lunch Break", root, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(520f, 130f));
        var lunchBox = UIKit.Stretch("Container", lunch);
        lunchBox.gameObject.AddComponent<Image>().color = UIKit.Shade;
        // the count-down pops in each time it appears (it runs on game time, like the waves it counts down to)
        var pop = lunchBox.gameObject.AddComponent<BounceIn>();
        pop.Scale = true;
        pop.Duration = 0.4f;
        // The curve is shared with the custom game editor, so altering it there alters this pop as
        // well.
        pop.BounceCurve = CustomGameEditorScene.PopCurve();
        UIKit.Label("Title", lunchBox, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(520f, 50f), "LUNCH BREAK", 34, colour: UIKit.Highlight);
        var lunchText = UIKit.Label("Time", lunchBox, new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(520f, 70f), "00:00", 60);
        // Placed on the parent of the container it controls, so it stays active while the
        // container is hidden.
        p.lunchBreak = lunch.gameObject.AddComponent<LunchBreakTimer>();
        p.lunchBreak.Container = lunchBox.gameObject;
        p.lunchBreak.TimerText = lunchText;
        return p;
    }
}
