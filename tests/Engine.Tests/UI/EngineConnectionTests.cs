/*
 * Runs the interface with the engine's input on one side and its screen drawer on the other.
 * Scripted keys, pad and mouse go in through Input.Source and must move the selection and click
 * buttons. In the other direction, ScreenOverlay.DrawAll replays the draw list of the last frame
 * into a drawer that writes each call down as text.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The interface on the engine's own input and screen drawer, as the desktop host runs it.</summary>
public class EngineConnectionTests
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly ScriptedInputSource _devices = new();

    private sealed class RecordingDrawer : IScreenDrawer
    {
        /// <summary>
        /// Calls are logged as text, in order, so one comparison checks kind, place and sequence.
        /// Colours are left out of the log, and outlines and lines leave no entry.
        /// </summary>
        public readonly List<string> log = new();
        public int width => 1280;
        public int height => 720;
        public void FillRect(Rect rect, Color color) => log.Add($"fill {rect}");
        public void DrawRectOutline(Rect rect, float thickness, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint) => log.Add($"texture {rect}");
        public void DrawSprite(Sprite sprite, Rect rect, Color tint, bool sliced) => log.Add($"sprite {rect} sliced={sliced}");
        public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color) => log.Add($"text {text} at {topLeft.x},{topLeft.y} size {pixelSize}");
        /// <summary>
        /// Half the pixel size per character, which keeps widths easy to work out by hand.
        /// </summary>
        public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize);
        public void PushClip(Rect rect) => log.Add($"clip {rect}");
        public void PopClip() => log.Add("unclip");
    }

    public EngineConnectionTests()
    {
        // Written out in full because inside this namespace the bare name Input means the
        // Engine.Input namespace. The source is static, so it is set again for each test, as is
        // the font measuring below it.
        Engine.Input.Input.Source = _devices;
        UISystem.fontMetrics = new FixedAdvanceFontMetrics();
    }

    [Fact]
    public void ArrowKeysReturnAndThePadDriveTheSelectionThroughTheEngineInput()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var es = new GameObject("ES");
        var events = es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        var left = UIFixture.Rect("left", canvas.transform, new Vector2(100, 100), new Vector2(100, 50)).gameObject.AddComponent<Button>();
        var right = UIFixture.Rect("right", canvas.transform, new Vector2(300, 100), new Vector2(100, 50)).gameObject.AddComponent<Button>();
        // The image gives the mouse something to hit at the end of the test. The left button has
        // none and is reached by keys and pad only.
        right.gameObject.AddComponent<Image>();
        int clicks = 0;
        right.onClick.AddListener(() => clicks++);
        // Navigation moves from the selected object, so one has to be selected before the first
        // arrow key.
        events.SetSelectedGameObject(left.gameObject);

        _devices.Tap(KeyCode.RightArrow);
        _host.RunFrames(2);
        Assert.Same(right.gameObject, events.currentSelectedGameObject);
        // Return presses whatever is selected, which is now the right button; only that one counts
        // clicks.
        _devices.Tap(KeyCode.Return);
        _host.RunFrames(2);
        Assert.Equal(1, clicks);

        _devices.ConnectPad(0);
        _devices.TapButton(0, GamepadButton.DpadLeft);
        _host.RunFrames(2);
        Assert.Same(left.gameObject, events.currentSelectedGameObject);

        // the mouse, from the bottom-left like the screen
        _devices.MoveMouse(350, 120).ClickMouse(0);
        _host.RunFrames(2);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void TheDrawListReachesTheScreenDrawerAfterTheCameras()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var view = UIFixture.Rect("view", canvas.transform, new Vector2(10, 10), new Vector2(200, 100));
        // The clip must open before the view's own image and close after its last child, so that
        // the icon beside it is drawn unclipped.
        view.gameObject.AddComponent<RectMask2D>();
        view.gameObject.AddComponent<Image>().color = Color.gray;
        var label = UIFixture.Rect("label", view.transform, Vector2.zero, new Vector2(200, 20)).gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = "Hi";
        var tex = new Texture2D(4, 4);
        var icon = UIFixture.Rect("icon", canvas.transform, new Vector2(300, 10), new Vector2(32, 32)).gameObject.AddComponent<Image>();
        icon.sprite = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        icon.type = Image.Type.Sliced;
        // The frame lays out the tree; only then is there something for DrawAll to send.
        _host.RunFrame();

        var drawer = new RecordingDrawer();
        ScreenOverlay.DrawAll(drawer);
        // The whole log is compared, so an extra or missing call fails too. An image without a
        // sprite arrives as a plain fill. The text is placed by its top-left corner, still
        // measured from the bottom: 10 + 20 = 30.
        Assert.Equal(new[]
        {
            $"clip {new Rect(10, 10, 200, 100)}",
            $"fill {new Rect(10, 10, 200, 100)}",
            "text Hi at 10,30 size 20",
            "unclip",
            $"sprite {new Rect(300, 10, 32, 32)} sliced=True",
        }, drawer.log);
    }
}
