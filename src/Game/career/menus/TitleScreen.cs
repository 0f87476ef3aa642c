/// <summary>
/// The title: Z, Space, or a pad's Start or first action button starts the game; M or a pad's Back button opens
/// the shop menu (moves, hero upgrades, the daily bonus and survival); R opens the screen-size settings.
/// </summary>
public class TitleScreen : Behaviour
{
    public SceneReference? startScene = new(SceneNames.JobHunt);
    public SceneReference? shopScene;
    public SceneReference? settingsScene;

    protected override void Update()
    {
        var pad = Gamepad.current;
        if (Input.GetKeyDown(KeyCode.Z) || Input.GetKeyDown(KeyCode.Space)
            || (pad != null && (pad.GetButtonDown(GamepadButton.Start) || pad.GetButtonDown(GamepadButton.Action1))))
            SceneFlow.Load(startScene);
        else if (shopScene != null && (Input.GetKeyDown(KeyCode.M) || (pad != null && pad.GetButtonDown(GamepadButton.Back))))
            SceneFlow.Load(shopScene);
        else if (settingsScene != null && Input.GetKeyDown(KeyCode.R))
            SceneFlow.Load(settingsScene);
    }
}
