/*
 * Loads the building scene with a stored choice of 1, then clicks the settings row and checks that
 * the static flag, the stored number and the box's sprite all change together.
 */
using Engine.UI;

/// <summary>The place-moves-by-hand switch on the building's settings panel.</summary>
public class MoveSettingsTests
{
    private readonly HeadlessHost _host = new(1f / 60f);

    private static Button PlaceMovesRow() =>
        EngineObject.FindObjectsOfType<Button>(true).Single(b => b.name == "Place New Moves");

    [Fact]
    public void The_building_reads_the_stored_choice_and_its_check_box_flips_and_stores_it()
    {
        PlayerPrefs.SetInt(MoveSettings.PreferenceKey, 1);
        // The flag starts opposite to the stored 1, so finding it true after the load shows that
        // the preference was read.
        MoveSettings._canPlaceMoves = false;
        SceneManager.LoadScene(SceneNames.BuildingScene);
        _host.RunFrames(3);
        Assert.True(MoveSettings._canPlaceMoves);

        var row = PlaceMovesRow();
        var box = row.GetComponentsInChildren<Image>(true).Single(i => i.name == "Box");
        Assert.Same(UIKit.CheckedBox, box.sprite);

        row.onClick.Invoke();
        Assert.False(MoveSettings._canPlaceMoves);
        // The fallback of -1 keeps a missing key from passing as a stored 0.
        Assert.Equal(0, PlayerPrefs.GetInt(MoveSettings.PreferenceKey, -1));
        Assert.Same(UIKit.UncheckedBox, box.sprite);
    }
}
