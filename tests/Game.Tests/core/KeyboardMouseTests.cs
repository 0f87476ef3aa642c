/// <summary>
/// Drives Keyboard and Mouse through a scripted input source instead of real devices. The
/// constructor points the static Input.Source at the script once the host exists; after that, key
/// and cursor changes are queued on the script and a frame is run before the results are read. Down
/// and up are edges between two frames, so the number of RunFrame calls between a press, a release
/// and an assertion matters. The mouse test needs a camera tagged MainCamera, placed at z = -10 and
/// looking along +z, so that a centred cursor hits the plane z = 0 at the origin.
/// </summary>
public class KeyboardMouseTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInputSource _keys = new();

    public KeyboardMouseTests() => Input.Source = _keys;

    [Fact]
    public void ModifiersStandForEitherKey()
    {
        _keys.Press(KeyCode.RightCommand);
        _host.RunFrame();
        Assert.True(Keyboard.GetModifier(ModifierKey.ControlOrCommand));
        Assert.False(Keyboard.GetModifier(ModifierKey.Control));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Keyboard.GetModifier((ModifierKey)6));
        Assert.Equal("modifier", e.ParamName);
    }

    [Fact]
    public void CombinationUpFiresWhenEitherPartIsReleased()
    {
        _keys.Press(KeyCode.LeftShift).Press(KeyCode.A);
        _host.RunFrame();
        Assert.True(Keyboard.GetCombinationDown(ModifierKey.Shift, KeyCode.A));
        _keys.Release(KeyCode.LeftShift);
        _host.RunFrame();
        Assert.True(Keyboard.GetCombinationUp(ModifierKey.Shift, KeyCode.A));
        _keys.Press(KeyCode.LeftShift);
        _host.RunFrame();
        _keys.Release(KeyCode.A);
        _host.RunFrame();
        Assert.True(Keyboard.GetCombinationUp(ModifierKey.Shift, KeyCode.A));
        _host.RunFrame();
        Assert.False(Keyboard.GetCombinationUp(ModifierKey.Shift, KeyCode.A));
    }

    [Fact]
    public void WheelAndPlaneRayFromTheMainCamera()
    {
        _host.RunFrame();
        Assert.False(Mouse.HasScrolledUp);
        Assert.False(Mouse.HasScrolledDown);

        var cam = new GameObject("cam") { tag = Tag.MainCamera }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        _keys.MoveMouse(cam.pixelWidth / 2f, cam.pixelHeight / 2f);
        _host.RunFrame();
        Assert.True(Mouse.PlaneRaycast(new Plane(Vector3.back, 0f), out var hit));
        Assert.True(hit.magnitude < 0.01f);
        cam.transform.rotation = Quaternion.Euler(0, 180, 0); // looking away
        Assert.False(Mouse.PlaneRaycast(new Plane(Vector3.back, 0f), out hit));
        Assert.Equal(Vector3.zero, hit);
    }
}
