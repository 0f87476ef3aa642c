/*
 * Tests the Runtime hub, which passes engine events on and answers questions about platform and
 * folders, and ThreadTask, which runs work on its own thread. The hub tests subscribe small
 * handlers that write to one shared list, drive the headless host frame by frame and compare the
 * list's order. Runtime's events are static and outlive a test, so Dispose must unsubscribe and
 * put back focus, minimised state and environment variables. The thread tests hold workers at
 * gates, so the checks made before a release do not depend on timing.
 */
using System.Reflection;

public class RuntimeHubTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();
    /// <summary>
    /// Holds the values from before the test. A null entry means the variable was not set, and
    /// writing null back removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _savedEnvironment = new();

    /// <summary>
    /// All handlers write to the same list, so a test can check the order between different events
    /// and not just that each was raised.
    /// </summary>
    private void Note(string what) => _calls.Add(what);
    private void OnAwake() => Note("awake");
    private void OnEnabled() => Note("enable");
    private void OnStart() => Note("start");
    private void OnUpdate() => Note("update");
    private void OnLate() => Note("late");
    private void OnFixed() => Note("fixed");
    private void OnQuit() => Note("quit");
    private void OnFocus(bool hasFocus) => Note("focus " + hasFocus);
    private void OnPause(bool paused) => Note("pause " + paused);

    /// <summary>A component that notes the application events it hears.</summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// Nothing here calls these private handlers, and they override nothing: the engine finds
        /// them by name, so renaming one would cut it off from its event.
        /// </summary>
        private void OnApplicationFocus(bool hasFocus) => heard.Add("focus " + hasFocus);
        private void OnApplicationPause(bool paused) => heard.Add("pause " + paused);
    }

    /// <summary>
    /// xUnit calls this after each test, failed ones included. Removing a handler that was never
    /// added does nothing, so the whole set is removed whichever ones the test used.
    /// </summary>
    public void Dispose()
    {
        Runtime.AwakeCallback -= OnAwake;
        Runtime.OnEnableCallback -= OnEnabled;
        Runtime.StartCallback -= OnStart;
        Runtime.UpdateCallback -= OnUpdate;
        Runtime.LateUpdateCallback -= OnLate;
        Runtime.FixedUpdateCallback -= OnFixed;
        Runtime.OnApplicationQuitCallback -= OnQuit;
        Runtime.OnApplicationFocusCallback -= OnFocus;
        Runtime.OnApplicationPauseCallback -= OnPause;
        // Done after the handlers are gone, so putting the focus and window state back writes
        // nothing more to the list.
        Application.NotifyFocus(true);
        Application.NotifyMinimised(false);
        foreach (var (name, value) in _savedEnvironment) Environment.SetEnvironmentVariable(name, value);
    }

    private void SetEnvironment(string name, string? value)
    {
        // Only the first change saves the old value. The folder test sets XDG_DATA_HOME twice, and
        // saving again would replace the real value with the test's own.
        if (!_savedEnvironment.ContainsKey(name)) _savedEnvironment[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    [Fact]
    public void OnePumpThatSurvivesSceneLoads()
    {
        Runtime.Initialize();
        // Calling it again must not add a second pump; the Single check below fails if it does.
        Runtime.Initialize();
        var pumps = EngineObject.FindObjectsOfType<Runtime.RuntimeUpdatePump>();
        var pump = Assert.Single(pumps);
        Assert.Equal("Runtime Update Pump", pump.gameObject.name);

        SceneManager.Register("Extras Hub Room", -1, _ => new GameObject("Desk"));
        SceneManager.LoadScene("Extras Hub Room");
        _host.RunFrames(2);
        Assert.Equal("Extras Hub Room", SceneManager.GetActiveScene().name);
        // Uses the engine object's conversion to bool to ask whether the pump is still alive after
        // the scene change; the next line checks that the hub still refers to that same object.
        Assert.True(pump);
        Assert.Same(pump, Runtime.UpdatePump);
    }

    [Fact]
    public void PumpRaisesTheComponentEvents()
    {
        // Handlers have to be attached before Initialize, because awake and enable are raised
        // during that call, before any frame runs.
        Runtime.AwakeCallback += OnAwake;
        Runtime.OnEnableCallback += OnEnabled;
        Runtime.StartCallback += OnStart;
        Runtime.UpdateCallback += OnUpdate;
        Runtime.LateUpdateCallback += OnLate;
        Runtime.Initialize();
        Assert.Equal(new[] { "awake", "enable" }, _calls);
        _host.RunFrames(2);
        // Start comes once, ahead of the first update; after that each of the two frames gives an
        // update followed by a late update.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late", "update", "late" }, _calls);

        Runtime.UpdateCallback -= OnUpdate;
        Runtime.FixedUpdateCallback += OnFixed;
        _calls.Clear();
        _host.RunSeconds(0.1f);
        // Only the update handler was removed, so late updates may still be in the list. The test
        // asks whether "fixed" occurs, not how often.
        Assert.DoesNotContain("update", _calls);
        Assert.Contains("fixed", _calls);
    }

    [Fact]
    public void TheWindowsFocusReachesComponentsAndTheHubAndLosingItPausesTheGame()
    {
        Runtime.OnApplicationFocusCallback += OnFocus;
        Runtime.OnApplicationPauseCallback += OnPause;
        Runtime.Initialize();
        var listener = new GameObject("Listener").AddComponent<Listener>();
        _host.RunFrames(2);
        // Read after two frames have run, as the base for the frame counts below.
        int frame = Time.frameCount;

        Application.NotifyFocus(true);          // no change: nothing is said
        Application.NotifyFocus(false);
        Assert.Equal(new[] { "focus False", "pause True" }, _calls);
        // The component hears the same events in the same order as the hub's subscribers: focus
        // first, then pause.
        Assert.Equal(_calls, listener.heard);
        Assert.True(Application.isPaused);
        // These five frames are requested while paused and must not move frameCount; the five
        // requested after the focus returns must all count.
        _host.RunFrames(5);
        Assert.Equal(frame, Time.frameCount);   // the game stands still while away

        Application.NotifyFocus(true);
        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False" }, _calls);
        _host.RunFrames(5);
        Assert.Equal(frame + 5, Time.frameCount);

        // a game that runs in the background only loses the focus; a minimised window pauses it all the same
        _calls.Clear();
        Application.runInBackground = true;
        Application.NotifyFocus(false);
        Assert.False(Application.isPaused);
        // Minimising pauses although runInBackground is on, and restoring the window ends the
        // pause while the focus is still lost, so no "focus True" appears.
        Application.NotifyMinimised(true);
        Application.NotifyMinimised(false);
        Assert.Equal(new[] { "focus False", "pause True", "pause False" }, _calls);
    }

    [Fact]
    public void QuittingIsRemembered()
    {
        Runtime.OnApplicationQuitCallback += OnQuit;
        Runtime.Initialize();
        Assert.False(Runtime.IsShuttingDown);
        // The method is not public, so it is looked up by name. If it were renamed, GetMethod
        // would give null and this line would throw instead of failing an assertion.
        typeof(Application).GetMethod("NotifyQuitting", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        Assert.True(Runtime.IsShuttingDown);
        Assert.Equal(new[] { "quit" }, _calls);
    }

    [Fact]
    public void StartSceneFromTheEditorLastsUntilTheActiveSceneChanges()
    {
        Assert.False(Runtime.StartedInThisSceneFromEditor); // not the editor
        _ = new HeadlessHost();
        Application.Configure(new[] { Application.DevSwitch });
        Assert.True(Runtime.IsEditor);
        Assert.True(Runtime.StartedInThisSceneFromEditor);
        SceneManager.Register("Extras Hub Other", -1, _ => { });
        // The flag belongs to the scene the game was started in, so loading another one and
        // running a frame clears it even though the editor switch stays configured.
        SceneManager.LoadScene("Extras Hub Other");
        _host.RunFrame();
        Assert.False(Runtime.StartedInThisSceneFromEditor);
    }

    [Fact]
    public void PlatformQuestionsFollowTheEngine()
    {
        Assert.True(Runtime.IsPlaying);
        // Compared with the operating system's own answer, so the test holds on whichever desktop
        // system runs it.
        Assert.Equal(OperatingSystem.IsLinux(), Runtime.IsLinux);
        Assert.True(Runtime.IsStandalone);
        Assert.False(Runtime.IsEditor);
        Assert.False(Runtime.IsMobile || Runtime.IsConsole || Runtime.IsWebGL || Runtime.IsAndroid || Runtime.IsIOS);
    }

    [Fact]
    public void AppendDirectoryDropsForbiddenCharacters()
    {
        Assert.Equal("/base", Runtime.AppendDirectory("/base", ""));
        // With null there is nothing to append, so the base path comes back as it was.
        Assert.Equal("/base", Runtime.AppendDirectory("/base", null));
        var forbidden = Path.GetInvalidFileNameChars();
        // The slash is dropped like the other forbidden character, so "Save", "/" and "Game" join
        // into the single folder name "SaveGame" and make no subfolder.
        Assert.Equal(Path.Combine("/base", "SaveGame"), Runtime.AppendDirectory("/base", "Save" + forbidden[0] + "/Game"));
        Assert.Equal(Path.Combine("/base", "Corner Office"), Runtime.AppendProductPath("/base", false));
        // Passing true puts one more folder level between the base and the product folder.
        Assert.Equal(Path.Combine("/base", "Corner Office Games", "Corner Office"), Runtime.AppendProductPath("/base", true));
    }

    [Fact]
    public void LinuxFoldersFollowXdgAndAreCreated()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // A new GUID keeps the folders of separate runs apart, so an earlier run cannot make the
        // existence check succeed.
        var root = Path.Combine(Path.GetTempPath(), "extras-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            SetEnvironment("XDG_DATA_HOME", Path.Combine(root, "data"));
            SetEnvironment("XDG_CONFIG_HOME", Path.Combine(root, "config"));
            var save = Runtime.GetSaveDirectory(true);
            Assert.Equal(Path.Combine(root, "data", "Corner Office Games", "Corner Office"), save);
            // Asking for the directory also creates it; the test makes no folder itself.
            Assert.True(Directory.Exists(save));
            Assert.Equal(Path.Combine(root, "data", "Corner Office"), Runtime.GetGeneralStorageDirectory(false));
            Assert.Equal(Path.Combine(root, "config", "Corner Office"), Runtime.GetConfigDirectory(false));

            SetEnvironment("XDG_DATA_HOME", "");
            // HOME is moved under the temporary root too, so the path through .local/share also
            // ends up inside the tree deleted below.
            SetEnvironment("HOME", Path.Combine(root, "home"));
            Assert.Equal(Path.Combine(root, "home", ".local", "share", "Corner Office"), Runtime.GetSaveDirectory(false));
            Assert.Equal(Path.Combine("/var/log", "Corner Office"), Runtime.GetLinuxLogDirectory(false));
        }
        finally
        {
            // The root may not exist if the test failed before a folder was created, and deleting
            // a missing directory would throw.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}

public class ThreadTaskTests
{
    private readonly HeadlessHost _host = new();

    // Frames of the headless host take no real time, so give the worker threads real time between them.
    private bool RunUntil(Func<bool> condition)
    {
        // The limit makes work that never finishes fail the test after ten seconds instead of
        // hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            _host.RunFrame();
            Thread.Sleep(1);
        }
        // Looks once more, so a result delivered by the last frame before the deadline still
        // counts.
        return condition();
    }

    [Fact]
    public void ResultReachesTheCallbackOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Null means the callback has not run yet, which no int result could be mistaken for.
        int? got = null;
        int callbackThread = -1;
        // Keeps the worker blocked until Set, so the checks that the task is unfinished cannot
        // lose a race with it.
        using var go = new ManualResetEventSlim();
        var task = ThreadTask<int>.Start(() =>
        {
            go.Wait();
            return 6 * 7;
        }, r =>
        {
            got = r;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        Assert.False(task.IsCompleted);
        // Reading Result early throws at once; it does not wait for the worker.
        Assert.Equal("Thread work not complete.", Assert.Throws<InvalidOperationException>(() => task.Result).Message);
        _host.RunFrames(3);
        Assert.Null(got);
        go.Set();
        // The callback runs on this thread while the host runs a frame, so both captured variables
        // are set by the time the condition is looked at again, without a lock.
        Assert.True(RunUntil(() => got != null));
        Assert.Equal(42, got);
        Assert.Equal(42, task.Result);
        Assert.Equal(mainThread, callbackThread);
        Assert.NotEqual(mainThread, task.Thread.ManagedThreadId);
    }

    [Fact]
    public void TwoTasksRunOnTwoThreadsAndFinishApart()
    {
        using var releaseFirst = new ManualResetEventSlim();
        var done = new List<string>();
        // The first task waits at its gate while the second has nothing to do, so "second" alone
        // can arrive first. A task that held up the others would make the wait below time out.
        var first = ThreadTask.Start(() => releaseFirst.Wait(), () => done.Add("first"));
        var second = ThreadTask.Start(() => { }, () => done.Add("second"));
        Assert.NotEqual(first.Thread.ManagedThreadId, second.Thread.ManagedThreadId);
        Assert.True(RunUntil(() => done.Count == 1));
        Assert.Equal(new[] { "second" }, done);
        Assert.False(first.IsCompleted);
        releaseFirst.Set();
        Assert.True(RunUntil(() => done.Count == 2));
    }

    [Fact]
    public void FailedWorkNeverCompletes_AndARoutineCanWait()
    {
        var log = new CapturingLogSink();
        Debug.Sink = log;
        try
        {
            var failing = ThreadTask.Start(() => throw new InvalidOperationException("broken desk"));
            // Waiting for the thread to end first means IsCompleted is false because the work
            // failed, not because it is still running.
            failing.Thread.Join();
            _host.RunFrames(2);
            Assert.False(failing.IsCompleted);
            Assert.Contains(log.Entries, e => e.message.Contains("broken desk"));
        }
        finally
        {
            // The sink is shared static state, so it has to be reset even when an assertion fails.
            Debug.Reset();
        }

        bool after = false;
        IEnumerator<object?> Waiter()
        {
            yield return ThreadTask.StartAndWait(() => Thread.Sleep(20));
            // Reached only when the routine is resumed after the yielded wait, so the flag shows
            // that the wait ended.
            after = true;
        }
        CoroutineUtils.StartCoroutine(Waiter());
        Assert.True(RunUntil(() => after));
    }
}
