using System.Collections;

/// <summary>
/// One piece of work on a new thread of its own. Main-thread code never blocks on it: a routine on the shared
/// routine host looks once per frame and calls back on the main thread when the work is done. Work that throws
/// never completes (the failure is logged from the worker), so waiting routines keep waiting.
/// </summary>
public sealed class ThreadTask
{
    private readonly Thread _thread;
    private bool _workDone;

    public ThreadTask(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _thread = new Thread(RunAction) { IsBackground = true, Name = "Thread Task" };
        _thread.Start(work);
    }

    public Thread Thread => _thread;

    /// <summary>Read with acquire order: a true answer also shows every effect of the work.</summary>
    public bool IsCompleted => ThreadTaskWorker.Read(ref _workDone);

    public static ThreadTask Start(Action work) => new(work);

    public static ThreadTask Start(Action work, Action completionCallback)
    {
        ArgumentNullException.ThrowIfNull(completionCallback);
        var task = new ThreadTask(work);
        CoroutineUtils.StartCoroutine(WaitForTask(task, completionCallback));
        return task;
    }

    /// <summary>Starts the work and hands back a routine that a caller's routine can wait on.</summary>
    public static Coroutine StartAndWait(Action work) => new ThreadTask(work).WaitForCompletion();

    public Coroutine WaitForCompletion() => CoroutineUtils.StartCoroutine(WhileWorkNotDone());

    private void RunAction(object? work)
    {
        if (ThreadTaskWorker.Run((Action)work!)) ThreadTaskWorker.Publish(ref _workDone);
    }

    private IEnumerator WhileWorkNotDone()
    {
        while (!IsCompleted) yield return null;
    }

    private static IEnumerator WaitForTask(ThreadTask task, Action callback)
    {
        yield return CoroutineUtils.StartCoroutine(task.WhileWorkNotDone());
        callback();
    }
}

/// <summary>As <see cref="ThreadTask"/>, for work that returns a result.</summary>
public sealed class ThreadTask<T>
{
    private readonly Thread _thread;
    private bool _workDone;
    private T _result = default!;

    public ThreadTask(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _thread = new Thread(RunFunc) { IsBackground = true, Name = "Thread Task" };
        _thread.Start(work);
    }

    public Thread Thread => _thread;

    public bool IsCompleted => ThreadTaskWorker.Read(ref _workDone);

    /// <summary>The work's value; before completion an error "Thread work not complete.".</summary>
    public T Result
    {
        get
        {
            if (!IsCompleted) throw new InvalidOperationException("Thread work not complete.");
            return _result;
        }
    }

    public static ThreadTask<T> Start(Func<T> work) => new(work);

    public static ThreadTask<T> Start(Func<T> work, Action<T> completionCallback)
    {
        ArgumentNullException.ThrowIfNull(completionCallback);
        var task = new ThreadTask<T>(work);
        CoroutineUtils.StartCoroutine(WaitForTask(task, completionCallback));
        return task;
    }

    public Coroutine WaitForCompletion() => CoroutineUtils.StartCoroutine(WhileWorkNotDone());

    private void RunFunc(object? work)
    {
        var func = (Func<T>)work!;
        T value = default!;
        if (!ThreadTaskWorker.Run(() => value = func())) return;
        _result = value;
        ThreadTaskWorker.Publish(ref _workDone);
    }

    private IEnumerator WhileWorkNotDone()
    {
        while (!IsCompleted) yield return null;
    }

    private static IEnumerator WaitForTask(ThreadTask<T> task, Action<T> callback)
    {
        yield return task.WaitForCompletion();
        callback(task.Result);
    }
}

internal static class ThreadTaskWorker
{
    /// <summary>The worker's release: everything the work wrote is visible before the flag.</summary>
    internal static void Publish(ref bool workDone)
    {
        Interlocked.MemoryBarrier();
        workDone = true;
    }

    /// <summary>The reader's acquire: the flag, then a barrier before anything the work wrote is read.</summary>
    internal static bool Read(ref bool workDone)
    {
        bool done = workDone;
        Interlocked.MemoryBarrier();
        return done;
    }

    /// <summary>
    /// Runs the work; a failure is logged rather than left to end the whole process, and the task then never
    /// reports completion.
    /// </summary>
    internal static bool Run(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }
}
