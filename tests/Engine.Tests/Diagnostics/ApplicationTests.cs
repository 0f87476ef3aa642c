/*
 * Tests how the application picks its data folder, reads its command line and passes on a quit
 * request. These settings live in static members and in the environment of the process, so the
 * constructor saves the variables and `Dispose` puts everything back after each test.
 */
namespace Engine.Tests.Diagnostics;

public sealed class ApplicationTests : IDisposable
{
    /// <summary>
    /// A null value records that the variable was not set; handing null back to
    /// `SetEnvironmentVariable` removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _savedEnv = new();

    public ApplicationTests()
    {
        foreach (var name in new[] { Application.DataDirEnvironmentVariable, "XDG_DATA_HOME", "HOME" })
        {
            _savedEnv[name] = Environment.GetEnvironmentVariable(name);
        }
    }

    public void Dispose()
    {
        foreach (var (name, value) in _savedEnv)
        {
            Environment.SetEnvironmentVariable(name, value);
        }
        Application.OverrideDataPath(null);
        Application.Reset();
    }

    [Fact]
    public void The_data_folder_comes_from_the_override_then_the_variable_then_the_platform()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // XDG folders are a Linux rule
        }
        Environment.SetEnvironmentVariable("HOME", "/home/tester");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        // With the override and both variables absent, the path falls back to `.local/share` under
        // `HOME`. The steps below then add one source at a time, from weakest to strongest.
        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, null);
        Assert.Equal("/home/tester/.local/share/CornerOffice", Application.ResolveDataPath());

        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/is/ignored");
        Assert.Equal("/home/tester/.local/share/CornerOffice", Application.ResolveDataPath());

        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/xdg");
        Assert.Equal("/data/xdg/CornerOffice", Application.ResolveDataPath());

        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, "/data/from-env");
        Assert.Equal("/data/from-env", Application.ResolveDataPath());

        Application.OverrideDataPath("/data/override");
        Assert.Equal("/data/override", Application.ResolveDataPath());

        // Null removes the override, so the next source in line, the variable that is still set,
        // takes effect again.
        Application.OverrideDataPath(null);
        Assert.Equal("/data/from-env", Application.ResolveDataPath());
    }

    [Fact]
    public void The_data_folder_is_created_when_asked_for()
    {
        // The GUID keeps runs apart, and the extra level means that more than one missing folder
        // has to be created.
        var folder = Path.Combine(Path.GetTempPath(), "corner-office-tests", Guid.NewGuid().ToString("N"), "nested");
        Application.OverrideDataPath(folder);
        try
        {
            Assert.Equal(folder, Application.persistentDataPath);
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // Deletes the GUID folder together with `nested` inside it, but leaves the parent that
            // other runs share.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    [Fact]
    public void The_dev_switch_turns_on_the_development_and_editor_flags()
    {
        Application.Configure(new[] { "--level", "3", "--dev" });
        Assert.True(Application.isDevelopmentBuild);
        Assert.True(Application.isEditor);
        Assert.True(Debug.isDebugBuild);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(RuntimePlatform.LinuxEditor, Application.platform);
        }

        // `--devx` merely begins with the switch, so arguments must match whole. The second call
        // must also clear the flags the first one set.
        Application.Configure(new[] { "--devx" });
        Assert.False(Application.isDevelopmentBuild);
        Assert.False(Application.isEditor);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(RuntimePlatform.LinuxPlayer, Application.platform);
        }
    }

    [Fact]
    public void Quit_raises_the_request_the_host_watches()
    {
        var raised = 0;
        void OnQuit() => raised++;
        Application.quitRequested += OnQuit;
        try
        {
            Assert.False(Application.isQuitRequested);
            Application.Quit(3);
        }
        finally
        {
            // The event is static, so a handler left attached would go on counting in later tests.
            Application.quitRequested -= OnQuit;
        }
        Assert.Equal(1, raised);
        Assert.True(Application.isQuitRequested);
        Assert.Equal(3, Application.exitCode);
        Application.Reset();
        Assert.False(Application.isQuitRequested);
    }
}
