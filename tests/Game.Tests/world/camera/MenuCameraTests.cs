/// <summary>
/// Checks the two menu cameras that track a walker: one makes a single shift along x and later
/// lowers its sound, the other follows the walker's x and leaves its own y and z alone. Both are
/// wired up on an inactive object, so their start-up code finds the tracked transform, and tests
/// then move the walker and run the host.
/// </summary>
public class MenuCameraTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void TheMenuShiftMovesOnceTheTrackedObjectPassesItsPointAndFadesItsSoundFurtherOn()
    {
        var walker = new GameObject("Walker");
        var cam = new GameObject("Camera");
        cam.SetActive(false);
        var audio = cam.AddComponent<AudioSource>();
        audio.volume = 1f;
        var shift = cam.AddComponent<CameraShiftMenu>();
        shift.TrackingTransform = walker.transform;
        shift.Audio = audio;
        cam.SetActive(true);
        walker.transform.position = new Vector3(5f, 0f, 0f);
        // At x = 5 the walker has not reached the trigger point; at 7 it has passed it.
        _host.RunSeconds(0.5f);
        Assert.False(shift.HasTriggered);
        walker.transform.position = new Vector3(7f, 0f, 0f);
        _host.RunSeconds(1f);
        Assert.True(shift.HasTriggered);
        // Zero decimals allow for easing: the camera is only near 8 after the first second and
        // reaches 12 by the end of the next.
        Assert.Equal(8f, cam.transform.position.x, 0);
        _host.RunSeconds(1f);
        Assert.Equal(12f, cam.transform.position.x, 3);
        walker.transform.position = new Vector3(17f, 0f, 0f);
        _host.RunSeconds(1f);
        Assert.True(shift.HasFaded);
        // The volume eases from 1 down to about 0.7, so the fade dims the sound without silencing
        // it.
        Assert.Equal(0.7f, audio.volume, 1);
    }

    [Fact]
    public void TheMenuFollowKeepsItsHeightAndDepth()
    {
        var walker = new GameObject("Walker");
        var cam = new GameObject("Camera");
        cam.SetActive(false);
        cam.transform.position = new Vector3(0f, 2f, -10f);
        cam.AddComponent<CameraXZFollow>().TrackingTransform = walker.transform;
        cam.SetActive(true);
        walker.transform.position = new Vector3(4f, 9f, 3f);
        _host.RunSeconds(0.25f);
        // A quarter of a second covers about half of the 4 units, so the follow is smoothed and
        // does not snap.
        Assert.Equal(2f, cam.transform.position.x, 0);
        _host.RunSeconds(1f);
        Assert.Equal(new Vector3(4f, 2f, -10f), cam.transform.position);
    }
}
