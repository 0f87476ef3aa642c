/// <summary>
/// Loads the survival scene with a fresh game state, gives it ten frames to build, then checks that
/// one floor stands at the start height, the building keeps within its limit, and the scene's only
/// spawner is the mode's own.
/// </summary>
public sealed class SurvivalRoofTests : MobileTestBase
{
    [Fact]
    public void TheSurvivalSceneBuildsOneRoofUnderItsHeightLimitAndItsSpawnerFightsTheWaves()
    {
        GameProgressManager.gameState = new GameState();
        SceneManager.LoadScene(SceneNames.Chewing);
        Host.RunFrames(10);
        var g = LevelGenerator.Instance;
        var floors = g._floors.Where(f => f).ToList();
        Assert.Single(floors);
        Assert.Equal(g._startY, floors[0].BaseY);
        Assert.True(g.CurrentBuildingY <= g._endY);
        var spawner = Assert.Single(EngineObject.FindObjectsOfType<DelayedSpawnEnemies>());
        Assert.Same(spawner, Chewing_Controler.Instance.delayedSpawn);
    }
}
