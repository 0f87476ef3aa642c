/// <summary>The title: Z or Space starts the game.</summary>
public class TitleScreen : Behaviour
{
    public SceneReference? startScene = new(SceneNames.JobHunt);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Z) || Input.GetKeyDown(KeyCode.Space)) SceneFlow.Load(startScene);
    }
}
