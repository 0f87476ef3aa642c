using System.Diagnostics;

/// <summary>Opens the folder of the custom-game files in the platform's file browser.</summary>
public class ShowFolder : Behaviour
{
    /// <summary>How a folder is opened; the platform's opener by default.</summary>
    public static Action<string> openFolder = OpenWithPlatform;

    public static string FolderPath => Application.persistentDataPath + "/Startups";

    public void ShowFolderDirectory()
    {
        Directory.CreateDirectory(FolderPath);
        openFolder(FolderPath);
    }

    private static void OpenWithPlatform(string path)
    {
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            using var process = Process.Start(new ProcessStartInfo(opener) { ArgumentList = { path }, UseShellExecute = false });
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine.Debug.LogWarning("Could not open the folder " + path + ": " + ex.Message);
        }
    }
}
