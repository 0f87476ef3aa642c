/// <summary>
/// Feeds scripted keys, sticks and pad buttons to PlayerInput readers and checks which direction
/// and action flags they raise. The constructor installs the scripted source in the engine's static
/// input and Dispose resets that state, so one test's input does not carry over to the next. A test
/// sets the player count with Players, creates its readers with Reader, then passes each change of
/// input through Frame, which runs one engine frame before the flags are read. Keys and sticks keep
/// their scripted state from one frame to the next until they are changed.
/// </summary>
public sealed class PlayerInputTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly ScriptedInputSource _src = new();

    public PlayerInputTests() => Engine.Input.Input.Source = _src;

    public void Dispose() => Engine.Input.Input.ResetState();

    private static PlayerInput Reader(int playerNumber = 0, bool dummy = false)
    {
        var go = new GameObject("player" + playerNumber);
        // The object stays inactive while the number and dummy flag are set, so whatever the
        // reader does on activation already sees them.
        go.SetActive(false);
        var p = go.AddComponent<PlayerInput>();
        p._playerNumber = playerNumber;
        p.isDummy = dummy;
        go.SetActive(true);
        return p;
    }

    private static void Players(int count)
    {
        var go = new GameObject("PlayerManager");
        go.AddComponent<PlayerManager>().totalPlayers = count;
    }

    /// <summary>
    /// Everything scripted inside one call arrives in the same frame; input that has to be seen one
    /// after the other needs separate calls.
    /// </summary>
    private void Frame(Action<ScriptedInputSource> act)
    {
        act(_src);
        _host.RunFrames(1);
    }

    // player count (0 = no player manager), player number, dummy, key -> the flag it sets (or none)
    [Theory]
    [InlineData(1, 0, false, KeyCode.LeftArrow, "left")]
    [InlineData(1, 1, false, KeyCode.A, "left")]
    [InlineData(1, 0, false, KeyCode.Z, "primary")]
    [InlineData(1, 0, false, KeyCode.Return, "melee")]
    [InlineData(2, 0, false, KeyCode.A, "left")]
    [InlineData(2, 0, false, KeyCode.LeftArrow, "")]
    [InlineData(2, 0, false, KeyCode.Space, "primary")]
    [InlineData(2, 0, false, KeyCode.E, "melee")]
    [InlineData(2, 0, false, KeyCode.Return, "")]
    [InlineData(2, 1, false, KeyCode.LeftArrow, "left")]
    [InlineData(2, 1, false, KeyCode.A, "")]
    [InlineData(2, 1, false, KeyCode.I, "primary")]
    [InlineData(2, 1, false, KeyCode.O, "secondary")]
    [InlineData(2, 1, false, KeyCode.Return, "melee")]
    [InlineData(2, 0, true, KeyCode.I, "primary")]
    [InlineData(2, 3, false, KeyCode.Z, "primary")]
    [InlineData(0, 0, false, KeyCode.LeftArrow, "")] // no player manager: not a one-player game
    public void KeyboardLayouts(int players, int playerNumber, bool dummy, KeyCode key, string flag)
    {
        // With a count of 0 no manager object is made at all, which is a different case from a
        // manager with one player.
        if (players > 0) Players(players);
        var p = Reader(playerNumber, dummy);
        Frame(s => s.Press(key));
        var set = new Dictionary<string, bool>
        {
            ["left"] = p.left, ["right"] = p.right, ["up"] = p.up, ["down"] = p.down,
            ["primary"] = p.primary, ["secondary"] = p.secondary, ["melee"] = p.melee,
        };
        // Every flag is compared, not only the expected one. For "melee" the other six must be
        // false; an empty name matches no entry, so all seven must be false.
        foreach (var (name, value) in set) Assert.Equal(name == flag, value);
        Frame(s => s.Release(key));
        Assert.False(p.left || p.primary || p.secondary || p.melee);
    }

    [Fact]
    public void ReleasingOneOfTwoHeldKeysKeepsTheFlag()
    {
        // One player has both halves of the keyboard, so A and the left arrow both mean left and
        // can be held together.
        Players(1);
        var p = Reader();
        Frame(s => s.Press(KeyCode.A));
        Frame(s => s.Press(KeyCode.LeftArrow));
        Frame(s => s.Release(KeyCode.A));
        Assert.True(p.left);
        Frame(s => s.Release(KeyCode.LeftArrow));
        Assert.False(p.left);
    }

    [Fact]
    public void UpIsJumpOnlyInTheSideOnPlane()
    {
        Players(1);
        var p = Reader();
        p.SetToPlayingInXYPlane(true);
        Frame(s => s.Press(KeyCode.W));
        Assert.True(p.up && p.jump);
        // Released before the plane changes, so that the second press is a new one and up cannot
        // be left over from the first.
        Frame(s => s.Release(KeyCode.W));
        p.SetToPlayingInXYPlane(false);
        Frame(s => s.Press(KeyCode.W));
        Assert.True(p.up);
        Assert.False(p.jump);
    }

    [Fact]
    public void StickCrossingsSetAndClearDirections()
    {
        Players(1);
        _src.ConnectPad(0);
        var p = Reader();
        // Together with the -0.4 below, this places the crossing point between 0.4 and 0.6: -0.6
        // sets left and -0.4 clears it.
        Frame(s => s.SetLeftStick(0, -0.6f, 0f));
        Assert.True(p.left);
        Frame(s => { });
        Assert.True(p.left); // held: nothing crosses
        Frame(s => s.SetLeftStick(0, -0.4f, 0f));
        Assert.False(p.left);
        Frame(s => s.SetLeftStick(0, -0.6f, 0f));
        // The stick jumps from one side to the other with no centred frame between, so a single
        // frame has to clear left and set right.
        Frame(s => s.SetLeftStick(0, 0.6f, 0f)); // a flick within one frame
        Assert.False(p.left);
        Assert.True(p.right);
        // Centring x while pushing y must drop right in the same frame that raises up.
        Frame(s => s.SetLeftStick(0, 0f, 0.7f));
        Assert.True(p.up);
        Assert.False(p.right);
    }

    [Fact]
    public void PadButtonsAndTheUpgradeScreen()
    {
        Players(1);
        _src.ConnectPad(0);
        var p = Reader();
        // The menu object exists in both halves of the test; only isMenuOpen differs between them.
        var menu = new GameObject("menu").AddComponent<PauseMenuContoller>();
        Frame(s => s.PressButton(0, GamepadButton.Action1).PressButton(0, GamepadButton.Action2)
            .PressButton(0, GamepadButton.Action3).PressButton(0, GamepadButton.Action4));
        // Four buttons raise five flags, so at least one button drives more than one.
        Assert.True(p.jump && p.submit && p.melee && p.primary && p.secondary);
        Frame(s => s.ReleaseAll());
        Assert.False(p.jump || p.submit || p.melee || p.primary || p.secondary);

        menu.isMenuOpen = true;
        Frame(s => s.PressButton(0, GamepadButton.Action1).PressButton(0, GamepadButton.Action3).Press(KeyCode.C).Press(KeyCode.A));
        Assert.True(p.jump && p.submit && p.left);
        // Action3 raises primary during play, but with the menu open it must not, while jump,
        // submit and left still come through.
        Assert.False(p.primary || p.melee || p.secondary);
    }

    [Fact]
    public void InATwoPlayerGameEachHeroReadsItsOwnPad()
    {
        Players(2);
        _src.ConnectPad(0).ConnectPad(1);
        var first = Reader(0);
        var second = Reader(1);
        // Only the second pad moves, so a reader that listened to any pad would wrongly set left
        // on the first hero.
        Frame(s => s.SetLeftStick(1, -0.9f, 0f));
        Assert.True(second.left);
        Assert.False(first.left);
    }

    [Fact]
    public void OnePadInATwoPlayerGameSteersOnlyItsOwner()
    {
        Players(2);
        _src.ConnectPad(0);
        var first = Reader(0);
        var second = Reader(1); // plays on the keyboard's second half
        Frame(s => s.SetLeftStick(0, -0.9f, 0f).PressButton(0, GamepadButton.Action3));
        Assert.True(first.left && first.primary);
        // The second hero has no pad of its own and must not fall back to the first hero's.
        Assert.False(second.left || second.primary);
        Frame(s => s.Press(KeyCode.LeftArrow));
        Assert.True(second.left);

        // a second pad plugged in during the game goes to the second hero and only to it
        Frame(s => s.ReleaseAll().SetLeftStick(0, 0f, 0f).ConnectPad(1));
        // The pad was connected in the frame before, so this push is its first movement.
        Frame(s => s.SetLeftStick(1, 0.9f, 0f));
        Assert.True(second.right);
        Assert.False(first.right);
    }

    [Fact]
    public void AnyPlayerPressesFireListsLiveReadersOnly()
    {
        Players(2);
        var first = Reader(0);
        _host.RunFrames(1);
        var second = Reader(1);
        _host.RunFrames(1);
        Assert.Equal(new[] { first, second }, PlayerInput._playerInputs); // a later reader does not drop the earlier
        Frame(s => s.Press(KeyCode.Space));
        Assert.True(PlayerInput.AnyPlayerPressesFire());
        EngineObject.Destroy(first.gameObject);
        // Destroy takes effect with the frame, so the list is checked only after one has run.
        _host.RunFrames(1);
        Assert.Equal(new[] { second }, PlayerInput._playerInputs);
        Frame(s => s.Press(KeyCode.I));
        Assert.True(PlayerInput.AnyPlayerPressesFire());
    }
}
