public class KillOutOfScreenTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly CombatFixture _fx = new(withCombos: false);

    private (CharacterMovement c, KillOutOfScreen kill) Character(float y)
    {
        var cameras = _fx.managers.AddComponent<CameraManager>();
        cameras.enabled = false; // keep the rectangle the test sets
        cameras.SetViewRectangle(-10f, 10f, 0f, 12f);
        var c = WeaponFixture.Character("Faller", FactionType.Enemy, 0f, y: y);
        c.Torso.isKinematic = false;
        c.Torso.useGravity = false;
        var kill = c.gameObject.AddComponent<KillOutOfScreen>();
        return (c, kill);
    }

    [Theory]
    // height, vertical speed, killed
    [InlineData(-7f, -13f, true)]
    [InlineData(-7f, -5f, false)]
    [InlineData(-5f, -13f, false)]
    public void AFastFallFarBelowTheViewKillsEvenInTheMiddleOfTheScreen(float y, float vy, bool killed)
    {
        var (c, _) = Character(y);
        _host.RunFrames(1);
        c.Torso.velocity = new Vector3(0f, vy, 0f);
        for (int i = 0; i < 15; i++)
        {
            c.Torso.position = new Vector3(0f, y, 0f);
            c.Torso.velocity = new Vector3(0f, vy, 0f);
            _host.RunFrames(1);
        }
        Assert.Equal(killed, !c.Health.IsAlive);
    }

    [Fact]
    public void ACorpseSwitchesTheKillOffAtItsNextCheck()
    {
        var (c, kill) = Character(5f);
        _host.RunFrames(1);
        c.Health.TakeDamage(CombatFixture.Hit(100f));
        _host.RunSeconds(0.3f);
        Assert.False(kill.enabled);
    }
}
