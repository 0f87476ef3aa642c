/// <summary>
/// The idle watchdog: after a minute of real time without any key, button or touch held, an interstitial. A pad's
/// stick held over (a player walking with the stick alone) and a tap too short to be held for a frame count as
/// play too.
/// </summary>
public class InactionPlayer : Behaviour
{
    public const float StickDeadZone = 0.35f;

    public float timer;
    public float maxIdleTime = 60f;

    protected override void Update()
    {
        if (PlayerIsActive())
        {
            timer = 0f;
            return;
        }
        timer += Time.unscaledDeltaTime;
        if (timer < maxIdleTime) return;
        Interstitial.ShowInter();
        timer = 0f;
    }

    public static bool PlayerIsActive()
    {
        if (Input.anyKey || Input.anyKeyDown) return true;
        foreach (var pad in Gamepad.all)
            if (pad.leftStick.magnitude > StickDeadZone || pad.rightStick.magnitude > StickDeadZone) return true;
        return false;
    }
}
