/*
 * Checks when a hero who has dropped below the camera's view gets a marker on the canvas. Scene
 * builds the camera, the managers, two hidden markers and two heroes, and indexes the markers by
 * player number. The tests then move the second hero and run frames so that the indicators can
 * react.
 */
using Engine.UI;
using Xunit;

/// <summary>The co-op markers of heroes below the view.</summary>
public sealed class PlayerIndicatorTests
{
    private readonly HeadlessHost _host = new(0.02f);

    private (CharacterMovement first, CharacterMovement second, RectTransform[] markers) Scene(bool twoPlayers)
    {
        var cam = new GameObject("Main Camera") { tag = Tag.MainCamera };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -20f);
        cam.AddComponent<CameraManager>();
        var managers = new GameObject("Managers");
        managers.AddComponent<UnitManager>();
        var pm = managers.AddComponent<PlayerManager>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var indicators = new GameObject("Indicators").AddComponent<PlayerIndicators>();
        var markers = new RectTransform[2];
        for (int i = 0; i < 2; i++)
        {
            markers[i] = MenuUI.Rect("Marker " + i, canvas.transform, Vector2.zero, new Vector2(0f, 40f), new Vector2(50f, 50f));
            markers[i].gameObject.SetActive(false);
            indicators.indicators.Add(markers[i]);
        }
        var first = CombatFixture.MakeCharacter("P1", FactionType.Hero, new Vector3(-2f, 0f, 0f), playerNumber: 0);
        var second = CombatFixture.MakeCharacter("P2", FactionType.Hero, new Vector3(2f, 0f, 0f), playerNumber: 1);
        // Both heroes exist in either case. Taking the second out of the player list leaves one
        // counted player while its OffScreenIndicators keeps running.
        if (!twoPlayers) pm.players.Remove(second.Unit);
        first.gameObject.AddComponent<OffScreenIndicators>();
        second.gameObject.AddComponent<OffScreenIndicators>();
        _host.RunFrames(2);
        return (first, second, markers);
    }

    [Fact]
    public void PlayerTwoBelowTheViewShowsItsMarkerUnderItUntilItIsBack()
    {
        var (_, second, markers) = Scene(true);
        Assert.False(markers[1].gameObject.activeSelf);
        // The body and the transform are moved together, so that a physics step does not carry the
        // hero back to the old position.
        second._rigidbody!.position = new Vector3(3f, -40f, 0f);
        second.transform.position = new Vector3(3f, -40f, 0f);
        _host.RunFrames(2);
        Assert.True(markers[1].gameObject.activeSelf);
        Assert.False(markers[0].gameObject.activeSelf);
        // The camera sits at x = 0 and the hero at x = 3, so a marker that follows the hero lies
        // right of centre, while one left where it was created stays at 0.
        float x = markers[1].anchoredPosition.x;
        Assert.True(x > 0f, "the marker follows the hero's x on the screen: " + x);
        second._rigidbody!.position = new Vector3(3f, 0f, 0f);
        second.transform.position = new Vector3(3f, 0f, 0f);
        _host.RunFrames(2);
        Assert.False(markers[1].gameObject.activeSelf);
    }

    [Fact]
    public void OneLivingHeroNeverShowsAMarker()
    {
        // The hero falls to the same point as in the two-player test, so only the player count can
        // account for the hidden marker.
        var (_, second, markers) = Scene(false);
        second.transform.position = new Vector3(3f, -40f, 0f);
        second._rigidbody!.position = new Vector3(3f, -40f, 0f);
        _host.RunFrames(2);
        Assert.False(markers[1].gameObject.activeSelf);
    }
}
