using System.Globalization;

/// <summary>
/// A developer recorder: F5 switches it on or off; while on, every even frame is saved as
/// "Assets/Screenshots/Screenshot_" + number + ".PNG" under the working folder.
/// </summary>
public class Screenshotter : Behaviour
{
    private const string Folder = "Assets/Screenshots";

    private bool _record;
    private int _count;

    internal bool IsRecording => _record;

    internal int Count => _count;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5))
        {
            _record = !_record;
            // the screen capture needs its folder to exist
            if (_record) Directory.CreateDirectory(Folder);
        }
        if (!_record || Time.frameCount % 2 != 0) return;
        ScreenCapture.CaptureScreenshot(Folder + "/Screenshot_" + _count.ToString(CultureInfo.InvariantCulture) + ".PNG");
        _count++;
    }
}
