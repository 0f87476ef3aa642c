using System.Collections;
using System.Globalization;

/// <summary>
/// A developer time-lapse: F5 switches a series on or off that renders one camera at a set size every few seconds
/// of game time and writes numbered PNG files (<see cref="fileDirectory"/> + number + ".png").
/// </summary>
public class ScreenShot : Behaviour
{
    public Camera? timelapseCam;

    /// <summary>Image size in pixels; each component is taken down to the whole number below.</summary>
    public Vector2 resolution = new(1920f, 1080f);

    /// <summary>The path prefix of the files; the number follows it directly, with no separator added.</summary>
    public string fileDirectory = "";

    /// <summary>The number of the next file; also counts intervals without a shot.</summary>
    public int screenShotNumber;

    /// <summary>Seconds of game time between shots.</summary>
    public int timelapseInterval = 5;

    public bool recordTimeLapse;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.F5)) return;
        recordTimeLapse = !recordTimeLapse;
        StartCoroutine(TakeShot());
    }

    private IEnumerator TakeShot()
    {
        if (recordTimeLapse) Shoot();
        yield return new WaitForSeconds(timelapseInterval);
        screenShotNumber++;
        if (recordTimeLapse) StartCoroutine(TakeShot());
    }

    /// <summary>Renders the camera into an off-screen target and writes it as the next file.</summary>
    internal void Shoot()
    {
        var camera = timelapseCam != null ? timelapseCam : throw new InvalidOperationException("The time-lapse has no camera.");
        int width = (int)MathF.Floor(resolution.x);
        int height = (int)MathF.Floor(resolution.y);
        var target = new RenderTexture(width, height, 24);
        camera.targetTexture = target;
        var image = new Texture2D(width, height, TextureFormat.RGB24, false);
        try
        {
            camera.Render();
            RenderTexture.active = target;
            image.ReadPixels(new Rect(0f, 0f, width, height), 0, 0);
        }
        finally
        {
            camera.targetTexture = null;
            RenderTexture.active = null;
            Destroy(target);
        }
        var bytes = image.EncodeToPNG();
        Destroy(image);
        AtomicFile.WriteAllBytes(fileDirectory + screenShotNumber.ToString(CultureInfo.InvariantCulture) + ".png", bytes);
    }
}
