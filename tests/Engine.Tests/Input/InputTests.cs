/*
 * Drives the static input state with scripted sources and checks what game code would read on each
 * frame. InputTests works by hand: a test queues changes on its source, calls Frame to poll once,
 * then reads keys, axes or pads. InputFrameLoopTests instead lets a HeadlessHost poll and records
 * what a behaviour sees in Update and FixedUpdate. The input state is static, so it outlives a
 * test unless it is reset, and the order of queue, poll and read decides which edges show up.
 */
using Engine;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test starts with its own
    /// source and script.
    /// </summary>
    readonly ScriptedInputSource src = new();

    public InputTests()
    {
        // Static state would carry keys held by an earlier test into this one, so it is reset
        // before the new source is attached.
        Engine.Input.Input.ResetState();
        Engine.Input.Input.Source = src;
    }

    /// <summary>
    /// xUnit calls this after each test, even a failed one, so held keys do not leak into other
    /// test classes.
    /// </summary>
    public void Dispose() => Engine.Input.Input.ResetState();

    /// <summary>
    /// One poll stands for one frame. Down and up are changes between two polls, so an extra call
    /// here moves past an edge before it is read.
    /// </summary>
    static void Frame() => Engine.Input.Input.Poll();

    /// <summary>
    /// Reads the three states in the order held, down, up. For example (false, true, true) is a key
    /// that went down and came up again within the frame.
    /// </summary>
    static (bool held, bool down, bool up) Key(KeyCode k) =>
        (Engine.Input.Input.GetKey(k), Engine.Input.Input.GetKeyDown(k), Engine.Input.Input.GetKeyUp(k));

    [Fact]
    public void HeldKeyGivesPressedOnceThenHeldThenReleasedOnce()
    {
        var seen = new List<(bool, bool, bool)>();
        // Script frames count from 1: the press at 2 shows in the second poll, which is seen[1],
        // and the release at 5 in seen[4]. That leaves the key held for polls 2, 3 and 4.
        src.At(2, s => s.Press(KeyCode.Space)).At(5, s => s.Release(KeyCode.Space));
        for (int i = 0; i < 6; i++) { Frame(); seen.Add(Key(KeyCode.Space)); }
        Assert.Equal(new[]
        {
            (false, false, false),
            (true, true, false),
            (true, false, false),
            (true, false, false),
            (false, false, true),
            (false, false, false),
        }, seen);
    }

    [Fact]
    public void TapLastsOneFrameAndTapWithinFrameGivesBothEdgesWithoutHold()
    {
        // A plain tap spans two polls: the press shows in the first and the release in the second,
        // with nothing more queued between them.
        src.Tap(KeyCode.Z);
        Frame();
        Assert.Equal((true, true, false), Key(KeyCode.Z));
        Frame();
        Assert.Equal((false, false, true), Key(KeyCode.Z));

        // Here both edges land in the same poll. The key is up by the end of it, so GetKey stays
        // false and only the edge reads notice the tap.
        src.TapWithinFrame(KeyCode.X);
        Frame();
        Assert.Equal((false, true, true), Key(KeyCode.X));
        Assert.True(Engine.Input.Input.anyKeyDown);
        Frame();
        Assert.Equal((false, false, false), Key(KeyCode.X));

        // a click inside one frame is a press and a release of the button
        src.TapWithinFrame(KeyCode.Mouse0);
        Frame();
        Assert.Equal((false, true, true), Key(KeyCode.Mouse0));
        Frame();
        Assert.Equal((false, false, false), Key(KeyCode.Mouse0));
    }

    [Fact]
    public void AnyKeyCoversKeyboardMouseAndPads()
    {
        Frame();
        Assert.False(Engine.Input.Input.anyKey);
        src.PressMouse(1);
        Frame();
        Assert.True(Engine.Input.Input.anyKey && Engine.Input.Input.anyKeyDown);
        // Button number 1 and KeyCode.Mouse1 are the same button, so it can be read through either
        // form.
        Assert.True(Engine.Input.Input.GetKey(KeyCode.Mouse1));
        Frame();
        Assert.True(Engine.Input.Input.anyKey);
        Assert.False(Engine.Input.Input.anyKeyDown);
        // The mouse release and the pad press arrive in the same poll. anyKey and anyKeyDown must
        // then be true because of the pad alone, while the mouse button reports its up edge.
        src.ReleaseMouse(1).ConnectPad(0).PressButton(0, GamepadButton.Start);
        Frame();
        Assert.True(Engine.Input.Input.anyKey && Engine.Input.Input.anyKeyDown);
        Assert.True(Engine.Input.Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void MouseAxesFollowMovementAndScroll()
    {
        src.MoveMouse(100, 100);
        Frame();
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Mouse X"));   // no movement before the first frame
        // Moves by (30, -20) and scrolls by 2. The axes read 3, -2 and 0.2, a tenth of the raw
        // amounts, while mousePosition keeps the raw position with z at 0.
        src.MoveMouse(130, 80).Scroll(2);
        Frame();
        Assert.Equal(3f, Engine.Input.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Engine.Input.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, Engine.Input.Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(new Vector3(130, 80, 0), Engine.Input.Input.mousePosition);
        Frame();
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Engine.Input.Input.GetAxis("Mouse ScrollWheel"));   // scroll lasts one frame
        // An unknown axis name throws instead of reading as 0, so a misspelt name shows up at
        // once.
        Assert.Throws<ArgumentException>(() => Engine.Input.Input.GetAxis("Fire9"));
    }

    [Fact]
    public void ActiveGamepadIsTheMostRecentlyUsedAndSurvivesUnplugging()
    {
        Frame();
        Assert.Null(Gamepad.current);
        Assert.Empty(Gamepad.all);

        // Slots 0 and 2 leave a gap on purpose: index is the slot number, not the position in
        // Gamepad.all.
        src.ConnectPad(0, "one").ConnectPad(2, "three");
        Frame();
        Assert.Equal(new[] { 0, 2 }, Gamepad.all.Select(p => p.index));
        Assert.NotNull(Gamepad.current);

        src.TapButton(2, GamepadButton.Action2);
        Frame();
        Assert.Equal(2, Gamepad.current!.index);
        Assert.True(Gamepad.current.GetButtonDown(GamepadButton.Action2));

        // Moving a stick counts as use, so pad 0 becomes current. The release that ends pad 2's
        // tap falls in the same poll and must not win the role back.
        src.SetLeftStick(0, -0.8f, 0);
        Frame();
        Assert.Equal(0, Gamepad.current!.index);
        // Slot reads a pad by number whether or not it is current, so pad 2's release edge can
        // still be seen.
        Assert.False(Gamepad.Slot(2).GetButton(GamepadButton.Action2));
        Assert.True(Gamepad.Slot(2).GetButtonUp(GamepadButton.Action2));

        // Unplugging the current pad hands the role to the one still connected. Only when the last
        // pad goes does current become null.
        src.DisconnectPad(0);
        Frame();
        Assert.Equal(2, Gamepad.current!.index);
        Assert.Single(Gamepad.all);
        src.DisconnectPad(2);
        Frame();
        Assert.Null(Gamepad.current);
    }

    [Fact]
    public void PadKeepsPreviousStickAndDpadValuesForCrossings()
    {
        src.ConnectPad(1);
        Frame();
        // The pad is fetched once and read after later polls, so each poll must update this same
        // object.
        var pad = Gamepad.Slot(1);
        src.SetLeftStick(1, -0.6f, 0.1f).PressButton(1, GamepadButton.DpadUp);
        Frame();
        Assert.Equal(new Vector2(0, 0), pad.previousLeftStick);
        Assert.Equal(new Vector2(-0.6f, 0.1f), pad.leftStick);
        Assert.Equal(new Vector2(0, 1), pad.dpad);
        Assert.True(pad.dpadPressed);
        // Moves the stick back from -0.6 to -0.4. With both values at hand, a caller using a
        // threshold of 0.5 can tell that the stick crossed it in this very frame.
        src.SetLeftStick(1, -0.4f, 0f);
        Frame();
        Assert.Equal(new Vector2(-0.6f, 0.1f), pad.previousLeftStick);
        Assert.Equal(new Vector2(0, 1), pad.previousDpad);
        // DpadUp is still held here, so dpadPressed is an edge: true in the poll where the
        // direction begins, false in the next.
        Assert.False(pad.dpadPressed);
    }

    [Fact]
    public void JoystickKeyCodesReadAnyConnectedPadsButtonAndItsEdges()
    {
        src.ConnectPad(0).ConnectPad(1);
        Frame();
        // Joystick key codes follow the order of GamepadButton, so the button's number added to
        // JoystickButton0 gives its key code.
        var key = KeyCode.JoystickButton0 + (int)GamepadButton.Action2;
        Assert.False(Engine.Input.Input.GetKey(key));
        // Pressed on the second pad, which shows that these key codes are not tied to pad 0.
        src.PressButton(1, GamepadButton.Action2);
        Frame();
        Assert.True(Engine.Input.Input.GetKey(key));
        Assert.True(Engine.Input.Input.GetKeyDown(key));
        Assert.False(Engine.Input.Input.GetKeyUp(key));
        Assert.False(Engine.Input.Input.GetKey(KeyCode.JoystickButton0 + (int)GamepadButton.Action1));
        Frame();
        Assert.True(Engine.Input.Input.GetKey(key));
        Assert.False(Engine.Input.Input.GetKeyDown(key));
        src.ReleaseButton(1, GamepadButton.Action2);
        Frame();
        Assert.False(Engine.Input.Input.GetKey(key));
        Assert.True(Engine.Input.Input.GetKeyUp(key));
    }

    [Fact]
    public void TriggersActAsButtonsPastTheirPressPoint()
    {
        // The left trigger at 0.2 must stay below the press point and the right one at 0.9 must
        // pass it. The right one then also reads as held through its joystick key code.
        src.ConnectPad(0).SetTriggers(0, 0.2f, 0.9f);
        Frame();
        var pad = Gamepad.Slot(0);
        Assert.False(pad.GetButton(GamepadButton.LeftTrigger));
        Assert.True(pad.GetButtonDown(GamepadButton.RightTrigger));
        Assert.True(Engine.Input.Input.GetKey(KeyCode.JoystickButton7));
    }

    [Fact]
    public void ConnectionEventsFireForPlugAndUnplug()
    {
        var events = new List<(int, bool)>();
        // A named local function lets the same handler be removed in the finally block. The event
        // is static, so a handler left behind would go on receiving events from other tests.
        void On(Gamepad p, bool c) => events.Add((p.index, c));
        Gamepad.connectionChanged += On;
        try
        {
            src.ConnectPad(3);
            Frame();
            // A second poll with no change must add no event, or the list would hold more than the
            // two expected entries.
            Frame();
            src.DisconnectPad(3);
            Frame();
        }
        finally { Gamepad.connectionChanged -= On; }
        Assert.Equal(new[] { (3, true), (3, false) }, events);
    }

    [Fact]
    public void ScriptedSourceRejectsPadUseBeforeConnecting()
    {
        // Three kinds of misuse fail differently: a button on a pad that is not connected, slot 4
        // when 3 is the highest accepted here, and a joystick key code passed to the keyboard
        // call.
        Assert.Throws<InvalidOperationException>(() => src.PressButton(0, GamepadButton.Action1));
        Assert.Throws<ArgumentOutOfRangeException>(() => src.ConnectPad(4));
        Assert.Throws<ArgumentException>(() => src.Press(KeyCode.JoystickButton1));
    }

    [Fact]
    public void NoSourceReadsAsNothingPressed()
    {
        src.Press(KeyCode.A);
        Frame();
        Assert.True(Engine.Input.Input.GetKey(KeyCode.A));
        // Taking the source away while A is held gives a release edge on the next poll, so the key
        // does not stay stuck down.
        Engine.Input.Input.Source = null;
        Frame();
        Assert.Equal((false, false, true), Key(KeyCode.A));
    }
}

/// <summary>Input through the frame loop: the host polls before the frame, so behaviours see the edges in Update.</summary>
public sealed class InputFrameLoopTests
{
    /// <summary>
    /// Logs what a behaviour reads, tagged with the frame number. Update checks down, held and up
    /// in that order, and the expected list relies on it.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> seen = new();
        protected override void Update()
        {
            if (Engine.Input.Input.GetKeyDown(KeyCode.Return)) seen.Add($"down@{Time.frameCount}");
            if (Engine.Input.Input.GetKey(KeyCode.Return)) seen.Add($"held@{Time.frameCount}");
            if (Engine.Input.Input.GetKeyUp(KeyCode.Return)) seen.Add($"up@{Time.frameCount}");
        }
        protected override void FixedUpdate()
        {
            if (Engine.Input.Input.GetKeyDown(KeyCode.Return)) seen.Add($"fixed-down@{Time.frameCount}");
        }
    }

    [Fact]
    public void BehavioursSeeEachEdgeInExactlyOneFrame()
    {
        var host = new HeadlessHost(0.02f);
        var src = new ScriptedInputSource();
        // Attached after the host is built, because building a host clears the source.
        Engine.Input.Input.Source = src;
        var rec = new GameObject("r").AddComponent<Recorder>();
        // One idle frame comes first, so f is a baseline in which nothing was recorded.
        host.RunFrame();
        int f = Time.frameCount;
        src.Tap(KeyCode.Return);
        host.RunFrames(2);
        // With f = 1 the list is fixed-down@2, down@2, held@2, up@3. The fixed entry leads because
        // FixedUpdate runs before Update within a frame.
        Assert.Equal(new[] { $"fixed-down@{f + 1}", $"down@{f + 1}", $"held@{f + 1}", $"up@{f + 2}" }, rec.seen);

        // a new host starts with no source and nothing held
        src.Press(KeyCode.Return);
        _ = new HeadlessHost();
        Assert.Null(Engine.Input.Input.Source);
        Assert.False(Engine.Input.Input.GetKey(KeyCode.Return));
    }
}
