/// <summary>The idle watchdog: after a minute of real time without any key, button or touch held, an interstitial.</summary>
public class InactionPlayer : Behaviour
{
    public float timer;
    public float maxIdleTime = 60f;

    protected override void Update()
    {
        if (Input.anyKey)
        {
            timer = 0f;
            return;
        }
        timer += Time.unscaledDeltaTime;
        if (timer < maxIdleTime) return;
        Interstitial.ShowInter();
        timer = 0f;
    }
}
